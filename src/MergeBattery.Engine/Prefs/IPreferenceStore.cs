namespace MergeBattery.Engine.Prefs;

/// <summary>
/// Saved values by key: integers, floats and texts. A value keeps the type it was written with: a
/// read of another type returns that read's default (a float key read as an integer is not
/// converted). Writes are visible to reads at once; <see cref="Save"/> makes them last.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the values out if anything changed since the last save.</summary>
    void Save();
}
