/*
 * Checks how the player's base takes damage and how its health bar shows it. A hit lowers the
 * front bar at once, while the white bar waits half a second and then follows. The tests time both
 * bars against the game clock, stop that clock, switch the base off during the wait and bring its
 * health to exactly zero. Started gives most of them a running match.
 */
namespace MergeBattery.Game.Tests.Enemies;

public class PlayerBaseTests
{
    const float Frame = EnemyScene.Dt;

    static EnemyScene Started(float maxHealth)
    {
        var s = new EnemyScene(baseHealth: maxHealth);
        s.Frame();
        s.StartMatch();
        s.Frame();
        return s;
    }

    /// <summary>Steps until the condition holds and returns the game time then.</summary>
    static float TimeWhen(EnemyScene s, Func<bool> condition, string what)
    {
        s.StepUntil(condition, 300, what);
        return s.Time;
    }

    [Fact]
    public void TwoHits0_3sApart_FrontBarIsThere0_2sAfterTheSecond_WhiteBarFollowsFrom0_5sAfterTheFirstUntil1_1sAfterTheSecond()
    {
        var s = Started(100);
        var b = s.playerBase;
        var hit1 = s.Time;
        b.TakeDamage(20);
        s.Seconds(0.2f);
        // The front bar's tween is over after 0.2 seconds while the white bar is still in its
        // pause.
        Assert.Equal(0.8f, b.healthBar!.FillAmount);
        Assert.Equal(1f, b.healthBarWhite!.FillAmount);
        s.Seconds(0.1f);
        var hit2 = s.Time;
        b.TakeDamage(30);

        // These waits share one running clock, so they must stand in the order of the events:
        // about 0.5, 0.5 and 1.4 seconds after the first hit.
        Assert.Equal(hit2 + 0.2f, TimeWhen(s, () => b.healthBar.FillAmount == 0.5f, "front bar"), 1.5f * Frame);
        // Counted from the first hit: the second, 0.3 seconds later, does not restart the pause.
        Assert.Equal(hit1 + 0.5f, TimeWhen(s, () => b.healthBarWhite.FillAmount < 1f, "white bar moves"), 2f * Frame);
        Assert.Equal(hit2 + 1.1f, TimeWhen(s, () => b.healthBarWhite.FillAmount == 0.5f, "white bar done"), 2f * Frame);
    }

    [Fact]
    public void EveryHitSquashesTheBar_AndTheBarTweensRunWhileTheGameClockStands_ButNotThePauseBeforeTheWhiteBar()
    {
        var s = Started(100);
        var b = s.playerBase;
        s.game.Time.timeScale = 0;
        b.TakeDamage(40);
        s.Frame(6);
        // Halfway through, the bar is squashed to 0.9 of its width, although game time stands
        // still; six frames later it is back to full.
        Assert.Equal(0.9f, b.healthBarParent!.LocalScale.X, 4);
        s.Frame(6);
        Assert.Equal(1f, b.healthBarParent.LocalScale.X, 4);
        Assert.Equal(0.6f, b.healthBar!.FillAmount);
        s.Seconds(2f);
        // The pause runs on game time, so two seconds with the clock stopped do not bring it any
        // closer to its end.
        Assert.Equal(1f, b.healthBarWhite!.FillAmount);
        s.game.Time.timeScale = 1;
        // Enough for the pause of 0.5 and the tween after it, which together take 1.1 seconds.
        s.Seconds(1.2f);
        Assert.Equal(0.6f, b.healthBarWhite.FillAmount);
    }

    [Fact]
    public void AHitOfExactlyTheRemainingHealthLoses_AndLaterHitsChangeNothing()
    {
        var s = Started(50);
        var b = s.playerBase;
        var container = b.healthBarParent!.Parent!.GameObject;
        Assert.True(container.ActiveInHierarchy);
        s.game.Run(() => b.TakeDamage(20));
        // 20 and 30 use up the 50 exactly: reaching zero already loses, without going below it.
        s.game.Run(() => b.TakeDamage(30));
        Assert.True(b.isDead);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.False(container.ActiveInHierarchy);
        Assert.Equal(new[] { false }, s.ends);
        Assert.False(s.level.isPlaying);

        // Kept to show that a hit on a dead base starts no new bar routine; health also stays at 0
        // and the match does not end twice.
        var routine = b.updateHealthBarCoroutine;
        b.TakeDamage(10);
        Assert.Equal(0f, b.currentHealth);
        Assert.Same(routine, b.updateHealthBarCoroutine);
        Assert.Equal(new[] { false }, s.ends);
    }

    [Fact]
    public void ABaseSwitchedOffDuringThePause_NeverLetsTheWhiteBarFollow_AndOnItsReturnHitsPauseAnew()
    {
        var s = Started(100);
        var b = s.playerBase;
        b.TakeDamage(30);
        // Still within the half-second pause, so the white bar has not begun to move when the base
        // goes off.
        s.Seconds(0.3f);
        b.GameObject.SetActive(false);
        s.Seconds(1.5f);
        Assert.Equal(1f, b.healthBarWhite!.FillAmount);
        Assert.Equal(0.7f, b.healthBar!.FillAmount);

        b.GameObject.SetActive(true);
        var hit = s.Time;
        b.TakeDamage(20);
        // The full pause after the new hit shows that nothing of the interrupted one is left; the
        // white bar then goes straight from 1 to 0.5, covering both hits.
        Assert.Equal(hit + 0.5f, TimeWhen(s, () => b.healthBarWhite.FillAmount < 1f, "white bar moves"), 2f * Frame);
        Assert.Equal(hit + 1.1f, TimeWhen(s, () => b.healthBarWhite.FillAmount == 0.5f, "white bar done"), 2f * Frame);
    }

    [Fact]
    public void TheBarShowsOnlyDuringAMatch()
    {
        var s = new EnemyScene();
        s.Frame();
        var container = s.playerBase.healthBarParent!.Parent!.GameObject;
        Assert.False(container.ActiveSelf);
        s.StartMatch();
        Assert.True(container.ActiveSelf);
        s.game.Run(() => s.gm.EndGame(true));
        Assert.False(container.ActiveSelf);
        // Winning hides the bar but leaves the base standing, unlike a loss, which switches it
        // off.
        Assert.True(s.playerBase.GameObject.ActiveSelf);
    }
}
