using System.Globalization;
using System.Text.Json;

namespace MergeBattery.Engine.Prefs;

/// <summary>
/// Saved values in a JSON file. The file is read once, when the store is made; a save writes a
/// temporary file beside it, flushes it to disk, renames it over the old one and flushes the folder,
/// so a crash never leaves half a file and a power cut after a save does not undo it. A file that
/// cannot be read or parsed counts as empty (so does one that is not a plain file, or holds more than
/// <see cref="MaxFileBytes"/>, or text that is not valid UTF-8; a leading byte-order mark is
/// skipped): it is moved aside (<c>prefs.json.corrupt-&lt;time&gt;</c>) and one line goes to the
/// error writer. A failed save prints one line and keeps the values marked unsaved, so the next save
/// tries again.
/// <code>
/// { "int": { "MONEY_COUNT": 30 }, "float": { "MUSIC_VOLUME": 0.5 }, "string": { } }
/// </code>
/// </summary>
public sealed class PreferenceStore : PreferenceValues
{
    internal const string DefaultFileName = "prefs.json";
    /// <summary>Far above what the game writes; a larger file is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;
    const string IntSection = "int";
    const string FloatSection = "float";
    const string StringSection = "string";

    readonly TextWriter _errors;
    bool _parentSynced;
    readonly bool _readOnly;

    /// <summary>Flushes a folder's entries to the disk; a test watches when it is called.</summary>
    internal Func<string, bool> SyncFolder { get; set; } = Disk.SyncFolder;

    internal string FolderPath { get; }
    internal string FilePath { get; }
    string TempPath => FilePath + ".tmp";

    /// <param name="folder">Where the file lives; made on the first save if missing.</param>
    /// <param name="fileName">The file's name inside <paramref name="folder"/>.</param>
    /// <param name="errors">Where the one-line problem reports go; standard error by default.</param>
    public PreferenceStore(string folder, string fileName = DefaultFileName, TextWriter? errors = null)
        : this(folder, fileName, errors, readOnly: false)
    {
    }

    PreferenceStore(string folder, string fileName, TextWriter? errors, bool readOnly)
    {
        _readOnly = readOnly;
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FolderPath = Path.GetFullPath(folder);
        FilePath = Path.Combine(FolderPath, fileName);
        _errors = errors ?? Console.Error;
        Load();
    }

    /// <summary>The store in the user's data folder (see <see cref="UserDataFolder(string)"/>).</summary>
    public static PreferenceStore OpenDefault(TextWriter? errors = null) => new(UserDataFolder(), DefaultFileName, errors);

    /// <summary>
    /// The file's values as they stand, for a run that must not change it: nothing is moved, deleted or
    /// reported, a missing or unreadable file reads as empty, and the copy cannot be saved.
    /// </summary>
    public static PreferenceStore ReadOnly(string folder, string fileName = DefaultFileName) => new(folder, fileName, TextWriter.Null, readOnly: true);

    // ---- reading ----

    void Load()
    {
        if (!_readOnly) TryDelete(TempPath); // left by a crash between writing and renaming; the real file is intact
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = BoundedFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }
        try
        {
            Parse(bytes);
        }
        // Invalid UTF-8 or a lone surrogate escape only shows when a name or text is decoded.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            SetAside(e.Message);
        }
        HasUnsavedChanges = false;
    }

    void Parse(byte[] bytes)
    {
        // Editors that mark their UTF-8 saves start with a byte-order mark, which the parser refuses.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                IntSection => Kind.Int,
                FloatSection => Kind.Float,
                StringSection => Kind.String,
                _ => (Kind?)null,
            };
            if (kind is null) continue; // written by a later version: not ours to judge
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
            foreach (var p in section.Value.EnumerateObject())
            {
                if (_values.ContainsKey(p.Name)) throw new FormatException($"key \"{p.Name}\" appears twice");
                _values[p.Name] = ReadEntry(kind.Value, p);
            }
        }
    }

    static Entry ReadEntry(Kind kind, JsonProperty p)
    {
        var v = p.Value;
        switch (kind)
        {
            case Kind.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return new Entry(i);
                break;
            case Kind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return new Entry(f);
                if (v.ValueKind == JsonValueKind.String && TryParseNamedFloat(v.GetString(), out f)) return new Entry(f);
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) return new Entry(v.GetString()!);
                break;
        }
        throw new FormatException($"key \"{p.Name}\" does not hold {KindName(kind)}");
    }

    static string KindName(Kind k) => k switch { Kind.Int => "an integer", Kind.Float => "a float", _ => "a text" };

    static bool TryParseNamedFloat(string? s, out float f)
    {
        switch (s)
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: f = 0; return false;
        }
    }

    void SetAside(string reason)
    {
        if (_readOnly) return;
        var line = $"Saved values in '{FilePath}' could not be read ({OneLine(reason)}); starting from defaults";
        try
        {
#pragma warning disable RS0030 // The set-aside copy is named after the wall-clock time it was found broken.
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            var aside = FilePath + ".corrupt-" + stamp;
            for (var n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(FilePath, aside);
            line += $", the unreadable copy is kept as '{Path.GetFileName(aside)}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            line += $"; it could not be moved aside either ({OneLine(e.Message)}).";
        }
        _errors.WriteLine(line);
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    // ---- writing ----

    protected override bool Flush()
    {
        if (_readOnly) throw new InvalidOperationException($"a read-only copy of '{FilePath}' is never saved");
        try
        {
            Directory.CreateDirectory(FolderPath);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(w);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            // The rename is only in the folder's entries: a power cut before they reach the disk can
            // undo it. The parent holds the folder's own name, which may be new in this run.
            SyncFolder(FolderPath);
            if (!_parentSynced && Path.GetDirectoryName(FolderPath) is { } parent) SyncFolder(parent);
            _parentSynced = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            _errors.WriteLine($"Saved values could not be written to '{FilePath}' ({OneLine(e.Message)}).");
            return false;
        }
    }

    void Write(Utf8JsonWriter w)
    {
        // Sorted keys keep the file stable from save to save.
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        w.WriteStartObject();
        WriteSection(w, IntSection, Kind.Int, keys);
        WriteSection(w, FloatSection, Kind.Float, keys);
        WriteSection(w, StringSection, Kind.String, keys);
        w.WriteEndObject();
    }

    void WriteSection(Utf8JsonWriter w, string name, Kind kind, List<string> keys)
    {
        w.WriteStartObject(name);
        foreach (var key in keys)
        {
            var e = _values[key];
            if (e.kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.i); break;
                case Kind.Float:
                    if (float.IsFinite(e.f)) w.WriteNumber(key, e.f);
                    else w.WriteString(key, float.IsNaN(e.f) ? "NaN" : e.f > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString(key, e.s); break;
            }
        }
        w.WriteEndObject();
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leaving it is harmless: the next save overwrites it.
        }
    }

    // ---- where ----

    /// <summary>
    /// The per-user folder for the game's saved files: %APPDATA%\MergeBattery on Windows,
    /// ~/Library/Application Support/MergeBattery on macOS, $XDG_DATA_HOME/MergeBattery (or
    /// ~/.local/share/MergeBattery) elsewhere.
    /// </summary>
    public static string UserDataFolder(string appName = "MergeBattery")
    {
        var os = OperatingSystem.IsWindows() ? DataFolderOs.Windows : OperatingSystem.IsMacOS() ? DataFolderOs.MacOS : DataFolderOs.Unix;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return UserDataFolder(os, Environment.GetEnvironmentVariable, home, appName);
    }

    internal enum DataFolderOs { Windows, MacOS, Unix }

    internal static string UserDataFolder(DataFolderOs os, Func<string, string?> env, string home, string appName)
    {
        switch (os)
        {
            case DataFolderOs.Windows:
                var appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                if (string.IsNullOrEmpty(appData)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData, appName);
            case DataFolderOs.MacOS:
                return Path.Combine(home, "Library", "Application Support", appName);
            default:
                // Relative XDG paths are to be ignored.
                var xdg = env("XDG_DATA_HOME");
                var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(baseDir, appName);
        }
    }
}
