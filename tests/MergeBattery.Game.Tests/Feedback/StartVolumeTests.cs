using System.Globalization;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Feedback;

/// <summary>The player's saved volumes hold from the first sound of a run, also in a run given a level.</summary>
public sealed class StartVolumeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("mb-start-volume-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string[] Folder() => Directory.GetFiles(_dir).Select(f => Path.GetFileName(f) + ":" + File.ReadAllText(f)).Order(StringComparer.Ordinal).ToArray();

    // Saved music and sound settings (NaN: never written), and whether the run is given a level (its values kept in memory).
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(0.25f, 0f, false)]
    [InlineData(float.NaN, 0.5f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(0.25f, 0f, true)]
    [InlineData(float.NaN, float.NaN, true)]
    public void NoPlayerEverSoundsAboveItsSavedSetting(float music, float sound, bool givenLevel)
    {
        var floats = new List<string>();
        if (!float.IsNaN(music)) floats.Add(string.Create(CultureInfo.InvariantCulture, $"\"{GameUsedValues.MUSIC_VOLUME}\": {music}"));
        if (!float.IsNaN(sound)) floats.Add(string.Create(CultureInfo.InvariantCulture, $"\"{GameUsedValues.SOUND_VOLUME}\": {sound}"));
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.DefaultFileName),
            $"{{ \"int\": {{ \"{GameUsedValues.CURRENT_LEVEL}\": 7, \"{GameUsedValues.MONEY_COUNT}\": 40, \"{ZumviController.VibrationPrefs}\": 0 }}, \"float\": {{ {string.Join(", ", floats)} }} }}");
        var before = Folder();
        var musicTop = AudioSetup.MusicVolume * (float.IsNaN(music) ? 1f : music);
        var soundTop = AudioSetup.SoundVolume * (float.IsNaN(sound) ? 1f : sound);

        var audio = new RecordingAudioBackend();
        var s = new GameSession(givenLevel
            ? new SessionOptions { Seed = 5, Level = 3, SettingsFrom = _dir, Audio = audio }
            : new SessionOptions { Seed = 5, DataDir = _dir, StartMatch = false, Audio = audio });
        var m = s.Game.Run(static () => AudioManager.instance!);
        // Before the game scene and its settings panel are there.
        Assert.Equal(musicTop, m.MusicAudioSource!.Volume, 5);
        Assert.All(new[] { m.SoundAudioSource!, m.ButtonClickAudioSource!, m.AttackAudioSource! }, p => Assert.Equal(soundTop, p.Volume, 5));

        var musicPlayers = new[] { m.MusicAudioSource, m.MusicFadeAudioSource! };
        var bot = givenLevel ? new AutoPlayer(s) : null;
        for (var frame = 0; frame < 900; frame++)
        {
            bot?.StageInput();
            s.Step(1 / 60f);
        }
        Assert.True(s.GameSceneUp);
        if (givenLevel) Assert.Contains(audio.calls, c => c.Action == AudioCall.Kind.OneShot);
        Assert.Contains(audio.calls, c => c.Action == AudioCall.Kind.Play && ReferenceEquals(c.Source, musicPlayers[0]));
        foreach (var c in audio.calls)
        {
            // Both music players, through their cross-fades, stay under the music setting.
            var top = musicPlayers.Contains(c.Source) ? musicTop : soundTop;
            Assert.True(c.Volume <= top + 1e-5f, $"{c.Action} of {c.Clip} on {c.Source.Name} at {c.Volume}, above {top}");
        }

        s.Game.Run(() => Assert.False(ZumviController.CanVibrate(), "haptics stay as the player set them"));
        if (!givenLevel) return;
        // A run given a level takes the settings only: its progress is its own, and the player's file stays as it was.
        Assert.Equal(3, s.LevelNumber);
        s.Game.Run(() => Assert.Equal(0, GameUsedValues.GetMoneyCount()));
        s.Shutdown();
        Assert.Equal(before, Folder());
    }
}
