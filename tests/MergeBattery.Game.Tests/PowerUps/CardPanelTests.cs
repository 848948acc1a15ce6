/*
 * Drives the card panel that opens on a full XP bar, from dealing three cards through a tap or a
 * forced close to the resumed match. Each test builds its own PanelFixture, usually fills the bar
 * with Open, then steps frames and reads the state left behind. Animation times are measured on
 * RealTime, the unscaled clock, because the open panel holds the time scale at 0 and game time
 * stands still. Bonus turns the unit's damage into a percentage, which tells which card was
 * applied, or that none was. Tests that tap a card let 40 frames pass after opening first.
 */
using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine.UI;
using MergeBattery.Scenes;
using PowerUpSystem;

namespace MergeBattery.Game.Tests.PowerUps;

public class CardPanelTests
{
    /// <summary>
    /// State can only be observed once per frame, so the timing checks below accept a moment from
    /// one Dt early to two Dt late.
    /// </summary>
    const float Dt = MatchFixture.Dt;

    [Fact]
    public void AFullXpBar_OpensThePanel_StopsTheClock_DealsEveryCard_AndTheCardsDropInOneAfterAnother()
    {
        var p = new PanelFixture();
        var pause = p.Panel.pauseIcon!;
        Assert.True(pause.raycastTarget);
        p.Open();
        var opened = p.RealTime;
        Assert.Equal(0f, p.TimeScale);
        Assert.False(pause.raycastTarget, "the pause button stops catching taps");
        // A full bar sets the XP to -1, and the closing steps later put it back to 0.
        Assert.Equal(-1f, p.Hud.currentXP);

        var dealt = p.Panel.cardUpgradeUI.Select(c => c.powerUpSO).ToList();
        // Cards may be dealt in any order, so both lists are sorted by value. With three cards in
        // the pool and three places, each must turn up exactly once.
        Assert.Equal(p.pool.OrderBy(x => x.modifierValue), dealt.OrderBy(x => x!.modifierValue));
        foreach (var card in p.Panel.cardUpgradeUI)
        {
            Assert.Equal(card.powerUpSO!.powerUpName, card.cardNameText!.Value);
            Assert.Equal(card.powerUpSO.description, card.cardDescriptionText!.Value);
            Assert.Same(card.powerUpSO.icon, card.cardImage!.sprite);
        }

        // Card i waits 0.2 s x i, then takes 0.25 s to land and show; the backdrop darkens over the first 0.25 s.
        var landed = new float[CardSetup.CardCount];
        // Game time is noted here and compared after a second of real time, to show that the
        // animation runs without it.
        var gameTime = p.Game.Time.Time;
        while (p.RealTime - opened < 1f)
        {
            var t = p.RealTime - opened;
            for (var i = 0; i < landed.Length; i++)
            {
                var card = p.Card(i);
                // Card 2, for example, must still be at its rest height until 0.4 s less one
                // frame. For card 0 the bound is negative, so this check never applies to it.
                if (t < 0.2f * i - Dt) Assert.Equal(CardUpgradeUI.RestPosition.Y, card.cardUpgradeParent!.anchoredPosition.Y);
                // Zero means not landed yet, so only the first frame in which the card is both in
                // place and fully opaque is kept.
                if (landed[i] == 0 && card.cardUpgradeParent!.anchoredPosition.Y == 0 && card.canvasGroup!.alpha == 1) landed[i] = t;
            }
            p.f.Frame();
        }
        // Card 2 is due at 0.2 x 2 + 0.25 = 0.65 s. A card that never landed still holds 0 and
        // falls below the range.
        for (var i = 0; i < landed.Length; i++) Assert.InRange(landed[i], 0.2f * i + 0.25f - Dt, 0.2f * i + 0.25f + 2 * Dt);
        Assert.Equal(CardUpgradeUIManager.BackdropAlpha, p.Panel.cardUpgardeBGImage!.Alpha, 4);
        Assert.Equal(gameTime, p.Game.Time.Time);
        Assert.True(p.Panel.AcceptsChoice);
    }

    [Fact]
    public void APoolOfFive_TheSecondPanelDealsTheTwoNotYetShown_ThenFromTheRefilledPool()
    {
        var p = new PanelFixture();
        p.Manager.powerUps.Add(Cards.Damage(40));
        p.Manager.powerUps.Add(Cards.Damage(50));
        // A copy of all five cards, so the comparisons below do not depend on what dealing does to
        // the manager's own list.
        var pool = p.Manager.powerUps.ToList();
        List<PowerUpSO> Dealt() => p.Panel.cardUpgradeUI.Select(c => c.powerUpSO!).ToList();

        p.Open();
        var first = Dealt();
        Assert.Equal(3, first.Distinct().Count());
        // Not chosen, yet dealt: they are used up all the same.
        p.Panel.ClosePopUp();
        p.f.StepUntil(() => !p.Panel.IsOpen, 60, "the first panel closes");

        p.Open();
        var second = Dealt();
        // Three of five cards are gone, so the first two places must hold the remaining two. Sets
        // are compared because their order is free.
        Assert.Equal(pool.Except(first).ToHashSet(), second.Take(2).ToHashSet());
        Assert.Contains(second[2], pool);
        // Refilling clears the used list, so only the card drawn after the refill is on it, not
        // all five.
        Assert.Equal(new[] { second[2] }, p.Manager.usedPowerUps);
    }

    [Fact]
    public void WhileThePanelIsUp_GameTimeTimersAndDelayedCallsStandStill()
    {
        var p = new PanelFixture();
        var timed = Cards.Card(PanelFixture.Stat, 5, duration: 10f);
        p.Game.Run(() => p.Manager.ApplyPowerUp(timed));
        // A pending delayed call stands in for a unit in the middle of its cooldown; it must still
        // be pending after the 300 frames.
        p.unit.Invoke("ResetAttack", 0.5f);
        p.Open();
        // Read only after the panel is up, since game time still runs in the frames before it
        // opens.
        var left = p.Manager.globalModifiers.Find(timed)!.remainingDuration;
        var clock = p.Game.Time.Time;
        p.f.Frame(300);
        Assert.Equal(clock, p.Game.Time.Time);
        Assert.Equal(left, p.Manager.globalModifiers.Find(timed)!.remainingDuration);
        Assert.True(p.unit.IsInvoking("ResetAttack"), "the unit's cooldown waits");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ATap_AppliesItsCardAtOnce_TheCardSlidesAndGrows_TheOthersFade_AndThePanelClosesAfterAQuarterPastOneSecond(int chosen)
    {
        var p = new PanelFixture();
        p.Open();
        p.f.Frame(40);
        var offered = p.Card(chosen).powerUpSO!;
        p.Tap(chosen);
        var tapped = p.RealTime;
        // The effect is already there while time is stopped, so it does not wait for the animation
        // or the closing.
        Assert.Equal(offered.modifierValue, p.Bonus);
        Assert.Equal(0f, p.TimeScale);
        Assert.Equal(chosen, p.State.ChosenCard);
        Assert.False(p.Panel.mainCanvasGroup!.blocksRaycasts);

        // At 0.9 s the slide, growth and fading of the other cards are over, but the panel's own
        // quarter-second fade before 1.25 s has not begun.
        p.f.StepUntil(() => p.RealTime - tapped >= 0.9f, 120);
        for (var i = 0; i < CardSetup.CardCount; i++)
        {
            var card = p.Card(i);
            if (i == chosen)
            {
                Assert.Equal(card.movePosition, card.cardUpgradeParent!.anchoredPosition.X, 3);
                Assert.Equal(CardUpgradeUI.ChosenScale, card.cardUpgradeParent.Transform.LocalScale.X, 3);
                Assert.Equal(1f, card.canvasGroup!.alpha);
            }
            else
            {
                Assert.Equal(0f, card.canvasGroup!.alpha);
            }
        }
        // The chosen card ends in the middle of the row.
        Assert.Equal(p.Card(1).cardUpgradeParent!.ScreenPosition.X, p.Card(chosen).cardUpgradeParent!.ScreenPosition.X, 1);

        p.f.StepUntil(() => !p.Panel.IsOpen, 60, "the panel closes");
        Assert.InRange(p.RealTime - tapped, 1.25f - Dt, 1.25f + 2 * Dt);
        Assert.Equal(1f, p.TimeScale);
        // Closing replaces the -1 of the full bar with 0, so XP can be collected again.
        Assert.Equal(0f, p.Hud.currentXP);
        Assert.True(p.Panel.pauseIcon!.raycastTarget);
        Assert.True(p.Panel.mainCanvasGroup.blocksRaycasts);
        Assert.Equal(1f, p.Panel.mainCanvasGroup.alpha);
        Assert.Equal(0f, p.Panel.cardUpgardeBGImage!.Alpha);
        // The cards are reused by the next opening, so closing must return them to their hidden
        // starting pose, including the scale the chosen one grew to.
        foreach (var card in p.Panel.cardUpgradeUI)
        {
            Assert.Equal(CardUpgradeUI.RestPosition, card.cardUpgradeParent!.anchoredPosition);
            Assert.Equal(Vector3.One, card.cardUpgradeParent.Transform.LocalScale);
            Assert.Equal(0f, card.canvasGroup!.alpha);
        }
        // The bar starts again from empty, and the choice stays applied.
        p.f.StepUntil(() => p.Hud.XPBar!.FillAmount == 0f, 30, "the bar empties");
        Assert.Equal(offered.modifierValue, p.Bonus);
    }

    [Fact]
    public void TapsAfterTheChoice_AreRefused_BothWhileInputIsBlockedAndInTheMomentBeforeThePanelHasFaded()
    {
        var p = new PanelFixture();
        p.Open();
        p.f.Frame(40);
        var first = p.Card(0).powerUpSO!.modifierValue;
        p.Tap(0);
        var tapped = p.RealTime;
        p.f.StepUntil(() => p.RealTime - tapped >= 0.6f, 60);
        // A different card is tapped so that a wrongly accepted tap would show: percentages add
        // up, so +10 followed by +30 would make Bonus 40, and ChosenCard would become 2.
        p.Tap(2);
        Assert.Equal(first, p.Bonus);
        Assert.Equal(0, p.State.ChosenCard);

        // From 1.2 s the panel catches taps again; the faded cards are still there until 1.25 s.
        p.f.StepUntil(() => p.Panel.mainCanvasGroup!.blocksRaycasts, 60, "taps caught again");
        Assert.InRange(p.RealTime - tapped, 1.2f - Dt, 1.2f + 2 * Dt);
        // Press and release are split here so that IsOpen can be checked between them. That proves
        // the press fell into the short gap before 1.25 s and not on a closed panel.
        p.f.Press(p.Card(1).upgradeButton!.RectTransform.ScreenPosition);
        Assert.True(p.Panel.IsOpen, "still fading");
        p.f.Release();
        Assert.Equal(first, p.Bonus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosePopUp_FadesOutWithoutAChoice_ThenRunsTheClosingSteps_OpenOrNot(bool open)
    {
        var p = new PanelFixture();
        if (open)
        {
            p.Open();
            p.f.Frame(10);
        }
        else
        {
            // The panel was never opened, so XP and time scale are set to odd values by hand;
            // otherwise the closing steps would leave no trace to check.
            p.Hud.currentXP = 40;
            p.Game.Time.timeScale = 0.5f;
        }
        p.Panel.ClosePopUp();
        var closing = p.RealTime;
        // Waits on the time scale rather than on IsOpen, which is already false in the case that
        // never opened.
        p.f.StepUntil(() => p.TimeScale == 1f, 60, "time runs again");
        Assert.InRange(p.RealTime - closing, 0.25f - Dt, 0.25f + 2 * Dt);
        Assert.False(p.Panel.IsOpen);
        Assert.Equal(0f, p.Hud.currentXP);
        Assert.Equal(0f, p.Bonus);
        Assert.Empty(p.Manager.globalModifiers.modifiers);
        Assert.All(p.Panel.cardUpgradeUI, c => Assert.Equal(CardUpgradeUI.RestPosition, c.cardUpgradeParent!.anchoredPosition));
        Assert.True(p.Panel.pauseIcon!.raycastTarget);
    }

    [Fact]
    public void AMatchEndingWhileThePanelIsOpen_TheEndScreensClose_AppliesNothing_AndTimeResumes()
    {
        var p = new PanelFixture();
        // A bonus from before the panel opened, so that the 0 below shows the match end clearing
        // modifiers and not merely that no card was chosen.
        p.Game.Run(() => p.Manager.ApplyPowerUp(Cards.Damage(50)));
        p.Open();
        p.f.Frame(20);
        p.Game.Run(() => p.f.Gm.EndGame(false));
        Assert.Equal(0f, p.Bonus);
        // What the win and lose screens do when they open.
        p.Panel.ClosePopUp();
        p.f.StepUntil(() => !p.Panel.IsOpen, 60, "the panel closes");
        Assert.Equal(1f, p.TimeScale);
        Assert.Equal(0f, p.Bonus);
        Assert.Empty(p.Manager.globalModifiers.modifiers);
        // A late tap where a card was lands on nothing.
        p.Tap(1);
        Assert.Equal(0f, p.Bonus);
    }

    [Fact]
    public void ClosingDuringAChoice_RunsTheClosingStepsOnce()
    {
        var p = new PanelFixture();
        p.Open();
        p.f.Frame(40);
        p.Tap(1);
        p.f.Frame(10);
        // The choice's own closing would come 1.25 s after the tap and is still ahead at this
        // point, so two closings compete.
        p.Panel.ClosePopUp();
        p.f.StepUntil(() => !p.Panel.IsOpen, 60, "the panel closes");
        // XP earned after the close survives: no second closing step empties it again.
        p.Hud.CurrentXP = 30;
        // Long enough for a leftover closing from the choice to show itself by setting the XP back
        // to 0.
        p.f.Frame(120);
        Assert.Equal(30f, p.Hud.currentXP);
        Assert.True(p.Panel.mainCanvasGroup!.blocksRaycasts);
    }

    [Fact]
    public void ThePanelOpensOnlyWhileAMatchIsPlayed_AndNotAtAllWithNothingToDeal()
    {
        var p = new PanelFixture();
        p.f.scene.Level.isPlaying = false;
        // Calls the opening directly, without filling the bar, so only the match state can hold it
        // back.
        p.Game.Run(() => p.Panel.StartPopUpAnimation());
        p.f.Frame(30);
        Assert.False(p.Panel.IsOpen);
        Assert.Equal(1f, p.TimeScale);

        // PanelFixture is what adds the test cards, so a plain MatchFixture has an empty pool.
        var empty = new MatchFixture();
        empty.game.Run(() => empty.Gm.StartGame());
        empty.scene.Hud.CurrentXP = 100;
        empty.Frame(60);
        Assert.False(empty.scene.Cards.IsOpen);
        Assert.Equal(1f, empty.game.Time.timeScale);
        // The full bar is still used up, although no panel opens and time keeps running.
        Assert.Equal(-1f, empty.scene.Hud.currentXP);
    }

    [Fact]
    public void ThePauseButton_CannotBeTappedWhileThePanelIsUp_NotEvenWhileThePanelLetsTapsThrough()
    {
        var p = new PanelFixture();
        var pause = p.f.parts.PauseButton!;
        var clicks = 0;
        pause.onClick.AddListener(() => clicks++);
        var at = pause.RectTransform.ScreenPosition;
        // This first tap proves that the position really hits the button, so the missing clicks
        // later mean something.
        p.TapAt(at);
        Assert.Equal(1, clicks);

        p.Open();
        p.TapAt(at);
        p.f.Frame(40);
        p.Tap(0);
        // After the choice the panel no longer blocks raycasts, so here only the pause icon's own
        // switched-off raycast target stops the tap.
        p.TapAt(at);
        Assert.Equal(1, clicks);
        p.f.StepUntil(() => !p.Panel.IsOpen, 120, "the panel closes");
        p.TapAt(at);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void TheCardTappedLast_IsKeptPerRunningGame()
    {
        var a = new PanelFixture();
        var b = new PanelFixture();
        a.Open();
        a.f.Frame(40);
        // Card 2 is used because 0 is also what an untouched state holds, so a value shared
        // between games would show up in b.
        a.Tap(2);
        Assert.Equal(2, a.State.ChosenCard);
        Assert.Equal(0, b.State.ChosenCard);
    }

    [Fact]
    public void EachCardsAuthoredIndex_IsItsPlaceInTheRow_AndItSlidesToTheMiddle()
    {
        var p = new PanelFixture();
        var cards = p.Panel.cardUpgradeUI;
        Assert.Equal(CardSetup.CardCount, cards.Length);
        for (var i = 0; i < cards.Length; i++)
        {
            Assert.Equal(i, cards[i].index);
            var slot = cards[i].cardUpgradeParent!.Transform.Parent!.GetComponent<UIRect>()!;
            // The card moves inside its slot, so the slot's offset and the move must cancel out
            // for it to end at the row's middle, x = 0.
            Assert.Equal(0f, slot.anchoredPosition.X + cards[i].movePosition, 3);
        }
    }

    /// <summary>No title shrinks to fit: a long name ("Reinforcements") shows at the size of a short one.</summary>
    [Fact]
    public void EveryShippedCard_ShowsItsTitleAtTheOneSize_WithinItsBand()
    {
        var p = new PanelFixture();
        var game = p.Game;
        var card = p.Card(0);
        var text = card.cardNameText!;
        foreach (var powerUp in game.Run(() => GameAssets.Of(game).PowerUps(ContentLibrary.Default)))
        {
            card.SetCardUpgradeUI(powerUp);
            var layout = game.Run(() => text.Layout);
            Assert.Equal(powerUp.powerUpName, text.Value);
            Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(CardSetup.TitleSize, g.size));
            // The lower bound of 1 matters: the glyph check above passes on an empty layout, and
            // this catches a title that drew nothing.
            Assert.InRange(layout.Width, 1, CardSetup.TitleBand.X);
        }
    }
}
