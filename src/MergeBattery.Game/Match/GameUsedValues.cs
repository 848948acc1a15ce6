using MergeBattery.Engine;

/// <summary>
/// The values kept between runs, by key, in the running game's preference store. Reads go to the
/// store every time and writes go straight to it; every setter but <see cref="SetMoneyCount"/> also
/// flushes the store to disk at once (coins reach disk with the next flush of anything else).
/// </summary>
public static class GameUsedValues
{
    public const string MONEY_COUNT = "MONEY_COUNT";
    public const string CURRENT_LEVEL = "CURRENT_LEVEL";
    public const string CURRENT_DISPLAY_LEVEL = "CURRENT_DISPLAY_LEVEL";
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";
    public const string SOUND_VOLUME = "SOUND_VOLUME";
    public const string HAPTIC_IMPACTIVITY = "HAPTIC_IMPACTIVITY";

    static IPreferenceStore Store => Game.Current.Prefs;

    public static int GetMoneyCount() => Store.GetInt(MONEY_COUNT, 0);

    /// <summary>Written but not flushed: the count-up writes often and a lost last coin is harmless.</summary>
    public static void SetMoneyCount(int value) => Store.SetInt(MONEY_COUNT, value);

    /// <summary>
    /// Adds (or, with a negative value, spends) coins; nothing stops the balance going below 0. At the
    /// integer's ends it stays there: a wrapped sum would turn the largest balance into a debt.
    /// </summary>
    internal static void AddMoneyCount(int value) => SetMoneyCount(SaturatingAdd(GetMoneyCount(), value));

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held within the integer's range.</summary>
    internal static int SaturatingAdd(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    /// <summary>The highest index read back, so that the level shown (index + 1) stays positive.</summary>
    public const int MaxCurrentLevel = int.MaxValue - 1;

    /// <summary>
    /// Index of the level to play next, from 0; it grows past the number of levels. A saved value out of
    /// 0 to <see cref="MaxCurrentLevel"/> (an edited file) reads as the nearest end.
    /// </summary>
    internal static int GetCurrentLevel() => Math.Clamp(Store.GetInt(CURRENT_LEVEL, 0), 0, MaxCurrentLevel);

    internal static void SetCurrentLevel(int value) => SetAndFlush(CURRENT_LEVEL, value);

    internal static void IncrementCurrentLevel() => SetCurrentLevel(Math.Min(GetCurrentLevel() + 1, MaxCurrentLevel));

    internal static int GetCurrentDisplayLevel() => Store.GetInt(CURRENT_DISPLAY_LEVEL, 1);

    internal static void SetCurrentDisplayLevel(int value) => SetAndFlush(CURRENT_DISPLAY_LEVEL, value);

    internal static void IncrementCurrentDisplayLevel() => SetCurrentDisplayLevel(GetCurrentDisplayLevel() + 1);

    /// <summary>Music volume, 0 to 1; see <see cref="GetVolume"/>.</summary>
    internal static float GetMusicVolume() => GetVolume(MUSIC_VOLUME, 1f);

    internal static void SetMusicVolume(float volume) => SetAndFlush(MUSIC_VOLUME, volume);

    internal static float GetSoundVolume() => GetVolume(SOUND_VOLUME, 1f);

    /// <summary>
    /// A saved volume under <paramref name="key"/>, 0 to 1: an edited file's value out of range reads
    /// as the nearest end and NaN as <paramref name="defaultValue"/>, so a slider never shows what it
    /// cannot hold nor writes it back.
    /// </summary>
    public static float GetVolume(string key, float defaultValue)
    {
        var v = Store.GetFloat(key, defaultValue);
        return float.IsNaN(v) ? defaultValue : Math.Clamp(v, 0f, 1f);
    }

    internal static void SetSoundVolume(float volume) => SetAndFlush(SOUND_VOLUME, volume);

    internal static void SetHapticImpact(float impact) => SetAndFlush(HAPTIC_IMPACTIVITY, impact);

    internal static float GetHapticImpact() => Store.GetFloat(HAPTIC_IMPACTIVITY, 1f);

    /// <summary>Per level index, the fastest win's game seconds (absent until the level is won) and the most kills.</summary>
    public const string BEST_WIN_SECONDS = "BEST_WIN_SECONDS_";
    public const string BEST_KILLS = "BEST_KILLS_";

    /// <summary>The fastest win on level <paramref name="level"/> in seconds, or a negative value when it was never won.</summary>
    internal static float GetBestWinSeconds(int level) => Store.GetFloat(BEST_WIN_SECONDS + level.ToString(System.Globalization.CultureInfo.InvariantCulture), -1f);

    internal static int GetBestKills(int level) => Store.GetInt(BEST_KILLS + level.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>
    /// Notes a finished match on level <paramref name="level"/>. A win beats any loss and a quicker win a slower one;
    /// with no win yet, more kills beat fewer. True when this match is the level's best so far.
    /// </summary>
    internal static bool RecordResult(int level, bool won, float seconds, int kills)
    {
        var suffix = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var bestWin = GetBestWinSeconds(level);
        var bestKills = GetBestKills(level);
        var best = won ? bestWin < 0 || seconds < bestWin : bestWin < 0 && kills > bestKills;
        var store = Store;
        if (won && best) store.SetFloat(BEST_WIN_SECONDS + suffix, seconds);
        if (kills > bestKills) store.SetInt(BEST_KILLS + suffix, kills);
        if (best || kills > bestKills) store.Save();
        return best;
    }

    static void SetAndFlush(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        store.Save();
    }

    static void SetAndFlush(string key, float value)
    {
        var store = Store;
        store.SetFloat(key, value);
        store.Save();
    }
}
