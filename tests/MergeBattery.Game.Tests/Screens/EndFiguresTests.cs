/*
 * Checks the figures on the win and lose screens and the best result kept for each level. Playing
 * starts a match on a given saved level, and Shown reads the five texts of an end screen in a
 * fixed order. One theory runs a whole match end; the others call RecordResult, BestLine and
 * Percent directly to cover the ranking and the rounding.
 */
using MergeBattery.Game.Tests.Scenes;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>The end screens' figures of the match, and the level's best result, saved between runs.</summary>
public class EndFiguresTests
{
    static SessionScene Playing(int savedLevel)
    {
        var s = new SessionScene(startMatch: true);
        // Saved before the game scene comes up, so the match starts on this level.
        s.Game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, savedLevel);
        s.UntilGameSceneUp();
        s.StepUntil(() => s.Live.Level.isPlaying, 10, "the match starts");
        return s;
    }

    static string[] Shown(EndScreen screen)
    {
        // The order is time, kills, base health, cards, best line; the expected arrays must list
        // them the same way.
        var f = screen.figures!;
        return new[] { f.time!.Value, f.kills!.Value, f.baseHealth!.Value, f.cards!.Value, f.best!.Value };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheScreen_ShowsTheMatchsTimeKillsBaseAndCards_AndItsFirstResultIsTheLevelsBest(bool isWin)
    {
        var s = Playing(savedLevel: 3);
        // Lets 420 frames pass, so the match time on the screen is not simply zero.
        s.Frame(2 * 60 + 5 * 60);
        var player = s.Game.Run(() => s.Game.FindObjectOfType<TestPlayer>()!);
        s.Game.Run(() =>
        {
            player.currentHealth = player.maxHealth * 0.66f;
            s.Live.State.Kills = 7;
            s.Live.State.CardsPicked = 2;
        });
        // Read before the match is ended, as the screen must show the time at that moment.
        var seconds = s.Live.State.MatchSeconds;
        s.Game.Run(() => s.Live.GameManager.EndGame(isWin));
        EndScreen screen = isWin ? s.Game.FindObjectOfType<WinScreenManager>()! : s.Game.FindObjectOfType<LoseScreenManager>()!;
        Assert.Equal(new[] { NumberText.Clock(seconds), "7", "66%", "2", EndFigures.NewBest }, Shown(screen));
        // Saved under the level just played, not the one the win moved on to.
        s.Game.Run(() =>
        {
            // A loss leaves the best win time at -1, which stands for no win yet, while its kills
            // are saved all the same.
            Assert.Equal(isWin ? seconds : -1f, GameUsedValues.GetBestWinSeconds(3), 3);
            Assert.Equal(7, GameUsedValues.GetBestKills(3));
            Assert.Equal(0, GameUsedValues.GetBestKills(4));
        });
        // The key is the prefix followed by the saved level index, so each level has its own
        // record.
        Assert.True(s.Game.Prefs.HasKey(GameUsedValues.BEST_KILLS + "3"));
    }

    /// <summary>A win beats any loss, a quicker win a slower one; with no win, more kills beat fewer.</summary>
    [Theory]
    [InlineData(true, 90f, 30, false, "BEST: WON IN 01:00")]
    [InlineData(true, 45f, 30, true, "BEST: WON IN 00:45")]
    [InlineData(false, 30f, 50, false, "BEST: WON IN 01:00")]
    public void AfterAWinInAMinute(bool won, float seconds, int kills, bool best, string line)
    {
        var s = Playing(savedLevel: 0);
        s.Game.Run(() =>
        {
            // Sets the record to beat: a win in 60 s with 20 kills.
            Assert.True(GameUsedValues.RecordResult(0, true, 60f, 20), "the first win");
            Assert.Equal(best, GameUsedValues.RecordResult(0, won, seconds, kills));
            Assert.Equal(line, EndFigures.BestLine(0));
            // The kill record is kept apart from the ranking. The loss with 50 kills is not the
            // best result, yet it raises the stored kills from 20 to 50.
            Assert.Equal(Math.Max(20, kills), GameUsedValues.GetBestKills(0));
        });
    }

    [Theory]
    [InlineData(12, true, "BEST: 12 KILLS")]
    [InlineData(8, false, "BEST: 10 KILLS")]
    public void WithNoWin_TheMostKillsAreTheBest(int kills, bool best, string line)
    {
        var s = Playing(savedLevel: 0);
        s.Game.Run(() =>
        {
            Assert.True(GameUsedValues.RecordResult(0, false, 30f, 10));
            // The time differs as well, 40 s against 30 s, but without a win the kills decide.
            Assert.Equal(best, GameUsedValues.RecordResult(0, false, 40f, kills));
            Assert.Equal(line, EndFigures.BestLine(0));
        });
    }

    /// <summary>
    /// 0.004 is 0.4% and would round to 0, so any share above zero reads as at least 1%. Shares
    /// below zero read as 0%.
    /// </summary>
    [Theory]
    [InlineData(1f, "100%")]
    [InlineData(0.004f, "1%")]
    [InlineData(0f, "0%")]
    [InlineData(-0.2f, "0%")]
    public void TheBasesHealth_ReadsAsAWholePercentage_NeverZeroWhileItStands(float share, string shown) =>
        Assert.Equal(shown, EndFigures.Percent(share));
}
