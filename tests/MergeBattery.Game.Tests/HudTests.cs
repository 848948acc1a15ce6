/*
 * Checks the match HUD against the numbers behind it: summon energy and cost, popups, the XP bar
 * and the wave countdown. Started sets the opening values, starts a match and steps one frame; the
 * tests then tap the summon button through the pointer or set values directly on the screen
 * manager, step frames, and read the texts, button state and bar fill. Bars and countdowns advance
 * only as frames are stepped, so a test must step before it reads an animated value. Starting and
 * ending a match goes through game.Run, which makes the class-wide slots those of this fixture's
 * game.
 */
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests;

[Collection(AllocationCollection.Name)]
public class HudTests
{
    /// <summary>
    /// The three settings must be written before StartGame, which takes energy and cost from them
    /// for the new match. With the default increase of 2, a cost of 4 becomes 6 after one paid
    /// summon and 8 after the next.
    /// </summary>
    static (MatchFixture f, GamePlayScreenManager hud) Started(int energy, int cost, int increase = 2)
    {
        var f = new MatchFixture();
        var hud = f.scene.Hud;
        hud.GameStartEnergyCount = energy;
        hud.GameStartNeedEnergyToSummon = cost;
        hud.needEnergyIncrease = increase;
        f.game.Run(f.Gm.StartGame);
        f.Frame();
        return (f, hud);
    }

    /// <summary>Taps the real summon button: press and release over it, through the event system.</summary>
    static void TapSummon(MatchFixture f)
    {
        // A tap takes two stepped frames, one with the pointer down and one with it up.
        var p = f.scene.SummonButton.RectTransform.ScreenPosition;
        f.Press(p);
        f.Release();
    }

    static bool ButtonActive(GamePlayScreenManager hud) => hud.buttonCanvasGroup!.interactable && hud.buttonCanvasGroup.alpha == 1f;

    [Fact]
    public void NegativeEnergy_ShowsZeroAndDimsTheButton()
    {
        var (_, hud) = Started(10, 4);
        // The setter clamps: -5 is stored as 0, so the text and the value read back agree.
        hud.CurrentEnergyCount = -5;
        Assert.Equal(0, hud.CurrentEnergyCount);
        Assert.Equal("0", hud.currentEnergyCountText!.Value);
        Assert.Equal(0.75f, hud.buttonCanvasGroup!.alpha);
        Assert.False(hud.buttonCanvasGroup.interactable);
    }

    [Theory]
    // energy, cost, then after each tap: energy, cost, button active
    [InlineData(10, 4, new[] { 6, 6, 1, 0, 8, 0 })]
    [InlineData(5, 4, new[] { 1, 6, 0 })]
    [InlineData(9, 4, new[] { 5, 6, 1, 5, 6, 1 })]
    public void SummonTaps_ChargeTheOldCost_RaiseIt_AndSetTheButtonAgainstTheOldCost(int energy, int cost, int[] afterEachTap)
    {
        var (f, hud) = Started(energy, cost);
        // In the first row, 10 pays 4 and leaves 6 with the cost now 6; 6 covers the old cost of
        // 4, so the button stays active. The next tap pays 6, leaving 0, which is below 6, and the
        // button dims. In the third row, 5 is left against a new cost of 6, yet the button is
        // active because 5 covers the old 4; the second tap is then refused and changes nothing.
        for (var i = 0; i < afterEachTap.Length; i += 3)
        {
            TapSummon(f);
            Assert.Equal(afterEachTap[i], hud.CurrentEnergyCount);
            Assert.Equal(afterEachTap[i + 1], hud.NeedEnergyToSummon);
            Assert.Equal(afterEachTap[i + 2] == 1, ButtonActive(hud));
            Assert.Equal(afterEachTap[i + 1].ToString(), hud.needEnergyToSummonText!.Value);
        }
    }

    [Fact]
    public void TapsOnTheRealButton_SummonUnitsOntoTheBoard()
    {
        var (f, hud) = Started(100, 10);
        TapSummon(f);
        TapSummon(f);
        Assert.Equal(2, f.scene.Units.activeUnits.Count);
        Assert.Equal(100 - 10 - 12, hud.CurrentEnergyCount);
    }

    [Fact]
    public void MoreEnergyReactivatesTheButton()
    {
        var (f, hud) = Started(5, 4);
        TapSummon(f);
        Assert.False(ButtonActive(hud));
        // The tap left 5 - 4 = 1 and raised the cost to 6, so five more makes exactly the cost,
        // and exactly enough is enough.
        hud.CurrentEnergyCount += 5;
        Assert.Equal("6", hud.currentEnergyCountText!.Value);
        Assert.True(ButtonActive(hud));
    }

    [Fact]
    public void AtMatchStart_TheButtonIsActiveEvenBelowTheCost()
    {
        // 2 energy does not cover a cost of 10, but the match start switches the button on without
        // weighing one against the other.
        var (_, hud) = Started(2, 10);
        Assert.True(ButtonActive(hud));
        Assert.Equal("2", hud.currentEnergyCountText!.Value);
        Assert.True(hud.gamePlayScreenMainObj!.ActiveSelf);
    }

    [Fact]
    public void AFullBoard_ChargesNothing_AndSaysBoardFull()
    {
        var (f, hud) = Started(50, 4);
        var pool = f.scene.Rewards.spawnParent!.Transform;
        // i / 4 is the column and i % 4 the row, so 16 steps fill the four by four board and leave
        // the summon no cell.
        for (var i = 0; i < 16; i++) f.Place(f.s1, i / 4, i % 4);
        TapSummon(f);
        Assert.Equal(50, hud.CurrentEnergyCount);
        Assert.Equal(4, hud.NeedEnergyToSummon);
        Assert.Equal(16, f.scene.Units.activeUnits.Count);
        Assert.Equal(1, pool.ChildCount);
        var popup = pool.GetChild(0).GameObject;
        Assert.True(popup.ActiveSelf);
        Assert.Equal("Board Full", popup.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void PressingTheDimmedButton_PopsUpNotEnoughEnergy_AndTheActiveOneShowsNothing()
    {
        var (f, hud) = Started(100, 4);
        var pool = f.scene.Rewards.spawnParent!.Transform;
        TapSummon(f);
        Assert.Equal(0, pool.ChildCount);
        // The cost is 6 after the paid summon, so 1 dims the button. The tap on it must still
        // reach the HUD, or no popup would explain the refusal.
        hud.CurrentEnergyCount = 1;
        TapSummon(f);
        Assert.Equal(1, pool.ChildCount);
        var popup = pool.GetChild(0).GameObject;
        Assert.True(popup.ActiveSelf);
        Assert.Equal("Not Enough Energy", popup.GetComponent<Text>()!.Value);
        f.StepUntil(() => !popup.ActiveSelf, 200, "the popup ends");
        // The finished popup is hidden, not dropped: it stays in the pool as its one entry.
        Assert.Single(f.scene.Rewards.popupPool);
    }

    [Fact]
    public void SpriteTags_InTheGameScene_ShowEnergyCoinStarAndHeart()
    {
        var f = new MatchFixture();
        var t = UIFactory.CreateText("t", f.scene.Rewards.mainCanvas!, new System.Numerics.Vector2(400, 60), "<sprite=0><sprite=1><sprite=2><sprite=3><sprite=4>", 40, Color.white);
        // Tags 0 to 3 have sprites; 4 is past the last one and gives null instead of failing.
        Assert.Equal(new[] { GameSprites.Energy, GameSprites.Coin, GameSprites.Star, GameSprites.Heart, null }, Enumerable.Range(0, 5).Select(t.GetInlineSprite));
    }

    [Fact]
    public void XpThresholds_Grow10PercentEachBar_AndExtraXpIsLost()
    {
        var (f, hud) = Started(0, 4);
        // Each full bar raises the threshold by a tenth: 100, 110, 121, and 133.1 after the third
        // round. The 40 XP above each threshold must not show up in the next bar.
        var expected = new[] { 100f, 110f, 121f };
        foreach (var threshold in expected)
        {
            Assert.Equal(threshold, hud.maxXP, 3);
            hud.CurrentXP = threshold + 40; // overshoot is not carried
            // An earlier bar update still finishing may be the one that sees the full bar first.
            f.StepUntil(() => hud.currentXP == -1f, 60, "bar full");
            f.StepUntil(() => hud.XPBar!.FillAmount == 1f, 30, "bar drawn full");
            hud.CurrentXP += 30; // rewards while the choice is pending change nothing
            f.Frame(20);
            // XP of -1 marks a pending card choice, so a reward of 30 makes the stored number 29.
            // The bar and threshold do not react, and the reset to 0 below discards it.
            Assert.Equal(29f, hud.currentXP);
            // The card choice resets XP and the bar empties.
            hud.CurrentXP = 0;
            f.StepUntil(() => hud.XPBar!.FillAmount == 0f, 60, "bar empty");
        }
        Assert.Equal(133.1f, hud.maxXP, 3);
    }

    [Fact]
    public void XpBar_MovesWhileTheGameClockIsStopped()
    {
        var (f, hud) = Started(0, 4);
        // At time scale 0 a bar driven by game time would stand still; reaching 50 / 100 = 0.5
        // shows that it runs on unscaled time.
        f.game.Time.timeScale = 0;
        hud.CurrentXP = 50;
        f.Frame(20);
        Assert.Equal(0.5f, hud.XPBar!.FillAmount, 3);
    }

    [Fact]
    public void MatchStart_ResetsXp()
    {
        var (f, hud) = Started(0, 4);
        hud.CurrentXP = 60;
        f.Frame(20);
        f.game.Run(() => f.Gm.EndGame(false));
        Assert.False(hud.gamePlayScreenMainObj!.ActiveSelf);
        f.game.Run(() => f.Gm.StartGame());
        f.Frame(20);
        // The bar held 60 of 100 when the match ended, so an empty bar here can only come from the
        // second start.
        Assert.Equal(0f, hud.XPBar!.FillAmount);
        Assert.Equal(100f, hud.maxXP);
    }

    [Fact]
    public void Countdown_ShowsMinutesAndSeconds_AndFlashesRedInItsLastQuarter()
    {
        var (f, hud) = Started(0, 4);
        hud.StartWaveCountandCounter(60f, 5, 2);
        Assert.Equal("2 / 5", hud.waveCountText!.Value);
        // The text runs a second below the time left: 60 s reads 00:59 at once, and the 15 s left
        // when flashing starts read 00:14.
        Assert.Equal("00:59", hud.waveTimerText!.Value);
        Assert.Null(hud.colorTween);
        var t0 = f.game.Time.Time;
        f.StepUntil(() => hud.colorTween != null, 60 * 50, "flashing starts");
        // The last quarter of 60 s begins after 45 s. The range leaves two frames of slack before
        // and one after, since the change is only seen on whole frames.
        Assert.InRange(f.game.Time.Time - t0, 45f - 2 * MatchFixture.Dt, 45f + MatchFixture.Dt);
        Assert.Equal("00:14", hud.waveTimerText.Value);
        f.Frame(15);
        Assert.True(hud.waveTimerText.color.G < 0.9f, "turning red");
        f.StepUntil(() => hud.waveTimerText.Value == "00:00", 60 * 20);
        f.Frame(120);
        Assert.Equal("00:00", hud.waveTimerText.Value);
        Assert.True(hud.colorTween!.IsActive, "the flashing goes on until the next countdown");
        hud.StartWaveCountandCounter(30f, 5, 3);
        // The field still holds a tween after the flashing stops, so IsActive has to be asked, not
        // whether the field is null.
        Assert.False(hud.colorTween.IsActive);
        Assert.Equal(Color.white, hud.waveTimerText.color);
        Assert.Equal("3 / 5", hud.waveCountText.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void CountdownWithNoTime_ShowsTheCounterOnly(float time)
    {
        var (f, hud) = Started(0, 4);
        hud.waveTimerText!.Value = "keep";
        hud.waveTimerText.color = Color.red;
        // With zero or negative time the wave counter and the white colour are set, but the timer
        // text is left alone; the marker word would be overwritten if a countdown started.
        hud.StartWaveCountandCounter(time, 4, 1);
        f.Frame(5);
        Assert.Equal("1 / 4", hud.waveCountText!.Value);
        Assert.Equal("keep", hud.waveTimerText.Value);
        Assert.Equal(Color.white, hud.waveTimerText.color);
    }

    [Fact]
    public void Countdown_StandsStillWhileTheClockIsStopped_AndMatchEndStopsIt()
    {
        var (f, hud) = Started(0, 4);
        hud.StartWaveCountandCounter(10f, 1, 1);
        f.Frame(30);
        var shown = hud.waveTimerText!.Value;
        f.game.Time.timeScale = 0;
        f.Frame(120);
        Assert.Equal(shown, hud.waveTimerText.Value);
        f.game.Time.timeScale = 1;
        // The clock runs again before the match ends, so the text standing still afterwards is due
        // to EndGame and not to the time scale.
        f.game.Run(() => f.Gm.EndGame(true));
        f.Frame(120);
        Assert.Equal(shown, hud.waveTimerText.Value);
    }

    [Fact]
    public void CountdownFrames_AllocateNothing()
    {
        var (f, hud) = Started(0, 4);
        hud.StartWaveCountandCounter(100f, 3, 1);
        // The boosts' row shows a timed card running down and a stacked one all along.
        var timed = PowerUps.Cards.Damage(50, duration: 60f);
        timed.icon = new Engine.UI.Sprite(Engine.UI.SpriteKind.Circle);
        var stacked = PowerUps.Cards.Damage(20, maxStacks: 3);
        f.game.Run(() =>
        {
            f.scene.PowerUps.ApplyPowerUp(timed);
            f.scene.PowerUps.ApplyPowerUp(stacked);
            f.scene.PowerUps.ApplyPowerUp(stacked);
        });
        // These frames let the one-off work of starting the countdown and the boosts finish before
        // allocations are counted.
        f.Frame(10);
        var row = f.game.Run(() => f.game.FindObjectOfType<MergeBattery.Screens.ActiveBoosts>()!);
        var ring = row.slots[0].ring!;
        var before = ring.FillAmount;
        // Every run counts two more seconds down: the same work each time.
        Assert.Equal(0, Allocations.Of(() => f.Frame(120)));
        // Three applications show as two entries because the second stack shares the slot of the
        // first. Together with the falling ring, this shows that the row was really working while
        // the bytes were counted.
        Assert.Equal(2, row.Shown);
        Assert.True(ring.FillAmount < before, "the ring ran down while measured");
    }
}
