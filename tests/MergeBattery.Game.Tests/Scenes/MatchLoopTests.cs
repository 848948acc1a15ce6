/*
 * Has the built-in player go through whole matches and the screens between them, and checks that
 * levels, coins and scene objects come out right. The first test plays ten matches in one session
 * and forces some losses, keeping its own expected level and coins beside the recorder's. The
 * second wins one match, shuts the session down and opens another on the same data folder to see
 * that progress was kept. Objects and Count measure the scene, so that leftovers from earlier
 * matches show up.
 */
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Scenes;

public class MatchLoopTests
{
    [Fact]
    public void TenMatchesThroughTheScreens_AdvanceOnWins_RepeatOnLosses_AndPayEveryReward()
    {
        // A seed on which the built-in player wins every match that is not made to fall.
        var session = new GameSession(new SessionOptions { Seed = 2, InMemoryPrefs = true, StartMatch = false });
        var bot = new AutoPlayer(session, matches: 10);
        var game = session.Game;
        var levels = new List<int>();
        var outcomes = new List<bool>();
        // Counts from zero like the stored level, while the recorder's level counts from one.
        var expectedLevel = 0;
        var expectedCoins = 0;
        var objectsAtStart = new List<int>();
        var wasPlaying = false;
        var framesIntoMatch = 0;
        var seen = 0;
        var starts = 0;
        session.Game.Run(() => GameManager.OnGameStart += () => starts++);
        // The limit is 216,000 steps, an hour of play, so a stuck player fails the check below
        // rather than looping forever.
        for (var frame = 0; frame < 60 * 60 * 60 && !bot.Finished; frame++)
        {
            bot.StageInput();
            session.Step(1 / 60f);
            var r = session.Recorder;
            var playing = game.Run(() => LevelManager.Instance is { isPlaying: true });
            // Each match's first frame: a fresh scene, whatever came before.
            if (playing && !wasPlaying)
            {
                objectsAtStart.Add(Objects(game));
                // Restarted on the first playing frame, so the forced fall at 120 is timed from
                // this match's own start.
                framesIntoMatch = 0;
            }
            // Every third match the base falls two seconds in: those are lost and retried.
            if (playing && ++framesIntoMatch == 120 && objectsAtStart.Count % 3 == 0) game.Run(() => game.FindObjectOfType<TestPlayer>()!.TakeDamage(1e9f));
            wasPlaying = playing;
            // The recorder's count rises when a match ends; comparing it with seen handles each
            // end once.
            if (r.matchesEnded > seen)
            {
                seen = r.matchesEnded;
                levels.Add(r.level);
                outcomes.Add(r.won!.Value);
                // Checked before a win raises the expected level, since it concerns the match just
                // ended.
                Assert.Equal(expectedLevel + 1, r.level);
                if (r.won!.Value) expectedLevel++;
                expectedCoins += r.won.Value ? EndScreensSetup.WinReward : EndScreensSetup.LoseReward;
            }
        }
        Assert.True(bot.Finished, "ten matches were played");
        Assert.Equal(10, session.Recorder.matchesEnded);
        Assert.Equal(10, starts);
        game.Run(() => Assert.Equal(expectedLevel, GameUsedValues.GetCurrentLevel()));
        game.Run(() => Assert.Equal(expectedCoins, GameUsedValues.GetMoneyCount()));
        // Matches 3, 6 and 9 are the forced losses.
        Assert.Equal(new[] { true, true, false, true, true, false, true, true, false, true }, outcomes);
        // A loss repeats its level: match 3 is lost on level 3, so match 4 plays level 3 again.
        Assert.Equal(new[] { 1, 2, 3, 3, 4, 5, 5, 6, 7, 7 }, levels);
        // Nothing left over from earlier matches: every match starts with the same objects.
        Assert.Equal(10, objectsAtStart.Count);
        Assert.All(objectsAtStart, n => Assert.Equal(objectsAtStart[1], n));
    }

    [Fact]
    public void TheLevelAndTheCoins_SurviveClosingAndReopeningTheGame()
    {
        var dir = Directory.CreateTempSubdirectory("mb-loop-").FullName;
        var first = new GameSession(new SessionOptions { Seed = 4, DataDir = dir, StartMatch = false });
        var bot = new AutoPlayer(first, matches: 1);
        for (var i = 0; i < 60 * 60 * 10 && !bot.Finished; i++)
        {
            bot.StageInput();
            first.Step(1 / 60f);
        }
        Assert.True(bot.Finished);
        // The level and the coin sum expected after reopening both hold only for a win.
        Assert.True(first.Recorder.won);
        // The first session is closed before a second one opens the same folder.
        first.Shutdown();

        var again = new GameSession(new SessionOptions { Seed = 4, DataDir = dir, StartMatch = false });
        Assert.True(again.StepUntil(() => again.GameSceneUp, 120));
        again.Step(1 / 60f);
        // One win moves the level on from 1 to 2.
        again.Game.Run(() => Assert.Equal("Level 2", HomeScreenManager.Instance!.levelText!.Value));
        again.Game.Run(() => Assert.Equal(EndScreensSetup.WinReward.ToString(), PersistantScreen.Instance!.coinCountText!.Value));
    }

    /// <summary>
    /// Sums the whole hierarchy under every root, so a leftover child counts as much as a leftover
    /// root.
    /// </summary>
    static int Objects(Engine.Game game)
    {
        var n = 0;
        foreach (var root in game.RootObjects) n += Count(root.transform);
        return n;
    }

    static int Count(Transform t)
    {
        // Starts at one for the object itself: a root with two childless children gives 3.
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
