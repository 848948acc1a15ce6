namespace MergeBattery.Game.Tests;

/// <summary>The match's numbers live in one object of the game scene; the HUD, the card panel and the end screens go by it.</summary>
public class MatchStateTests
{
    [Fact]
    public void AMatchThroughACardPick_TheHudThePanelAndTheEndScreenAllGoByTheOneState()
    {
        var p = new PanelFixture();
        var state = p.State;
        var hud = p.Hud;

        // Written on the state, as kills write it: the HUD shows it and sets its button by it.
        state.SummonCost = 5;
        state.Energy = 3;
        Assert.Equal(("3", "5"), (hud.currentEnergyCountText!.Value, hud.needEnergyToSummonText!.Value));
        Assert.False(hud.buttonCanvasGroup!.interactable, "below the cost");
        state.Energy = 20;
        Assert.True(hud.buttonCanvasGroup.interactable);

        // A tap on the HUD's button pays from the state.
        p.TapAt(p.f.scene.SummonButton.RectTransform.ScreenPosition);
        Assert.Equal((15, 7, 1), (state.Energy, state.SummonCost, state.Summons));
        Assert.Equal(("15", "7"), (hud.currentEnergyCountText.Value, hud.needEnergyToSummonText.Value));

        // A full bar of the state's XP opens the panel, and the threshold grows.
        state.XP += state.XPThreshold;
        p.f.StepUntil(() => p.Panel.IsOpen, 60, "the panel opens");
        Assert.Equal(-1f, state.XP);
        Assert.Equal(110f, state.XPThreshold, 3);
        // The match start's own bar update may be the one that saw the full bar, before this one has drawn it.
        p.f.StepUntil(() => hud.XPBar!.FillAmount == 1f, 30, "the bar is drawn full");

        p.f.Frame(40);
        p.Tap(2);
        Assert.Equal(2, state.ChosenCard);
        p.f.StepUntil(() => p.Card(2).cardUpgradeParent!.Transform.LocalScale.X >= CardUpgradeUI.ChosenScale - 1e-3f, 60, "the chosen card grows");

        // Closing empties the state's XP; the HUD's bar follows.
        p.f.StepUntil(() => !p.Panel.IsOpen, 90, "the panel closes");
        Assert.Equal(0f, state.XP);
        p.f.StepUntil(() => hud.XPBar!.FillAmount == 0f, 30, "the bar empties");

        p.Game.Run(() => p.f.Gm.EndGame(true));
        Assert.Equal(MatchOutcome.Win, state.Outcome);
        Assert.True(p.Game.FindObjectOfType<WinScreenManager>()!.isOpen);
        Assert.False(p.Game.FindObjectOfType<LoseScreenManager>()!.isOpen);
    }

    [Theory]
    // what happens after the match starts, and the outcome it leaves
    [InlineData("", MatchOutcome.None)]
    [InlineData("win", MatchOutcome.Win)]
    [InlineData("lose win", MatchOutcome.Lose)]
    [InlineData("win start", MatchOutcome.None)]
    [InlineData("win start lose", MatchOutcome.Lose)]
    public void TheFirstEndOfAMatchDecidesItsOutcome_AndTheNextStartClearsIt(string steps, MatchOutcome outcome)
    {
        var f = new MatchFixture();
        f.game.Run(() => f.Gm.StartGame());
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "start") f.game.Run(() => f.Gm.StartGame());
            else f.game.Run(() => f.Gm.EndGame(step == "win"));
        }
        Assert.Equal(outcome, f.scene.State.Outcome);
    }

    [Fact]
    public void TwoGames_EachKeepsItsOwnState_AndItsHudShowsOnlyThat()
    {
        var a = new MatchFixture();
        var b = new MatchFixture();
        a.game.Run(() => a.Gm.StartGame());
        b.game.Run(() => b.Gm.StartGame());
        a.Frame();
        b.Frame();
        var sa = a.scene.State;
        var sb = b.scene.State;
        Assert.NotSame(sa, sb);

        sa.Energy = 42;
        sa.XP = 60;
        sa.ChosenCard = 2;
        a.Frame(20);
        b.Frame(20);
        Assert.Equal((0, 0f, 0), (sb.Energy, sb.XP, sb.ChosenCard));
        Assert.Equal("42", a.scene.Hud.currentEnergyCountText!.Value);
        Assert.Equal("0", b.scene.Hud.currentEnergyCountText!.Value);
        Assert.Equal(0.6f, a.scene.Hud.XPBar!.FillAmount, 3);
        Assert.Equal(0f, b.scene.Hud.XPBar!.FillAmount);
    }
}
