namespace MergeBattery.Engine.Prefs;

/// <summary>The typed values behind both stores, and the change flag that decides whether a save writes.</summary>
public abstract class PreferenceValues : IPreferenceStore
{
    internal enum Kind : byte { Int, Float, String }

    internal readonly struct Entry
    {
        public readonly Kind kind;
        public readonly int i;
        public readonly float f;
        public readonly string? s;

        public Entry(int value) { kind = Kind.Int; i = value; f = 0; s = null; }
        public Entry(float value) { kind = Kind.Float; i = 0; f = value; s = null; }
        public Entry(string value) { kind = Kind.String; i = 0; f = 0; s = value; }

        internal bool SameAs(in Entry o) => kind == o.kind && i == o.i && f.Equals(o.f) && string.Equals(s, o.s, StringComparison.Ordinal);
    }

    internal readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the values were loaded or last saved.</summary>
    internal bool HasUnsavedChanges { get; private protected set; }

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(value));

    public void SetFloat(string key, float value) => Put(key, new Entry(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(value));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) HasUnsavedChanges = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        HasUnsavedChanges = true;
    }

    /// <summary>Every value held, by key in order, as an int, a float or a string.</summary>
    public List<KeyValuePair<string, object>> AllValues()
    {
        var list = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, e) in _values)
        {
            object value = e.kind switch { Kind.Int => e.i, Kind.Float => e.f, _ => e.s! };
            list.Add(new(key, value));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Gives <paramref name="target"/> this store's value of <paramref name="key"/>, of whatever type; nothing when there is none.</summary>
    public void CopyKey(string key, PreferenceValues target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_values.TryGetValue(key, out var e)) target.Put(key, e);
    }

    void Put(string key, in Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(e)) return;
        _values[key] = e;
        HasUnsavedChanges = true;
    }

    public void Save()
    {
        if (!HasUnsavedChanges) return;
        if (Flush()) HasUnsavedChanges = false;
    }

    /// <summary>Makes the current values last; false leaves them marked unsaved so the next save retries.</summary>
    protected abstract bool Flush();
}

/// <summary>
/// A store that lives in memory only, for tests and headless runs. It keeps a copy of what the last
/// save wrote, so a test can see what a restart would read (<see cref="Reload"/>).
/// </summary>
public sealed class MemoryPreferenceStore : PreferenceValues
{
    readonly Dictionary<string, Entry> _saved = new(StringComparer.Ordinal);

    /// <summary>How many saves actually wrote (saves with nothing changed do not count).</summary>
    internal int SaveCount { get; private set; }

    /// <summary>A new store holding what was saved last: the values a restarted game would find.</summary>
    public MemoryPreferenceStore Reload()
    {
        var copy = new MemoryPreferenceStore();
        foreach (var pair in _saved)
        {
            copy._values[pair.Key] = pair.Value;
            copy._saved[pair.Key] = pair.Value;
        }
        return copy;
    }

    protected override bool Flush()
    {
        _saved.Clear();
        foreach (var pair in _values) _saved[pair.Key] = pair.Value;
        SaveCount++;
        return true;
    }
}
