using System.Globalization;
using System.Text.Json;
using MergeBattery.Engine;

namespace MergeBattery.Content;

/// <summary>Reads fields of an authored JSON object, failing with the file, the field path and the rule broken.</summary>
public readonly struct JsonFields
{
    readonly JsonElement _e;
    public readonly string File;
    public readonly string Path;

    public JsonFields(JsonElement e, string file, string path)
    {
        _e = e;
        File = file;
        Path = path;
        if (e.ValueKind != JsonValueKind.Object) throw Fail("", "must be an object");
    }

    public static JsonFields Load(string path, string displayName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(System.IO.File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentException(displayName, $"line {ex.LineNumber + 1}", "is not valid JSON: " + ex.Message, ex);
        }
        catch (IOException ex)
        {
            throw new ContentException(displayName, "(file)", "cannot be read: " + ex.Message, ex);
        }
        return new JsonFields(doc.RootElement, displayName, "");
    }

    string Name(string field) => Path.Length == 0 ? field : Path + "." + field;

    public ContentException Fail(string field, string rule) => new(File, field.Length == 0 ? (Path.Length == 0 ? "(root)" : Path) : Name(field), rule);

    public bool Has(string field) => _e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>The names of this object's fields, in file order (for objects keyed by name).</summary>
    public List<string> FieldNames()
    {
        var names = new List<string>();
        foreach (var p in _e.EnumerateObject()) names.Add(p.Name);
        return names;
    }

    JsonElement Get(string field)
    {
        if (!_e.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) throw Fail(field, "is required");
        return v;
    }

    public string String(string field)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fail(field, "must be a non-empty string");
        return v.GetString()!;
    }

    public string String(string field, string fallback) => Has(field) ? String(field) : fallback;

    public float Float(string field, float? min = null, float? max = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Fail(field, "must be a number");
        if (min is { } lo && f < lo) throw Fail(field, "must be at least " + lo.ToString(CultureInfo.InvariantCulture));
        if (max is { } hi && f > hi) throw Fail(field, "must be at most " + hi.ToString(CultureInfo.InvariantCulture));
        return f;
    }

    public float Float(string field, float fallback, float? min = null, float? max = null) => Has(field) ? Float(field, min, max) : fallback;

    public int Int(string field, int? min = null, int? max = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw Fail(field, "must be a whole number");
        if (min is { } lo && n < lo) throw Fail(field, "must be at least " + lo.ToString(CultureInfo.InvariantCulture));
        if (max is { } hi && n > hi) throw Fail(field, "must be at most " + hi.ToString(CultureInfo.InvariantCulture));
        return n;
    }

    public int Int(string field, int fallback, int? min = null, int? max = null) => Has(field) ? Int(field, min, max) : fallback;

    public bool Bool(string field, bool fallback)
    {
        if (!Has(field)) return fallback;
        var v = Get(field);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, "must be true or false"),
        };
    }

    public T Enum<T>(string field) where T : struct, System.Enum
    {
        var s = String(field);
        if (!System.Enum.TryParse<T>(s, ignoreCase: false, out var value) || !System.Enum.IsDefined(value) || int.TryParse(s, out _))
        {
            throw Fail(field, $"must be one of {string.Join(", ", System.Enum.GetNames<T>())} (got '{s}')");
        }
        return value;
    }

    public T Enum<T>(string field, T fallback) where T : struct, System.Enum => Has(field) ? Enum<T>(field) : fallback;

    public Color Color(string field)
    {
        var s = String(field);
        if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            throw Fail(field, $"must be a colour like #RRGGBB (got '{s}')");
        }
        return Engine.Color.FromHex(rgb);
    }

    public System.Numerics.Vector3 Vector3(string field, System.Numerics.Vector3 fallback)
    {
        if (!Has(field)) return fallback;
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail(field, "must be an array of three numbers");
        var a = new float[3];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Fail(field, "must be an array of three numbers");
            a[i++] = item.GetSingle();
        }
        return new System.Numerics.Vector3(a[0], a[1], a[2]);
    }

    public JsonFields Object(string field)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Object) throw Fail(field, "must be an object");
        return new JsonFields(v, File, Name(field));
    }

    /// <summary>The objects of an array field; <paramref name="allowEmpty"/> false makes an empty array an error.</summary>
    public List<JsonFields> Objects(string field, bool allowEmpty = false)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(field, "must be an array");
        if (!allowEmpty && v.GetArrayLength() == 0) throw Fail(field, "must not be empty");
        var list = new List<JsonFields>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new ContentException(File, $"{Name(field)}[{i}]", "must be an object");
            list.Add(new JsonFields(item, File, $"{Name(field)}[{i}]"));
            i++;
        }
        return list;
    }

    public List<string> Strings(string field, bool allowEmpty = false)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(field, "must be an array");
        if (!allowEmpty && v.GetArrayLength() == 0) throw Fail(field, "must not be empty");
        var list = new List<string>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString())) throw new ContentException(File, $"{Name(field)}[{i}]", "must be a non-empty string");
            list.Add(item.GetString()!);
            i++;
        }
        return list;
    }
}
