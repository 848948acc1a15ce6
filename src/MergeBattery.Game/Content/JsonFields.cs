using System.Globalization;
using System.Text.Json;

namespace MergeBattery.Content;

/// <summary>
/// Reads fields of an authored JSON object, failing with the file, the field path and the rule broken.
/// Every field read (or asked for) is noted, so <see cref="RefuseUnknownFields"/> can name a misspelt one.
/// </summary>
public readonly struct JsonFields
{
    readonly JsonElement _e;
    internal readonly string File;
    internal readonly string Path;
    /// <summary>
    /// The struct is copied freely, but its copies share this set by reference, so a name asked
    /// through one copy counts for them all.
    /// </summary>
    readonly HashSet<string> _asked;
    readonly List<JsonFields> _objects; // every object reached from the file's root, for the unknown-field check

    public JsonFields(JsonElement e, string file, string path) : this(e, file, path, new List<JsonFields>()) { }

    /// <summary>
    /// Nested readers come through here with their parent's list, which is how the root's final
    /// check reaches them. File and Path are set before the kind check because Fail uses them, and
    /// the reader is added last, so the stored copy has all its fields filled.
    /// </summary>
    JsonFields(JsonElement e, string file, string path, List<JsonFields> objects)
    {
        _e = e;
        File = file;
        Path = path;
        _asked = new HashSet<string>(StringComparer.Ordinal);
        _objects = objects;
        if (e.ValueKind != JsonValueKind.Object) throw Fail("", "must be an object");
        objects.Add(this);
    }

    /// <summary>Content files are small; a larger one is not ours.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>
    /// Malformed JSON, an unreadable file and badly encoded text each come out as a
    /// ContentException, so callers handle one kind of failure. An exception of another type passes
    /// through unchanged.
    /// </summary>
    public static JsonFields Load(string path, string displayName)
    {
        JsonDocument doc;
        try
        {
            var bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
            var text = new ReadOnlyMemory<byte>(bytes);
            // The JSON parser rejects a leading byte order mark, which some editors write, so its
            // three UTF-8 bytes are cut off first.
            if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentException(displayName, $"line {ex.LineNumber + 1}", "is not valid JSON: " + ex.Message, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, "(file)", "cannot be read: " + ex.Message, ex);
        }
        // Runs before any reader exists, so later calls to GetString and Name work on text that
        // has already been decoded once.
        CheckText(doc.RootElement, displayName, "");
        return new JsonFields(doc.RootElement, displayName, "");
    }

    /// <summary>
    /// Invalid UTF-8 or a lone surrogate escape shows only when a text is decoded: decode them all now. A key
    /// given twice in one object is refused too (the reader would quietly take one of them).
    /// </summary>
    static void CheckText(JsonElement e, string file, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new ContentException(file, path.Length == 0 ? "(root)" : path, "holds a field name that is not valid text (invalid UTF-8 or a lone surrogate)");
                    }
                    // Paths grow on the way down: the key duration in the first item of powerUps
                    // becomes powerUps[0].duration, the same form the readers give in their own
                    // messages.
                    var at = path.Length == 0 ? name : path + "." + name;
                    if (!names.Add(name)) throw new ContentException(file, at, "is given twice in one object");
                    CheckText(p.Value, file, at);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) CheckText(item, file, $"{path}[{i++}]");
                break;
            case JsonValueKind.String:
                try
                {
                    // The result is dropped; the call is made only because decoding throws on bad
                    // text.
                    e.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new ContentException(file, path.Length == 0 ? "(root)" : path, "is not valid text (invalid UTF-8 or a lone surrogate)");
                }
                break;
        }
    }

    /// <summary>
    /// Fails on the first field, in this object or any object read from it, that nothing asked for: a
    /// misspelt name would otherwise leave its default in force without a word. Call once the file is read.
    /// </summary>
    public void RefuseUnknownFields()
    {
        // Only objects that were wrapped in a reader are in this list. Wrapping the same object
        // twice adds two entries with separate sets, and each would then need every field asked
        // for, so read an object through one reader.
        foreach (var o in _objects)
        {
            foreach (var p in o._e.EnumerateObject())
            {
                // Names compare by exact case, so Duration in the file is reported when the code
                // asked for duration.
                if (!o._asked.Contains(p.Name)) throw o.Fail(p.Name, "is not a field of this object (misspelt?)");
            }
        }
    }

    string Name(string field) => Path.Length == 0 ? field : Path + "." + field;

    internal ContentException Fail(string field, string rule) => new(File, field.Length == 0 ? (Path.Length == 0 ? "(root)" : Path) : Name(field), rule);

    internal bool Has(string field)
    {
        _asked.Add(field);
        return _e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    /// <summary>Whether the field holds an object (for a field that either names something or gives it in full).</summary>
    internal bool IsObject(string field)
    {
        _asked.Add(field);
        return _e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Object;
    }

    /// <summary>Whether the field holds an array (for a field that takes one value or a list of them).</summary>
    internal bool IsArray(string field)
    {
        _asked.Add(field);
        return _e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Array;
    }

    /// <summary>The names of this object's fields, in file order (for objects keyed by name).</summary>
    internal List<string> FieldNames()
    {
        var names = new List<string>();
        foreach (var p in _e.EnumerateObject()) names.Add(p.Name);
        return names;
    }

    JsonElement Get(string field)
    {
        _asked.Add(field);
        if (!_e.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) throw Fail(field, "is required");
        return v;
    }

    internal string String(string field)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fail(field, "must be a non-empty string");
        return v.GetString()!;
    }

    internal string String(string field, string fallback) => Has(field) ? String(field) : fallback;

    internal float Float(string field, float? min = null, float? max = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Fail(field, "must be a number");
        if (min is { } lo && f < lo) throw Fail(field, "must be at least " + lo.ToString(CultureInfo.InvariantCulture));
        if (max is { } hi && f > hi) throw Fail(field, "must be at most " + hi.ToString(CultureInfo.InvariantCulture));
        return f;
    }

    internal float Float(string field, float fallback, float? min = null, float? max = null) => Has(field) ? Float(field, min, max) : fallback;

    /// <summary>A number within its row of <paramref name="ranges"/>; the message gives the range.</summary>
    internal float Float(string field, FieldRanges ranges)
    {
        var r = ranges[field];
        var f = Float(field);
        if (f < r.Min || f > r.Max) throw Fail(field, $"must be {r} (got {Text(f)})");
        return f;
    }

    internal float Float(string field, float fallback, FieldRanges ranges) => Has(field) ? Float(field, ranges) : fallback;

    /// <summary>A whole number within its row of <paramref name="ranges"/>; the message gives the range.</summary>
    internal int Int(string field, FieldRanges ranges)
    {
        var r = ranges[field];
        var n = Int(field);
        if (n < r.Min || n > r.Max) throw Fail(field, $"must be {r} (got {n.ToString(CultureInfo.InvariantCulture)})");
        return n;
    }

    internal int Int(string field, int fallback, FieldRanges ranges) => Has(field) ? Int(field, ranges) : fallback;

    static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    internal int Int(string field, int? min = null, int? max = null)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw Fail(field, "must be a whole number");
        if (min is { } lo && n < lo) throw Fail(field, "must be at least " + lo.ToString(CultureInfo.InvariantCulture));
        if (max is { } hi && n > hi) throw Fail(field, "must be at most " + hi.ToString(CultureInfo.InvariantCulture));
        return n;
    }

    internal int Int(string field, int fallback, int? min = null, int? max = null) => Has(field) ? Int(field, min, max) : fallback;

    internal bool Bool(string field, bool fallback)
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

    internal T Enum<T>(string field) where T : struct, System.Enum
    {
        var s = String(field);
        if (!System.Enum.TryParse<T>(s, ignoreCase: false, out var value) || !System.Enum.IsDefined(value) || int.TryParse(s, out _))
        {
            throw Fail(field, $"must be one of {string.Join(", ", System.Enum.GetNames<T>())} (got '{s}')");
        }
        return value;
    }

    internal T Enum<T>(string field, T fallback) where T : struct, System.Enum => Has(field) ? Enum<T>(field) : fallback;

    internal Color Color(string field)
    {
        var s = String(field);
        if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            throw Fail(field, $"must be a colour like #RRGGBB (got '{s}')");
        }
        return Engine.Rendering.Color.FromHex(rgb);
    }

    internal System.Numerics.Vector3 Vector3(string field, System.Numerics.Vector3 fallback)
    {
        if (!Has(field)) return fallback;
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail(field, "must be an array of three numbers");
        var a = new float[3];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // 1e39 reads as infinity: only finite numbers count.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var n) || !float.IsFinite(n)) throw Fail(field, "must be an array of three numbers");
            a[i++] = n;
        }
        return new System.Numerics.Vector3(a[0], a[1], a[2]);
    }

    /// <summary>A vector whose x, y and z lie within the rows <c>field.x</c>, <c>field.y</c> and <c>field.z</c> of <paramref name="ranges"/>.</summary>
    internal System.Numerics.Vector3 Vector3(string field, FieldRanges ranges)
    {
        var v = Vector3(field, new System.Numerics.Vector3(float.NaN));
        if (float.IsNaN(v.X)) throw Fail(field, "is required");
        ReadOnlySpan<float> parts = [v.X, v.Y, v.Z];
        for (var i = 0; i < 3; i++)
        {
            var axis = "xyz"[i];
            var r = ranges[field + "." + axis];
            if (parts[i] < r.Min || parts[i] > r.Max) throw Fail(field, $"must have {axis} {r} (got {Text(parts[i])})");
        }
        return v;
    }

    internal JsonFields Object(string field)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Object) throw Fail(field, "must be an object");
        return new JsonFields(v, File, Name(field), _objects);
    }

    /// <summary>The objects of an array field; <paramref name="allowEmpty"/> false makes an empty array an error.</summary>
    internal List<JsonFields> Objects(string field, bool allowEmpty = false)
    {
        var v = Get(field);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(field, "must be an array");
        if (!allowEmpty && v.GetArrayLength() == 0) throw Fail(field, "must not be empty");
        var list = new List<JsonFields>();
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new ContentException(File, $"{Name(field)}[{i}]", "must be an object");
            list.Add(new JsonFields(item, File, $"{Name(field)}[{i}]", _objects));
            i++;
        }
        return list;
    }

    internal List<string> Strings(string field, bool allowEmpty = false)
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
