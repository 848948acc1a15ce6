/*
 * Runs the win and lose screens inside the whole game, from the end of a match through the reward
 * claim to the scene reload. Ended starts a match with a chosen saved level and balance and
 * records what the game reports to its publisher. A test then calls End, waits with UntilReady for
 * the buttons, and taps or claims. Saved level, balance and the list of events are checked on both
 * sides of the reload.
 */
using MergeBattery.Game.Tests.Scenes;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>The win and lose screens in the whole game: shipped content, first scene, reloads.</summary>
public class EndScreenTests
{
    /// <summary>A session in a match, with its end screens found.</summary>
    sealed class Ended
    {
        public readonly SessionScene s;
        public readonly RecordingPublisherSdk sdk = new();

        public Ended(int savedLevel = 0, int money = 0)
        {
            s = new SessionScene(startMatch: true);
            // The recorder and the saved values go in before the game scene comes up, so that the
            // first LevelStarted is recorded and the match begins on the given level.
            s.Game.Publisher = sdk;
            s.Game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, savedLevel);
            s.Game.Prefs.SetInt(GameUsedValues.MONEY_COUNT, money);
            s.UntilGameSceneUp();
            s.StepUntil(() => s.Live.Level.isPlaying, 10, "the match starts");
        }

        /// <summary>
        /// Looked up anew on each use, since a reload replaces the screens. Tests that wait for the
        /// old screen to go keep it in a local.
        /// </summary>
        public WinScreenManager Win => s.Game.FindObjectOfType<WinScreenManager>()!;
        public LoseScreenManager Lose => s.Game.FindObjectOfType<LoseScreenManager>()!;

        public void End(bool isWin)
        {
            s.Game.Run(() => s.Live.GameManager.EndGame(isWin));
        }

        /// <summary>Steps until the screen has grown in and switched its buttons on.</summary>
        public void UntilReady(EndScreen screen, Engine.UI.Button first) =>
            s.StepUntil(() => first.Enabled && screen.buttonContainer!.transform.LocalScale.X > 0.999f, 120, "the screen is ready");

        /// <summary>
        /// The press and the release each get a frame of their own, at the same point.
        /// </summary>
        public void Tap(Engine.UI.Button b)
        {
            var p = b.RectTransform.ScreenPosition;
            s.Game.Pointer.Stage(p, true);
            s.Frame();
            s.Game.Pointer.Stage(p, false);
            s.Frame();
        }
    }

    public static TheoryData<bool> Outcomes => new() { true, false };

    /// <summary>
    /// Ends the match twice, then hands the open screen the opposite outcome. Neither may open the
    /// other screen, report another event or move the level again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void TheOwnOutcome_OpensItsScreenOnly_ASecondEndDoesNothing(bool isWin)
    {
        var e = new Ended(savedLevel: 4);
        e.End(isWin);
        Assert.True(isWin ? e.Win.isOpen : e.Lose.isOpen);
        Assert.False(isWin ? e.Lose.isOpen : e.Win.isOpen);
        e.s.Game.Run(() => Assert.Equal(isWin ? 5 : 4, GameUsedValues.GetCurrentLevel()));
        // The saved level counts from 0 and the reported one from 1, so saved level 4 is reported
        // as 5.
        Assert.Equal(new[] { "LevelStarted 5", isWin ? "LevelCompleted" : "LevelFailed ''" }, e.sdk.events);
        e.s.Game.Run(() => Assert.True(PersistantScreen.Instance!.CoinContainer!.ActiveSelf, "the coin counter shows over the screen"));
        e.End(isWin);
        e.s.Game.Run(() => Assert.Equal(isWin ? 5 : 4, GameUsedValues.GetCurrentLevel()));
        Assert.Equal(2, e.sdk.events.Count);
        // The other outcome means nothing to this screen.
        if (isWin) e.Win.OnWin(false);
        else e.Lose.OnLose(true);
        Assert.Equal(2, e.sdk.events.Count);
        Assert.False(isWin ? e.Lose.isOpen : e.Win.isOpen);
    }

    [Fact]
    public void TheOpening_FadesTheBackdrop_ThenGrowsThePanels_ThenCountsTheLabelAndSwitchesTheButtonsOn()
    {
        var e = new Ended();
        var win = e.Win;
        // Switched off by hand first, so that UntilReady has to wait for the opening to switch it
        // on.
        win.nextButton!.Enabled = false;
        e.End(true);
        var start = e.s.Game.Time.Time;
        Assert.True(win.winScreenMainonj!.ActiveSelf);
        // The panels start to grow only once the fade is over, so this waits for a full backdrop
        // and the first bit of scale together.
        e.s.StepUntil(() => win.winBackground!.alpha >= 0.999f && win.rewardContainer!.transform.LocalScale.X > 0f, 60, "fade done");
        Assert.InRange(e.s.Game.Time.Time - start, 0.24f, 0.3f);
        e.UntilReady(win, win.nextButton);
        // The growth takes about another quarter second after the fade, half a second from the
        // start in all.
        Assert.InRange(e.s.Game.Time.Time - start, 0.49f, 0.56f);
        // The label counts "+1", "+2" ... one value per frame.
        var seen = new List<string>();
        // One frame for each value and three to spare. Seeing "+2" on the way proves that the
        // label climbs and does not jump to the end.
        for (var i = 0; i < win.rewardCount + 3; i++)
        {
            seen.Add(win.rewardText!.Value);
            e.s.Frame();
        }
        Assert.Equal("+" + win.rewardCount, win.rewardText!.Value);
        Assert.Contains("+2", seen);
        Assert.True(win.homeButton!.Enabled);
    }

    /// <summary>
    /// Saved level 2 becomes 3 when the match is won, and the home screen shows it as "Level 4"
    /// because its label counts from 1.
    /// </summary>
    [Fact]
    public void AWin_RaisesTheLevelByExactlyOne_EvenWhenThePlayerGoesHome()
    {
        var e = new Ended(savedLevel: 2);
        var win = e.Win;
        e.End(true);
        e.UntilReady(win, win.nextButton!);
        e.Tap(win.homeButton!);
        // The old screen ceases to exist when the reload swaps the scene.
        var done = e.s.StepUntil(() => !win.Exists(), 400, "the scene reloads");
        Assert.True(done > 0);
        e.s.Frame(3);
        e.s.Game.Run(() => Assert.Equal(3, GameUsedValues.GetCurrentLevel()));
        var home = e.s.Game.Run(static () => HomeScreenManager.Instance!);
        Assert.True(home.mainHomeScreenObj!.ActiveSelf, "home after the reload");
        Assert.Equal("Level 4", home.levelText!.Value);
        Assert.False(e.s.Live.Level.isPlaying);
    }

    /// <summary>
    /// Claims once directly, to time the follow-up, then taps the home button while it is switched
    /// off. A second claim would show as another follow-up or another reward in the balance.
    /// </summary>
    [Fact]
    public void TwoQuickPresses_MakeOneClaim_TheFollowUpStarts2_9sAfter_BeforeTheClosing()
    {
        var e = new Ended(money: 7);
        var lose = e.Lose;
        e.End(false);
        e.UntilReady(lose, lose.retryButton!);
        var followUps = 0;
        var pressedAt = e.s.Game.Time.Time;
        var at = -1f;
        var rootWhenFollowedUp = false;
        // Notes the time and whether the screen was still up at the very moment of the callback;
        // checked after the wait, the order could no longer be told.
        e.s.Game.Run(() => lose.ClaimReward(() => { followUps++; at = e.s.Game.Time.Time; rootWhenFollowedUp = lose.loseScreenMainonj!.ActiveSelf; }));
        Assert.False(lose.retryButton!.Enabled || lose.homeButton!.Enabled, "a claim switches both buttons off");
        e.Tap(lose.homeButton!);
        e.s.StepUntil(() => followUps > 0, 400, "the follow-up");
        // 2.9 s as written; every wait ends on a frame, so at 60 frames a second it lands up to 0.1 s later.
        Assert.InRange(at - pressedAt, 2.89f, 3.02f);
        Assert.True(rootWhenFollowedUp, "the follow-up starts before the screen animates out");
        e.s.StepUntil(() => !lose.isOpen, 60, "closed");
        // The closing takes about 0.47 s from the follow-up, with 0.05 s of tolerance for frames.
        Assert.Equal(0.47f, e.s.Game.Time.Time - at, 0.05f);
        Assert.False(lose.loseScreenMainonj!.ActiveSelf);
        Assert.Equal(1, followUps);
        e.s.Game.Run(() => Assert.Equal(7 + lose.rewardCount, GameUsedValues.GetMoneyCount()));
    }

    [Fact]
    public void ARewardOf0_KeepsTheLabel_StillFliesTenCoins_AndLeavesTheBalance()
    {
        var e = new Ended(money: 12);
        var win = e.Win;
        // Set before the end, because the opening counts the label up to this value.
        win.rewardCount = 0;
        e.End(true);
        e.UntilReady(win, win.nextButton!);
        Assert.Equal("+0", win.rewardText!.Value);
        var flights = 0;
        var layer = e.s.Game.FindObjectOfType<Currency_PoolManager>()!.parentTransform!;
        // Counted before the claim. The stock must fall by exactly 10, so the flight does not
        // depend on the amount.
        var pooled = e.s.Game.FindObjectOfType<Currency_PoolManager>()!.currencyPool.Count;
        e.s.Game.Run(() => win.ClaimReward(() => flights++));
        // Half a second at 60 frames a second gives the ten icons time to leave the pool one after
        // another.
        e.s.Frame(30);
        Assert.Equal(pooled - 10, e.s.Game.FindObjectOfType<Currency_PoolManager>()!.currencyPool.Count);
        e.s.StepUntil(() => flights == 1, 400, "the coins land");
        e.s.Game.Run(() => Assert.Equal(12, GameUsedValues.GetMoneyCount()));
        _ = layer;
    }

    [Fact]
    public void ALongRewardCutShortByTheReload_IsSavedInFullOnce()
    {
        var e = new Ended(money: 5);
        var win = e.Win;
        win.rewardCount = 100;
        e.End(true);
        e.UntilReady(win, win.nextButton!);
        e.Tap(win.nextButton!);
        // The reload begins 2.9 s on, while a 100-coin count (4 s) is still climbing.
        e.s.StepUntil(() => !win.Exists(), 400, "the reload swaps the scene");
        // Five more seconds at 60 frames a second would let a leftover count bank the reward a
        // second time. The balance must stay at 5 + 100 = 105.
        e.s.Frame(300);
        e.s.Game.Run(() => Assert.Equal(105, GameUsedValues.GetMoneyCount()));
        e.s.Game.Run(() => Assert.Equal("105", PersistantScreen.Instance!.coinCountText!.Value));
        Assert.True(e.s.Live.Level.isPlaying, "next level started a match");
        e.s.Game.Run(() => Assert.False(HomeScreenManager.Instance!.mainHomeScreenObj!.ActiveSelf, "no home screen over the new match"));
        e.s.Game.Run(() => Assert.False(PersistantScreen.Instance!.CoinContainer!.ActiveSelf));
        e.s.Game.Run(() => Assert.Equal(1, GameUsedValues.GetCurrentLevel()));
    }

    [Fact]
    public void AMatchEndingWhileTheCardPanelIsOpen_ClosesIt_PutsTheClockBack_AndTheScreenOpens()
    {
        var e = new Ended();
        var panel = e.s.Live.Cards;
        // Opens the card panel directly, without earning it. The panel stops the clock, so the end
        // of the match has to close it and set timeScale back to 1.
        e.s.Game.Run(panel.StartPopUpAnimation);
        e.s.Frame(10);
        Assert.True(panel.IsOpen);
        Assert.Equal(0f, e.s.Game.Time.timeScale);
        e.End(false);
        e.s.StepUntil(() => !panel.IsOpen, 60, "the panel closes");
        Assert.Equal(1f, e.s.Game.Time.timeScale);
        e.UntilReady(e.Lose, e.Lose.retryButton!);
        Assert.True(e.Lose.loseBackground!.alpha > 0.99f);
    }

    [Fact]
    public void RetryAfterALoss_ReportsTheFailureBeforeTheReload_AndOneNewStartAfterIt()
    {
        var e = new Ended(savedLevel: 2);
        e.End(false);
        // The handle tells the new scene from the old one; the wait below asks for a different
        // handle as well as a running match.
        var oldScene = e.s.Game.Scenes.ActiveScene.Handle;
        Assert.Equal(new[] { "LevelStarted 3", "LevelFailed ''" }, e.sdk.events);
        e.UntilReady(e.Lose, e.Lose.retryButton!);
        e.Tap(e.Lose.retryButton!);
        e.s.StepUntil(() => e.s.Game.Scenes.ActiveScene.Handle != oldScene && LevelManager.Instance is { isPlaying: true }, 900, "the retried match starts");
        // Another 120 frames give a duplicate LevelStarted time to appear. The level is 3 both
        // times, since a loss does not raise it.
        e.s.Frame(120);
        Assert.Equal(new[] { "LevelStarted 3", "LevelFailed ''", "LevelStarted 3" }, e.sdk.events);
    }
}
