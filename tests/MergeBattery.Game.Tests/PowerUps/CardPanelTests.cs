using System.Numerics;
using MergeBattery.Engine.UI;
using PowerUpSystem;

namespace MergeBattery.Game.Tests.PowerUps;

public class CardPanelTests
{
    const float Dt = MatchFixture.Dt;

    [Fact]
    public void AFullXpBar_OpensThePanel_StopsTheClock_DealsEveryCard_AndTheCardsDropInOneAfterAnother()
    {
        var p = new PanelFixture();
        var pause = p.panel.pauseIcon!;
        Assert.True(pause.raycastTarget);
        p.Open();
        var opened = p.realTime;
        Assert.Equal(0f, p.timeScale);
        Assert.False(pause.raycastTarget, "the pause button stops catching taps");
        Assert.Equal(-1f, p.hud.currentXP);

        var dealt = p.panel.cardUpgradeUI.Select(c => c.powerUpSO).ToList();
        Assert.Equal(p.pool.OrderBy(x => x.modifierValue), dealt.OrderBy(x => x!.modifierValue));
        foreach (var card in p.panel.cardUpgradeUI)
        {
            Assert.Equal(card.powerUpSO!.powerUpName, card.cardNameText!.text);
            Assert.Equal(card.powerUpSO.description, card.cardDescriptionText!.text);
            Assert.Same(card.powerUpSO.icon, card.cardImage!.sprite);
        }

        // Card i waits 0.2 s x i, then takes 0.25 s to land and show; the backdrop darkens over the first 0.25 s.
        var landed = new float[CardSetup.CardCount];
        var gameTime = p.game.Time.time;
        while (p.realTime - opened < 1f)
        {
            var t = p.realTime - opened;
            for (var i = 0; i < landed.Length; i++)
            {
                var card = p.Card(i);
                if (t < 0.2f * i - Dt) Assert.Equal(CardUpgradeUI.RestPosition.Y, card.cardUpgradeParent!.anchoredPosition.Y);
                if (landed[i] == 0 && card.cardUpgradeParent!.anchoredPosition.Y == 0 && card.canvasGroup!.alpha == 1) landed[i] = t;
            }
            p.f.Frame();
        }
        for (var i = 0; i < landed.Length; i++) Assert.InRange(landed[i], 0.2f * i + 0.25f - Dt, 0.2f * i + 0.25f + 2 * Dt);
        Assert.Equal(CardUpgradeUIManager.BackdropAlpha, p.panel.cardUpgardeBGImage!.alpha, 4);
        Assert.Equal(gameTime, p.game.Time.time);
        Assert.True(p.panel.AcceptsChoice);
    }

    [Fact]
    public void APoolOfFive_TheSecondPanelDealsTheTwoNotYetShown_ThenFromTheRefilledPool()
    {
        var p = new PanelFixture();
        p.manager.powerUps.Add(Cards.Damage(40));
        p.manager.powerUps.Add(Cards.Damage(50));
        var pool = p.manager.powerUps.ToList();
        List<PowerUpSO> Dealt() => p.panel.cardUpgradeUI.Select(c => c.powerUpSO!).ToList();

        p.Open();
        var first = Dealt();
        Assert.Equal(3, first.Distinct().Count());
        // Not chosen, yet dealt: they are used up all the same.
        p.panel.ClosePopUp();
        p.f.StepUntil(() => !p.panel.IsOpen, 60, "the first panel closes");

        p.Open();
        var second = Dealt();
        Assert.Equal(pool.Except(first).ToHashSet(), second.Take(2).ToHashSet());
        Assert.Contains(second[2], pool);
        Assert.Equal(new[] { second[2] }, p.manager.usedPowerUps);
    }

    [Fact]
    public void WhileThePanelIsUp_GameTimeTimersAndDelayedCallsStandStill()
    {
        var p = new PanelFixture();
        var timed = Cards.Card(PanelFixture.Stat, 5, duration: 10f);
        p.game.Run(() => p.manager.ApplyPowerUp(timed));
        p.unit.Invoke("ResetAttack", 0.5f);
        p.Open();
        var left = p.manager.globalModifiers.Find(timed)!.remainingDuration;
        var clock = p.game.Time.time;
        p.f.Frame(300);
        Assert.Equal(clock, p.game.Time.time);
        Assert.Equal(left, p.manager.globalModifiers.Find(timed)!.remainingDuration);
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
        var tapped = p.realTime;
        Assert.Equal(offered.modifierValue, p.Bonus);
        Assert.Equal(0f, p.timeScale);
        Assert.Equal(chosen, p.state.ChosenCard);
        Assert.False(p.panel.mainCanvasGroup!.blocksRaycasts);

        p.f.StepUntil(() => p.realTime - tapped >= 0.9f, 120);
        for (var i = 0; i < CardSetup.CardCount; i++)
        {
            var card = p.Card(i);
            if (i == chosen)
            {
                Assert.Equal(card.movePosition, card.cardUpgradeParent!.anchoredPosition.X, 3);
                Assert.Equal(CardUpgradeUI.ChosenScale, card.cardUpgradeParent.transform.localScale.X, 3);
                Assert.Equal(1f, card.canvasGroup!.alpha);
            }
            else
            {
                Assert.Equal(0f, card.canvasGroup!.alpha);
            }
        }
        // The chosen card ends in the middle of the row.
        Assert.Equal(p.Card(1).cardUpgradeParent!.screenPosition.X, p.Card(chosen).cardUpgradeParent!.screenPosition.X, 1);

        p.f.StepUntil(() => !p.panel.IsOpen, 60, "the panel closes");
        Assert.InRange(p.realTime - tapped, 1.25f - Dt, 1.25f + 2 * Dt);
        Assert.Equal(1f, p.timeScale);
        Assert.Equal(0f, p.hud.currentXP);
        Assert.True(p.panel.pauseIcon!.raycastTarget);
        Assert.True(p.panel.mainCanvasGroup.blocksRaycasts);
        Assert.Equal(1f, p.panel.mainCanvasGroup.alpha);
        Assert.Equal(0f, p.panel.cardUpgardeBGImage!.alpha);
        foreach (var card in p.panel.cardUpgradeUI)
        {
            Assert.Equal(CardUpgradeUI.RestPosition, card.cardUpgradeParent!.anchoredPosition);
            Assert.Equal(Vector3.One, card.cardUpgradeParent.transform.localScale);
            Assert.Equal(0f, card.canvasGroup!.alpha);
        }
        // The bar starts again from empty, and the choice stays applied.
        p.f.StepUntil(() => p.hud.XPBar!.fillAmount == 0f, 30, "the bar empties");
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
        var tapped = p.realTime;
        p.f.StepUntil(() => p.realTime - tapped >= 0.6f, 60);
        p.Tap(2);
        Assert.Equal(first, p.Bonus);
        Assert.Equal(0, p.state.ChosenCard);

        // From 1.2 s the panel catches taps again; the faded cards are still there until 1.25 s.
        p.f.StepUntil(() => p.panel.mainCanvasGroup!.blocksRaycasts, 60, "taps caught again");
        Assert.InRange(p.realTime - tapped, 1.2f - Dt, 1.2f + 2 * Dt);
        p.f.Press(p.Card(1).upgradeButton!.rectTransform.screenPosition);
        Assert.True(p.panel.IsOpen, "still fading");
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
            p.hud.currentXP = 40;
            p.game.Time.timeScale = 0.5f;
        }
        p.panel.ClosePopUp();
        var closing = p.realTime;
        p.f.StepUntil(() => p.timeScale == 1f, 60, "time runs again");
        Assert.InRange(p.realTime - closing, 0.25f - Dt, 0.25f + 2 * Dt);
        Assert.False(p.panel.IsOpen);
        Assert.Equal(0f, p.hud.currentXP);
        Assert.Equal(0f, p.Bonus);
        Assert.Empty(p.manager.globalModifiers.modifiers);
        Assert.All(p.panel.cardUpgradeUI, c => Assert.Equal(CardUpgradeUI.RestPosition, c.cardUpgradeParent!.anchoredPosition));
        Assert.True(p.panel.pauseIcon!.raycastTarget);
    }

    [Fact]
    public void AMatchEndingWhileThePanelIsOpen_TheEndScreensClose_AppliesNothing_AndTimeResumes()
    {
        var p = new PanelFixture();
        p.game.Run(() => p.manager.ApplyPowerUp(Cards.Damage(50)));
        p.Open();
        p.f.Frame(20);
        p.game.Run(() => p.f.gm.EndGame(false));
        Assert.Equal(0f, p.Bonus);
        // What the win and lose screens do when they open.
        p.panel.ClosePopUp();
        p.f.StepUntil(() => !p.panel.IsOpen, 60, "the panel closes");
        Assert.Equal(1f, p.timeScale);
        Assert.Equal(0f, p.Bonus);
        Assert.Empty(p.manager.globalModifiers.modifiers);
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
        p.panel.ClosePopUp();
        p.f.StepUntil(() => !p.panel.IsOpen, 60, "the panel closes");
        // XP earned after the close survives: no second closing step empties it again.
        p.hud.CurrentXP = 30;
        p.f.Frame(120);
        Assert.Equal(30f, p.hud.currentXP);
        Assert.True(p.panel.mainCanvasGroup!.blocksRaycasts);
    }

    [Fact]
    public void ThePanelOpensOnlyWhileAMatchIsPlayed_AndNotAtAllWithNothingToDeal()
    {
        var p = new PanelFixture();
        p.f.scene.Level.isPlaying = false;
        p.game.Run(() => p.panel.StartPopUpAnimation());
        p.f.Frame(30);
        Assert.False(p.panel.IsOpen);
        Assert.Equal(1f, p.timeScale);

        var empty = new MatchFixture();
        empty.game.Run(() => empty.gm.StartGame());
        empty.scene.Hud.CurrentXP = 100;
        empty.Frame(60);
        Assert.False(empty.scene.Cards.IsOpen);
        Assert.Equal(1f, empty.game.Time.timeScale);
        Assert.Equal(-1f, empty.scene.Hud.currentXP);
    }

    [Fact]
    public void ThePauseButton_CannotBeTappedWhileThePanelIsUp_NotEvenWhileThePanelLetsTapsThrough()
    {
        var p = new PanelFixture();
        var pause = p.f.parts.PauseButton!;
        var clicks = 0;
        pause.onClick.AddListener(() => clicks++);
        var at = pause.rectTransform.screenPosition;
        p.TapAt(at);
        Assert.Equal(1, clicks);

        p.Open();
        p.TapAt(at);
        p.f.Frame(40);
        p.Tap(0);
        p.TapAt(at);
        Assert.Equal(1, clicks);
        p.f.StepUntil(() => !p.panel.IsOpen, 120, "the panel closes");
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
        a.Tap(2);
        Assert.Equal(2, a.state.ChosenCard);
        Assert.Equal(0, b.state.ChosenCard);
    }

    [Fact]
    public void EachCardsAuthoredIndex_IsItsPlaceInTheRow_AndItSlidesToTheMiddle()
    {
        var p = new PanelFixture();
        var cards = p.panel.cardUpgradeUI;
        Assert.Equal(CardSetup.CardCount, cards.Length);
        for (var i = 0; i < cards.Length; i++)
        {
            Assert.Equal(i, cards[i].index);
            var slot = cards[i].cardUpgradeParent!.transform.parent!.GetComponent<UIRect>()!;
            Assert.Equal(0f, slot.anchoredPosition.X + cards[i].movePosition, 3);
        }
    }
}
