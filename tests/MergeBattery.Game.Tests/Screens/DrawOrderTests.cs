/*
 * Checks what covers what by walking the UIWorld's draw list, where a later entry is drawn over an
 * earlier one. The first test compares list positions of a popup text, the HUD and one panel. The
 * second has the AutoPlayer play a match to its end and looks for visible graphics on canvases
 * sorted below the main one.
 */
using MergeBattery.Engine.UI;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>What the UI draws over what in the game scene: the field's texts go under the HUD and every panel.</summary>
public class DrawOrderTests
{
    [Theory]
    [InlineData("CardUpgradePanel")]
    [InlineData("WinScreen")]
    [InlineData("LoseScreen")]
    [InlineData("Settings")]
    [InlineData("HomeScreen")]
    public void APopupTextMadeInTheMatch_DrawsOverTheHud_AndUnderAPanelOpenedOverIt(string panelName)
    {
        var f = new MatchFixture();
        var canvas = f.parts.MainCanvas!.Transform;
        var hud = f.scene.Hud.gamePlayScreenMainObj!.transform;
        Transform? panel = null;
        // Looks among the canvas's direct children only, so a panel nested deeper would not be
        // found.
        for (var i = 0; i < canvas.ChildCount; i++)
        {
            if (canvas.GetChild(i).GameObject.name == panelName) panel = canvas.GetChild(i);
        }
        Assert.NotNull(panel);
        f.game.Run(() =>
        {
            // The popup is made between showing the HUD and showing the panel, as in a match where
            // a panel opens over a text already on screen.
            UiTree.ShowAll(hud);
            f.scene.Rewards.ShowPopupText("Not Enough Energy", f.scene.SummonButton.Transform);
            UiTree.ShowAll(panel!);
        });
        var world = UIWorld.Of(f.game);
        // The list is built after everything is shown, and the indexes below refer to this build.
        world.Build();
        var list = world.DrawList;
        // The start values mean "not found": the asserts rule them out first, because -1 or
        // int.MaxValue could otherwise satisfy a comparison by accident.
        var popup = -1;
        int lastHud = -1, firstPanel = int.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g is Text t && t.Value == "Not Enough Energy") popup = i;
            // The HUD's last graphic and the panel's first are the tight bounds; a popup between
            // them is clear of every graphic of both.
            if (UiTree.Under(g, hud)) lastHud = i;
            if (UiTree.Under(g, panel!)) firstPanel = Math.Min(firstPanel, i);
        }
        Assert.True(popup >= 0, "the popup is drawn");
        Assert.True(lastHud >= 0 && firstPanel < int.MaxValue, "the HUD and the panel are drawn");
        Assert.True(popup > lastHud, $"over the HUD: popup at {popup}, HUD up to {lastHud}");
        Assert.True(popup < firstPanel, $"under {panelName}: popup at {popup}, panel from {firstPanel}");
    }

    [Fact]
    public void OnceAMatchIsWon_NothingOfTheFieldShowsThroughTheWinPanel()
    {
        var s = new GameSession(new SessionOptions { Seed = 1, Level = 1, Headless = true });
        var bot = new AutoPlayer(s);
        var frames = 0;
        // The cap is 14400 frames, four minutes of play at 60 a second, so a match that does not
        // finish fails the test instead of hanging it.
        while (!s.Recorder.HasEnded && frames < 60 * 60 * 4)
        {
            bot.StageInput();
            s.Step(1 / 60f);
            frames++;
        }
        Assert.True(s.Recorder.HasEnded, "the match ended");
        // The last deaths' numbers, energy and reward labels would still be on their way.
        for (var i = 0; i < 20; i++) s.Step(1 / 60f);
        // The canvas that holds the HUD object gives the sorting order to compare with.
        var main = s.Game.Run(static () => GamePlayScreenManager.Instance!.gamePlayScreenMainObj!.transform.Parent!.GetComponent<Canvas>()!);
        var world = UIWorld.Of(s.Game);
        world.Build();
        var seen = new List<string>();
        foreach (var g in world.DrawList)
        {
            // Graphics faded to an alpha of 0.002 or less count as gone, so a finished fade need
            // not reach exactly 0.
            if (g.DrawState.sortingOrder < main.sortingOrder && g.DrawColor.A > 0.002f) seen.Add(g.GameObject.name);
        }
        Assert.True(seen.Count == 0, "seen through the panel: " + string.Join(", ", seen));
    }
}
