using System.Numerics;

namespace MergeBattery.Game.Tests.Controls;

/// <summary>A click on a unit picks it up and a second click drops it: the same drops, and the same highlights, as a drag.</summary>
public class ClickToPickTests
{
    [Theory]
    [InlineData("free cell", "drag")]
    [InlineData("free cell", "click")]
    [InlineData("twin", "drag")]
    [InlineData("twin", "click")]
    [InlineData("bin", "drag")]
    [InlineData("bin", "click")]
    [InlineData("another kind", "drag")]
    [InlineData("another kind", "click")]
    public void ADropByClick_GoesWhereADragsRelease_Goes_AndLightsTheSame(string target, string how)
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 0, 0);
        var twin = f.Place(f.s1, 2, 2);
        f.Place(f.s2, 3, 0);
        var at = target switch
        {
            "free cell" => f.Cell(1, 2).Transform.Position,
            "twin" => twin.Transform.Position,
            "bin" => f.scene.Trash.Transform.Position,
            _ => f.Cell(3, 0).Transform.Position,
        };
        var expected = target switch { "free cell" => DropKind.Move, "twin" => DropKind.Merge, "bin" => DropKind.Bin, _ => DropKind.FlyBack };
        f.Press(f.ScreenOfUnit(u));
        if (how == "click")
        {
            f.Release();
            Assert.Same(u, f.Gm.selectedUnit);
            Assert.Equal(GameManager.Hold.Click, f.Gm.Holding);
        }
        // With the button up after a click, the unit follows the pointer just as it does held down.
        f.DragUnitTo(at);
        Assert.Equal(expected, f.Gm.dropHighlight!.Kind);
        if (how == "click")
        {
            f.Press(f.Gm.selectedUnit == null ? Vector2.Zero : f.ScreenOf(at - f.Gm.dragOffset));
            f.Release();
        }
        else f.Release();
        f.Frame();
        Assert.Null(f.Gm.selectedUnit);
        switch (expected)
        {
            case DropKind.Move:
                Assert.Same(u, f.Cell(1, 2).currentUnit);
                Assert.False(f.Cell(0, 0).isOccupied);
                break;
            case DropKind.Merge:
                Assert.True(u == null, "merged away");
                Assert.Equal(SequenceLevel.Level2, twin.currentLevel);
                break;
            case DropKind.Bin:
                Assert.True(u == null, "thrown away");
                Assert.False(f.Cell(0, 0).isOccupied);
                break;
            default:
                Assert.Same(u, f.Gm.returningUnit);
                Assert.Same(u, f.Cell(0, 0).currentUnit);
                break;
        }
    }

    [Fact]
    public void AClickOnAButton_LeavesAClickedUnitHeld_AndADragThatWandersBackHome_StillDrops()
    {
        var f = new MatchFixture();
        f.game.Run(() => f.Gm.StartGame());
        f.Frame(30);
        var u = f.Place(f.s1, 0, 0);
        var home = f.ScreenOfUnit(u);
        f.Press(home);
        f.Release();
        var summon = f.scene.SummonButton.RectTransform.ScreenPosition;
        Assert.True(Engine.UI.UIWorld.Of(f.game).IsOverUI(summon), "the summon button is up");
        f.Press(summon);
        f.Release();
        Assert.Same(u, f.Gm.selectedUnit);
        // Brought back and dropped where it was: home.
        f.MoveTo(home, 40);
        f.Press(home);
        f.Release();
        Assert.Null(f.Gm.selectedUnit);
        f.StepUntil(() => f.Gm.returningUnit == null);

        // A press that goes further than a click's slop and comes back is a drag: its release drops.
        f.Press(home);
        f.MoveTo(home + new Vector2(GameManager.ClickSlop * 3, 0), 5);
        f.MoveTo(home, 5);
        f.Release();
        Assert.Null(f.Gm.selectedUnit);
        Assert.Same(u, f.Cell(0, 0).currentUnit);
    }

    [Fact]
    public void ATapOnTheUIOverAUnit_PicksItAndDropsItBack_AsAlways_RatherThanKeepingItHeld()
    {
        var f = new MatchFixture();
        f.game.Run(() => f.Gm.StartGame());
        f.Frame(30);
        // A unit whose body lies right under the summon button's middle, as one can under a card.
        var summon = f.scene.SummonButton.RectTransform.ScreenPosition;
        var u = f.Place(f.s1, 0, 0);
        var lift = new Vector3(0, 0.9f, 0);
        var ray = f.Camera.ScreenPointToRay(summon);
        Assert.True(WorldPlane.Through(Vector3.UnitY, u.Transform.Position + lift).Raycast(ray, out var enter));
        u.Transform.Position = ray.GetPoint(enter) - lift;
        f.Frame();
        var picks = f.Gm.PickUpCount;
        f.Press(summon);
        Assert.Equal(picks + 1, f.Gm.PickUpCount);
        f.Release();
        Assert.Null(f.Gm.selectedUnit);
        Assert.Same(u, f.Gm.returningUnit);
    }
}
