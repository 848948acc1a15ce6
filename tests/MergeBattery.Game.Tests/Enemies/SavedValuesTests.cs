/*
 * Tests the player's saved values: their defaults, their limits, when they reach the disk and the
 * names they are stored under. GameUsedValues is static and works on the game that is running, so
 * its calls are wrapped in game.Run. Tests about the disk take a game from GameOnDisk and then
 * open a second store on the same folder with Restarted, which sees only what was flushed. The
 * others use a plain Engine.Game and leave the folder alone.
 */
using System.Text.Json;

namespace MergeBattery.Game.Tests.Enemies;

public sealed class SavedValuesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, each row of a theory included,
    /// gets an empty folder of its own.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "mb-saved-" + Guid.NewGuid().ToString("N"));

    public SavedValuesTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that can't be removed, for example because a file in it is still open, must not
        // fail a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A game whose saved values live in the test's folder.</summary>
    Engine.Game GameOnDisk()
    {
        // Error messages go to a writer that is never read, which keeps the corrupt-file test from
        // cluttering the output.
        var game = new Engine.Game { Prefs = new PreferenceStore(_folder, errors: new StringWriter()) };
        return game;
    }

    /// <summary>What a restarted game would read from the folder.</summary>
    PreferenceStore Restarted() => new(_folder, errors: new StringWriter());

    [Fact]
    public void AFreshInstall_ReadsNoCoins_TheFirstLevel_AndFullVolumesAndHaptics()
    {
        var game = GameOnDisk();
        game.Run(() => Assert.Equal(0, GameUsedValues.GetMoneyCount()));
        game.Run(() => Assert.Equal(0, GameUsedValues.GetCurrentLevel()));
        // The level index starts at 0 but the displayed level at 1; they are separate saved values
        // with separate defaults.
        game.Run(() => Assert.Equal(1, GameUsedValues.GetCurrentDisplayLevel()));
        game.Run(() => Assert.Equal(1f, GameUsedValues.GetMusicVolume()));
        game.Run(() => Assert.Equal(1f, GameUsedValues.GetSoundVolume()));
        game.Run(() => Assert.Equal(1f, GameUsedValues.GetHapticImpact()));
    }

    /// <summary>
    /// Label, setter, and a check made on a store reopened from disk. The increments start from a
    /// fresh install, so the level goes 0 to 1 and the display level 1 to 2. The fractions are
    /// exact in binary, which makes == reliable.
    /// </summary>
    public static TheoryData<string, Action, Func<IPreferenceStore, bool>> Flushing => new()
    {
        { "level", () => GameUsedValues.SetCurrentLevel(4), p => p.GetInt(GameUsedValues.CURRENT_LEVEL) == 4 },
        { "level+1", GameUsedValues.IncrementCurrentLevel, p => p.GetInt(GameUsedValues.CURRENT_LEVEL) == 1 },
        { "display level", () => GameUsedValues.SetCurrentDisplayLevel(3), p => p.GetInt(GameUsedValues.CURRENT_DISPLAY_LEVEL) == 3 },
        { "display level+1", GameUsedValues.IncrementCurrentDisplayLevel, p => p.GetInt(GameUsedValues.CURRENT_DISPLAY_LEVEL) == 2 },
        { "music", () => GameUsedValues.SetMusicVolume(0.25f), p => p.GetFloat(GameUsedValues.MUSIC_VOLUME) == 0.25f },
        { "sound", () => GameUsedValues.SetSoundVolume(0.5f), p => p.GetFloat(GameUsedValues.SOUND_VOLUME) == 0.5f },
        { "haptics", () => GameUsedValues.SetHapticImpact(0.75f), p => p.GetFloat(GameUsedValues.HAPTIC_IMPACTIVITY) == 0.75f },
    };

    [Theory]
    [MemberData(nameof(Flushing))]
    public void EverySetterButTheCoins_FlushesAtOnce_TakingUnflushedCoinsAlong(string what, Action set, Func<IPreferenceStore, bool> saved)
    {
        var game = GameOnDisk();
        game.Run(() => GameUsedValues.SetMoneyCount(30));
        game.Run(() => Assert.Equal(30, GameUsedValues.GetMoneyCount()));
        // Coins are held in memory only: the game already reads 30 while a reopened store still
        // has none.
        Assert.Equal(0, Restarted().GetInt(GameUsedValues.MONEY_COUNT));

        game.Run(() => set());
        var disk = Restarted();
        Assert.True(saved(disk), what + " reached disk");
        // A flush writes the whole store, not just the value that was set, so the waiting coins go
        // along.
        Assert.Equal(30, disk.GetInt(GameUsedValues.MONEY_COUNT));
    }

    /// <summary>
    /// A debt is allowed, so 30 - 50 gives -20. int.MaxValue - 10 plus 48 passes the top by 38,
    /// which plain int addition would wrap to a large negative balance.
    /// </summary>
    [Theory]
    // coins held, added, result
    [InlineData(30, -50, -20)]
    [InlineData(0, 25, 25)]
    [InlineData(100, -100, 0)]
    // At the integer's ends the balance stops instead of wrapping round to the other sign.
    [InlineData(int.MaxValue, 48, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 48, int.MaxValue)]
    [InlineData(int.MinValue + 5, -50, int.MinValue)]
    [InlineData(int.MaxValue, -48, int.MaxValue - 48)]
    public void AddMoneyCount_AddsOrSpendsWithoutAFloorAtZero_AndStopsAtTheIntegersEnds(int held, int added, int result)
    {
        var game = new Engine.Game();
        game.Run(() => GameUsedValues.SetMoneyCount(held));
        game.Run(() => GameUsedValues.AddMoneyCount(added));
        game.Run(() => Assert.Equal(result, GameUsedValues.GetMoneyCount()));
    }

    /// <summary>
    /// Values outside the range move to the nearer end, so -1 reads as 0 and 2 as 1. NaN compares
    /// false with both ends, so a clamp alone would let it through; it has to be caught separately.
    /// </summary>
    [Theory]
    // saved (none: never written), read back
    [InlineData(null, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 1f)]
    public void SavedVolumes_ReadWithinZeroToOne_NaNAsTheDefault(float? saved, float read)
    {
        var game = new Engine.Game();
        if (saved is { } v)
        {
            // Written straight to Prefs, bypassing the volume setters, so that the raw value is
            // stored and the limiting is seen to happen on reading.
            game.Prefs.SetFloat(GameUsedValues.MUSIC_VOLUME, v);
            game.Prefs.SetFloat(GameUsedValues.SOUND_VOLUME, v);
        }
        game.Run(() => Assert.Equal(read, GameUsedValues.GetMusicVolume()));
        game.Run(() => Assert.Equal(read, GameUsedValues.GetSoundVolume()));
    }

    [Fact]
    public void ACorruptSavedFile_ReadsAsDefaults()
    {
        // The text breaks off inside the "int" object. The 4 in it is still legible, yet the level
        // must read 0: nothing is salvaged from a damaged file.
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.DefaultFileName), "{ \"int\": { \"CURRENT_LEVEL\": 4, ");
        var game = GameOnDisk();
        game.Run(() => Assert.Equal(0, GameUsedValues.GetCurrentLevel()));
        game.Run(() => Assert.Equal(0, GameUsedValues.GetMoneyCount()));
        game.Run(() => Assert.Equal(1f, GameUsedValues.GetMusicVolume()));
        // Saving must still work after the failed read: the level goes from the default 0 to 1,
        // and a reopened store can read it.
        game.Run(() => GameUsedValues.IncrementCurrentLevel());
        Assert.Equal(1, Restarted().GetInt(GameUsedValues.CURRENT_LEVEL));
    }

    /// <summary>
    /// Names no game for its object, so call it only inside game.Run, as the write actions below
    /// do.
    /// </summary>
    static Settings Panel() => new GameObject("Settings").AddComponent<Settings>();

    /// <summary>
    /// Every saved value under the name it has always been stored by: an update that renamed one would
    /// lose that value for every player. Section, name in the file, a value, the game writing it,
    /// the game reading it.
    /// </summary>
    public static TheoryData<string, string, double, Action, Func<double>> StoredNames => new()
    {
        { "int", "MONEY_COUNT", 1234, () => GameUsedValues.SetMoneyCount(1234), () => GameUsedValues.GetMoneyCount() },
        { "int", "CURRENT_LEVEL", 7, () => GameUsedValues.SetCurrentLevel(7), () => GameUsedValues.GetCurrentLevel() },
        { "int", "CURRENT_DISPLAY_LEVEL", 8, () => GameUsedValues.SetCurrentDisplayLevel(8), () => GameUsedValues.GetCurrentDisplayLevel() },
        { "float", "MUSIC_VOLUME", 0.25, () => GameUsedValues.SetMusicVolume(0.25f), () => GameUsedValues.GetMusicVolume() },
        { "float", "SOUND_VOLUME", 0.5, () => GameUsedValues.SetSoundVolume(0.5f), () => GameUsedValues.GetSoundVolume() },
        { "float", "HAPTIC_IMPACTIVITY", 0.75, () => GameUsedValues.SetHapticImpact(0.75f), () => GameUsedValues.GetHapticImpact() },
        { "float", "PREVIOUS_MUSIC_VALUE", 0.375, () => Panel().MusicVolume(0.375f), () => Engine.Game.Current.Prefs.GetFloat(Settings.PREVIOUS_MUSIC_VALUE) },
        { "float", "PREVIOUS_SOUND_VALUE", 0.625, () => Panel().SoundVolume(0.625f), () => Engine.Game.Current.Prefs.GetFloat(Settings.PREVIOUS_SOUND_VALUE) },
        { "int", "vibrationprefs", 0, () => ZumviController.SetVibrationVal(false), () => ZumviController.GetVibrationVal() },
        { "int", "SUMMON_HINT_DONE", 1, () => Engine.Game.Current.Prefs.SetInt(FirstMatchHints.SUMMON_HINT_DONE, 1), () => FirstMatchHints.IsDone(HintStep.Summon) ? 1 : 0 },
        { "int", "MERGE_HINT_DONE", 1, () => Engine.Game.Current.Prefs.SetInt(FirstMatchHints.MERGE_HINT_DONE, 1), () => FirstMatchHints.IsDone(HintStep.Merge) ? 1 : 0 },
        { "int", "BIN_HINT_DONE", 1, () => Engine.Game.Current.Prefs.SetInt(FirstMatchHints.BIN_HINT_DONE, 1), () => FirstMatchHints.IsDone(HintStep.Bin) ? 1 : 0 },
    };

    [Theory]
    [MemberData(nameof(StoredNames))]
    public void EverySavedValue_IsReadFromAndWrittenUnderItsStoredName(string section, string name, double value, Action write, Func<double> read)
    {
        // A file as a released version wrote it.
        var file = Path.Combine(_folder, PreferenceStore.DefaultFileName);
        // The file is written by hand with the literal names of the table, so renaming a constant
        // in the game fails here. Invariant formatting keeps 0.25 from becoming "0,25" on a
        // machine with a decimal comma, which would not be valid JSON.
        File.WriteAllText(file, section switch
        {
            "int" => FormattableString.Invariant($"{{ \"int\": {{ \"{name}\": {value} }}, \"float\": {{ }}, \"string\": {{ }} }}"),
            _ => FormattableString.Invariant($"{{ \"int\": {{ }}, \"float\": {{ \"{name}\": {value} }}, \"string\": {{ }} }}"),
        });
        GameOnDisk().Run(() => Assert.Equal(value, read(), 6));

        // Removes the handwritten file, so the second half can pass only on what the game itself
        // writes.
        File.Delete(file);
        var game = GameOnDisk();
        game.Run(write);
        // Needed because not every write action flushes: the coins, for one, would otherwise stay
        // in memory.
        game.Prefs.Save();
        using var saved = JsonDocument.Parse(File.ReadAllBytes(file));
        // Looks only in the expected section, so a value stored under the right name but as the
        // wrong type fails too.
        Assert.True(saved.RootElement.GetProperty(section).TryGetProperty(name, out var stored), $"no {section} \"{name}\" in {File.ReadAllText(file)}");
        Assert.Equal(value, stored.GetDouble(), 6);
    }

    [Fact]
    public void TwoGamesKeepTheirOwnValues()
    {
        var a = new Engine.Game();
        a.Run(static () => GameUsedValues.SetCurrentLevel(5));
        var b = new Engine.Game();
        // The second game is made after the first has saved 5 and must still read 0: the values
        // belong to the game being run, not to the static class.
        Assert.Equal(0, b.Run(static () => GameUsedValues.GetCurrentLevel()));
        Assert.Equal(5, a.Run(static () => GameUsedValues.GetCurrentLevel()));
        Assert.NotSame(a.Prefs, b.Prefs);
    }
}
