using MergeBattery.Engine;

namespace MergeBattery.Game.Tests.Enemies;

public sealed class SavedValuesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "mb-saved-" + Guid.NewGuid().ToString("N"));

    public SavedValuesTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A game whose saved values live in the test's folder.</summary>
    Engine.Game GameOnDisk()
    {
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
        game.Run(() => Assert.Equal(1, GameUsedValues.GetCurrentDisplayLevel()));
        game.Run(() => Assert.Equal(1f, GameUsedValues.GetMusicVolume()));
        game.Run(() => Assert.Equal(1f, GameUsedValues.GetSoundVolume()));
        game.Run(() => Assert.Equal(1f, GameUsedValues.GetHapticImpact()));
    }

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
        Assert.Equal(0, Restarted().GetInt(GameUsedValues.MONEY_COUNT));

        game.Run(() => set());
        var disk = Restarted();
        Assert.True(saved(disk), what + " reached disk");
        Assert.Equal(30, disk.GetInt(GameUsedValues.MONEY_COUNT));
    }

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
            game.Prefs.SetFloat(GameUsedValues.MUSIC_VOLUME, v);
            game.Prefs.SetFloat(GameUsedValues.SOUND_VOLUME, v);
        }
        game.Run(() => Assert.Equal(read, GameUsedValues.GetMusicVolume()));
        game.Run(() => Assert.Equal(read, GameUsedValues.GetSoundVolume()));
    }

    [Fact]
    public void ACorruptSavedFile_ReadsAsDefaults()
    {
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.DefaultFileName), "{ \"int\": { \"CURRENT_LEVEL\": 4, ");
        var game = GameOnDisk();
        game.Run(() => Assert.Equal(0, GameUsedValues.GetCurrentLevel()));
        game.Run(() => Assert.Equal(0, GameUsedValues.GetMoneyCount()));
        game.Run(() => Assert.Equal(1f, GameUsedValues.GetMusicVolume()));
        game.Run(() => GameUsedValues.IncrementCurrentLevel());
        Assert.Equal(1, Restarted().GetInt(GameUsedValues.CURRENT_LEVEL));
    }

    [Fact]
    public void TwoGamesKeepTheirOwnValues()
    {
        var a = new Engine.Game();
        a.Run(static () => GameUsedValues.SetCurrentLevel(5));
        var b = new Engine.Game();
        Assert.Equal(0, b.Run(static () => GameUsedValues.GetCurrentLevel()));
        Assert.Equal(5, a.Run(static () => GameUsedValues.GetCurrentLevel()));
        Assert.NotSame(a.Prefs, b.Prefs);
    }
}
