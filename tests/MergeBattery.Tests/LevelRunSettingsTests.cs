/*
 * Creates sessions from different RunOptions beside a prepared preference file, then checks the
 * volumes and current level inside the game and that the file is unchanged after shutdown.
 */
using MergeBattery.Running;

namespace MergeBattery.Tests;

public class LevelRunSettingsTests
{
    // What the program's options give a session, from a data folder whose player muted the music and set sound to half.
    [Theory]
    [InlineData("a level, with the data folder", true, true, false, 0f, 0.5f, 0)]
    [InlineData("a level, autoplayed into a fresh folder", true, false, true, 1f, 1f, 0)]
    [InlineData("no level", false, true, false, 0f, 0.5f, 6)]
    public void ARunGivenALevel_SoundsAsThePlayerSetIt_ButLeavesProgressAlone(string what, bool level, bool withDir, bool autoplay, float music, float sound, int savedLevel)
    {
        // A new folder for each case, so no case reads another's preferences.
        var dir = Path.GetDirectoryName(ProgramRun.TempFile("prefs.json"))!;
        var file = Path.Combine(dir, MergeBattery.Engine.Prefs.PreferenceStore.DefaultFileName);
        File.WriteAllText(file, "{ \"int\": { \"CURRENT_LEVEL\": 6 }, \"float\": { \"MUSIC_VOLUME\": 0, \"SOUND_VOLUME\": 0.5 } }");
        var written = File.ReadAllText(file);

        // Without a DataDir the file above isn't handed over, and the autoplay case expects full
        // volumes.
        var session = SessionFactory.Create(new RunOptions { Headless = true, Seed = 1, Level = level ? 2 : null, DataDir = withDir ? dir : null, Autoplay = autoplay });

        session.Game.Run(() => Assert.True((music, sound) == (GameUsedValues.GetMusicVolume(), GameUsedValues.GetSoundVolume()), what));
        // The option counts levels from 1 and the game from 0: Level 2 gives 1, not the saved 6.
        session.Game.Run(() => Assert.Equal(level ? 1 : savedLevel, GameUsedValues.GetCurrentLevel()));
        session.Shutdown();
        // Compared only after Shutdown, so a save made while closing would be caught too.
        Assert.Equal(written, File.ReadAllText(file));
    }
}
