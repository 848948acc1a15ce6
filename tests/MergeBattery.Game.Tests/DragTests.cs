/*
 * Drives units with the pointer in a match fixture and checks picking up, following, merging,
 * binning, moving and gliding home. A press sets selectedUnit, dragging moves the unit and may set
 * mergeCandidate, and a release settles the cell at once while returningUnit glides to its place.
 * The tests therefore check cells right after the release and positions only after the glide.
 * Later tests cover the start and end events, allocations during a drag, and random pointer edges
 * that must never leave a unit dragging without a holder.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection side by side, which matters here because
/// Dragging_AllocatesNothingPerFrame measures allocations.
/// </summary>
[Collection(AllocationCollection.Name)]
public class DragTests
{
    [Fact]
    public void PressOnAUnit_PicksItUp_ShowsItsKindsLabels_AndItFollowsAQuarterOfTheGapPerFrame()
    {
        var f = new MatchFixture();
        var a = f.Place(f.s1, 0, 0);
        // Same kind but another level, and far away: its label must still show, while the label of
        // the s2 unit must not.
        var b = f.Place(f.s1, 3, 3, SequenceLevel.Level2);
        var other = f.Place(f.s2, 1, 1);
        f.Press(f.ScreenOfUnit(a));
        Assert.Same(a, f.Gm.selectedUnit);
        Assert.True(a.isDragging);
        Assert.Same(f.Cell(0, 0), f.Gm.originalCell);
        Assert.True(a.levelText!.GameObject.ActiveSelf);
        Assert.True(b.levelText!.GameObject.ActiveSelf, "labels of every level of the kind");
        Assert.False(other.levelText!.GameObject.ActiveSelf);

        // Aim the pointer so the unit's target is 4 to the right; each frame closes a quarter of the gap.
        var target = a.Transform.Position + new Vector3(1, 0, 0);
        var start = a.Transform.Position;
        // The gap is 1, so the first frame moves the unit 0.25. That leaves 0.75, of which the
        // next frame covers a quarter, 0.1875, for 0.4375 in all.
        f.DragUnitTo(target, frames: 1);
        Assert.Equal(start.X + 0.25, a.Transform.Position.X, 0.001);
        // Dragging along X leaves the height as it was.
        Assert.Equal(start.Y, a.Transform.Position.Y, 0.00001);
        f.Frame();
        Assert.Equal(start.X + 0.25 + 0.75 * 0.25, a.Transform.Position.X, 0.001);
    }

    [Fact]
    public void AHeldUnitOverAnotherOfItsKind_StandsThatOnesLabelDown_SoEachSpotReadsAsOneLabel()
    {
        var f = new MatchFixture();
        // Two units of one level in neighbouring cells, plus a higher one far off, separate the
        // label under the held unit from the rest of its kind.
        var held = f.Place(f.s1, 0, 0);
        var twin = f.Place(f.s1, 1, 0);
        var far = f.Place(f.s1, 3, 3, SequenceLevel.Level2);
        f.Press(f.ScreenOfUnit(held));
        f.Frame();
        Assert.True(twin.levelText!.GameObject.ActiveSelf, "a cell away: both labels show");

        f.DragUnitTo(twin.Transform.Position);
        Assert.True(held.levelText!.GameObject.ActiveSelf, "the held unit keeps its own");
        Assert.False(twin.levelText.GameObject.ActiveSelf, "the one under it stands down");
        Assert.True(far.levelText!.GameObject.ActiveSelf, "one far off still shows");

        // Going back over its own cell uncovers the twin, whose label must return while the drag
        // is still on.
        f.DragUnitTo(f.Cell(0, 0).Transform.Position);
        Assert.True(twin.levelText.GameObject.ActiveSelf, "back when the held unit moves off");
        f.Release();
        f.Frame();
        Assert.False(twin.levelText.GameObject.ActiveSelf);
        Assert.False(held.levelText.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReleaseNearAFreeCell_OccupiesItAtOnce_FreesTheOldOne_AndGlidesThere()
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 0, 0);
        f.Press(f.ScreenOfUnit(u));
        var dest = f.Cell(1, 2);
        // The drop is 0.3 off the centre, so the unit has to snap to the cell rather than stay
        // where it was let go.
        f.DragUnitTo(dest.Transform.Position + new Vector3(0.3f, 0, 0));
        f.Release();
        // Occupancy changes on release, before the unit arrives. Code that reads the grid during
        // the glide already sees the new cell taken and the old one free.
        Assert.True(dest.isOccupied);
        Assert.Same(u, dest.currentUnit);
        Assert.False(f.Cell(0, 0).isOccupied);
        Assert.Null(f.Cell(0, 0).currentUnit);
        Assert.Null(f.Gm.selectedUnit);
        // returningUnit covers a glide to a new cell as well as one back home.
        Assert.Same(u, f.Gm.returningUnit);
        Assert.False(u.levelText!.GameObject.ActiveSelf, "release hides every label");
        f.StepUntil(() => f.Gm.returningUnit == null, what: "glide arrives");
        Assert.Equal(dest.Transform.Position, u.Transform.Position);
        Assert.False(u.isDragging);
        // The routine reference must be cleared on arrival, together with returningUnit and
        // isDragging.
        Assert.Null(f.Gm.smoothReturnRoutine);
    }

    [Theory]
    [InlineData("own cell")]
    [InlineData("cell of another kind")]
    [InlineData("cell of another level")]
    [InlineData("far from any cell")]
    public void ReleaseWhereNoFreeCellIsInReach_GlidesHome(string where)
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 0, 0);
        // Two blockers: another kind at the same level, and the same kind at another level. A
        // merge needs both to match, so neither cell can accept the unit.
        f.Place(f.s2, 2, 2);
        f.Place(f.s1, 3, 0, SequenceLevel.Level2);
        var home = f.Cell(0, 0).Transform.Position;
        var drop = where switch
        {
            "own cell" => home + new Vector3(0.2f, 0, 0.1f),
            "cell of another kind" => f.Cell(2, 2).Transform.Position,
            "cell of another level" => f.Cell(3, 0).Transform.Position,
            _ => new Vector3(1, 0, 1),
        };
        f.Press(f.ScreenOfUnit(u));
        // Out and back: a press that never leaves the unit's spot is a click, which keeps it held.
        f.DragUnitTo(new Vector3(1, 0, 1));
        f.DragUnitTo(drop);
        f.Release();
        // The home cell is never given up, so the unit is still registered there while it glides.
        Assert.Same(u, f.Cell(0, 0).currentUnit);
        Assert.Same(u, f.Gm.returningUnit);
        f.StepUntil(() => f.Gm.returningUnit == null);
        Assert.Equal(home, u.Transform.Position);
        // All three units are still active, so the refused drop neither merged nor removed one.
        Assert.Equal(3, f.scene.Units.activeUnits.Count);
    }

    [Fact]
    public void PressDuringAGlide_IsIgnored_AndWorksAfterItArrives()
    {
        var f = new MatchFixture();
        var a = f.Place(f.s1, 0, 0);
        var b = f.Place(f.s2, 3, 3);
        f.Press(f.ScreenOfUnit(a));
        f.DragUnitTo(new Vector3(1, 0, 1));
        f.Release();
        Assert.Same(a, f.Gm.returningUnit);
        // The first unit is still gliding, so this press must not select or drag the second.
        f.Press(f.ScreenOfUnit(b));
        Assert.Null(f.Gm.selectedUnit);
        Assert.False(b.isDragging);
        // Ends the ignored press, so that the one after the glide is a fresh press.
        f.Release();
        f.StepUntil(() => f.Gm.returningUnit == null);
        f.Press(f.ScreenOfUnit(b));
        Assert.Same(b, f.Gm.selectedUnit);
    }

    [Fact]
    public void PressOnGroundOrACell_PicksNothing()
    {
        var f = new MatchFixture();
        f.Place(f.s1, 0, 0);
        // A free cell first, then ground well away from the board; neither may count as a pick-up.
        f.Press(f.ScreenOf(f.Cell(2, 2).Transform.Position));
        Assert.Null(f.Gm.selectedUnit);
        f.Release();
        f.Press(f.ScreenOf(new Vector3(-6, 0, 10)));
        Assert.Null(f.Gm.selectedUnit);
        Assert.Equal(0, f.Gm.PickUpCount);
    }

    [Fact]
    public void AUnitHiddenBehindAnotherCollider_IsNotPicked()
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 1, 1);
        var wall = new GameObject(f.game, "wall");
        // The screen point and its ray are taken before the wall exists, and the press reuses the
        // same point, so the wall is the only thing that changes the result.
        var screen = f.ScreenOfUnit(u);
        var ray = f.Camera.ScreenPointToRay(screen);
        // Stands 3 along the pick ray, in front of the unit. The box is 3 wide and high but only
        // 0.2 thick, so the ray meets it first.
        wall.transform.Position = ray.GetPoint(3f);
        wall.AddComponent<BoxCollider>().size = new Vector3(3, 3, 0.2f);
        f.Press(screen);
        Assert.Null(f.Gm.selectedUnit);
    }

    [Fact]
    public void WhileTheClockIsStopped_ADraggedUnitAndAGlideStandStill()
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 0, 0);
        f.Press(f.ScreenOfUnit(u));
        f.game.Time.timeScale = 0;
        var before = u.Transform.Position;
        // Twenty frames with the pointer elsewhere would show any movement that ignores the time
        // scale.
        f.DragUnitTo(new Vector3(2.3f, 0, 2), frames: 20);
        Assert.Equal(before, u.Transform.Position);
        f.game.Time.timeScale = 1;
        // Closing a quarter of the gap per frame leaves 0.75 to the power of 60, far below the
        // 0.01 allowed.
        f.Frame(60);
        Assert.True(Vector3.Distance(new Vector3(2.3f, 0, 2), u.Transform.Position) < 0.01f);
        f.Release();
        // The point (2.3, 0, 2) is within reach of cell (1, 1), and the unit belongs to that cell
        // as soon as it is released.
        Assert.Same(f.Cell(1, 1), f.Grid.GetCellOfUnit(u));
        // Stopping the clock now catches the glide halfway: it must hold its position and stay
        // registered as returning, then finish once time runs.
        f.game.Time.timeScale = 0;
        var frozen = u.Transform.Position;
        f.Frame(30);
        Assert.Equal(frozen, u.Transform.Position);
        Assert.Same(u, f.Gm.returningUnit);
        f.game.Time.timeScale = 1;
        f.StepUntil(() => f.Gm.returningUnit == null);
    }

    [Fact]
    public void PressAndReleaseInPlace_EndsTheGlideAtOnce_LeavingNoRoutineBehind()
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 0, 0);
        // The first click picks it up and keeps it; the second, in place, drops it home.
        f.Press(f.ScreenOfUnit(u));
        f.Release();
        Assert.Same(u, f.Gm.selectedUnit);
        f.Press(f.ScreenOfUnit(u));
        f.Release();
        Assert.Null(f.Gm.selectedUnit);
        // The unit is already at home, so this glide has no distance to cover but must still clean
        // up after itself.
        f.StepUntil(() => f.Gm.returningUnit == null);
        Assert.Null(f.Gm.smoothReturnRoutine);
        Assert.False(u.isDragging);
    }

    [Fact]
    public void Merge_WinsOverTheBin_AndTheBinWinsOverMoving()
    {
        var f = new MatchFixture();
        // Put the bin on top of cell (1,1) so a drop there is both a merge and a discard.
        f.scene.Trash.Transform.Position = f.Cell(1, 1).Transform.Position;
        // Same kind and level as the unit on (1, 1), so the drop could merge or go in the bin.
        var a = f.Place(f.s1, 0, 0);
        var target = f.Place(f.s1, 1, 1);
        f.Press(f.ScreenOfUnit(a));
        f.DragUnitTo(target.Transform.Position);
        // The candidate is chosen during the drag, before the release that acts on it.
        Assert.Same(target, f.Gm.mergeCandidate);
        f.Release();
        f.Frame();
        // The variable still refers to the unit, so this relies on the engine's own == treating a
        // destroyed object as null; Assert.Null would look at the reference alone.
        Assert.True(a == null, "the dragged unit merged away");
        Assert.Equal(SequenceLevel.Level2, target.currentLevel);
        Assert.False(f.Cell(0, 0).isOccupied);

        // No candidate now: the bin takes it, although cell (1,1)... is occupied and (0,0) is free nearby.
        var b = f.Place(f.s2, 0, 0);
        // The bin now covers (0, 1), a free cell that would otherwise take the move. The unit
        // being gone, with that cell still empty, shows that the bin came first.
        f.scene.Trash.Transform.Position = f.Cell(0, 1).Transform.Position;
        f.Press(f.ScreenOfUnit(b));
        f.DragUnitTo(f.Cell(0, 1).Transform.Position);
        f.Release();
        f.Frame();
        Assert.True(b == null, "discarded");
        Assert.False(f.Cell(0, 1).isOccupied);
        Assert.False(f.Cell(0, 0).isOccupied);
        Assert.DoesNotContain(b, f.scene.Units.activeUnits);
    }

    [Fact]
    public void EndGame_RaisesEveryCall_AndStartGameSetsPlaying()
    {
        var f = new MatchFixture();
        var ends = new List<bool>();
        var starts = 0;
        // Handlers are kept in variables so that the same one can be removed further down.
        Action onStart = () => starts++;
        Action<bool> onEnd = ends.Add;
        f.game.Run(() => GameManager.OnGameStart += onStart);
        f.game.Run(() => GameManager.OnGameEnd += onEnd);
        f.game.Run(() => f.Gm.StartGame());
        Assert.True(f.scene.Level.isPlaying);
        f.game.Run(() => f.Gm.EndGame(true));
        // A second end in a row is raised too, with its own result, which is why the list must
        // read true, then false.
        f.game.Run(() => f.Gm.EndGame(false));
        Assert.False(f.scene.Level.isPlaying);
        Assert.Equal(1, starts);
        Assert.Equal(new[] { true, false }, ends);
        f.game.Run(() => GameManager.OnGameEnd -= onEnd);
        // With the handler removed, another end must leave the list at two entries.
        f.game.Run(() => f.Gm.EndGame(true));
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void Dragging_AllocatesNothingPerFrame()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var f = new MatchFixture();
            var u = f.Place(f.s1, 0, 0);
            f.Place(f.s1, 3, 3);
            f.Press(f.ScreenOfUnit(u));
            // Five frames of dragging run before the count starts, which keeps the pick-up and the
            // first drag frames out of the measurement.
            f.DragUnitTo(new Vector3(1, 0, 1), frames: 5);
            // Created before counting begins, so the list is not measured as part of the drag.
            var complaints = new List<string>();
            var count = FrameBytes.Start();
            f.DragUnitTo(new Vector3(5, 0, 5), frames: 60);
            count.Into(complaints, "the drag");
            return complaints;
        }));
    }

    /// <summary>
    /// The seed fixes the whole sequence of edges, so a failure can be replayed from the seed and
    /// frame in its message.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AStormOfEdgesWithinSingleFrames_NeverLeavesAUnitDragging(int seed)
    {
        var f = new MatchFixture();
        var units = new List<UnitBase>
        {
            f.Place(f.s1, 0, 0), f.Place(f.s1, 1, 0), f.Place(f.s2, 2, 1), f.Place(f.s2, 3, 3),
            f.Place(f.s1, 0, 2, SequenceLevel.Level2), f.Place(f.s2, 1, 3),
        };
        var random = new System.Random(seed);
        var pointer = f.game.Pointer;
        var down = false;
        for (var frame = 0; frame < 600; frame++)
        {
            // Up to three stagings a frame, each of them possibly a whole click, over units, cells or nothing.
            for (var n = random.Next(4); n > 0; n--)
            {
                // Merged or binned units compare equal to null and are left out, since a destroyed
                // unit has no place on screen to aim at.
                var live = units.Where(u => u != null).ToList();
                var at = random.Next(3) switch
                {
                    0 when live.Count > 0 => f.ScreenOfUnit(live[random.Next(live.Count)]),
                    1 => f.ScreenOf(f.Cell(random.Next(4), random.Next(4)).Transform.Position),
                    _ => new Vector2(random.Next(1080), random.Next(1920)),
                };
                // Equal chances of a whole click, a press alone, a release alone and a plain move.
                var (pressed, released) = random.Next(4) switch { 0 => (true, true), 1 => (true, false), 2 => (false, true), _ => (false, false) };
                // Only a lone press or a lone release changes the button state. A whole click
                // leaves it as it was: if it was up before, it is up afterwards.
                down = pressed && !released ? true : released && !pressed ? false : down;
                pointer.Stage(at, down, pressed, released);
            }
            f.game.Step(MatchFixture.Dt);
            foreach (var u in units)
            {
                // The null test must come first, because a destroyed unit may not be asked whether
                // it is dragging.
                if (u == null || !u.isDragging) continue;
                // A dragging unit always has an owner: the selection while it is held, or the
                // glide once it is let go. One with neither would never be set down.
                Assert.True(u == f.Gm.selectedUnit || u == f.Gm.returningUnit, $"seed {seed}, frame {frame}: a unit drags with nothing holding it");
            }
        }

        // Let the queued edges play out (one a frame), then every glide end; a unit a click left held drops
        // at one more click.
        pointer.Stage(Vector2.Zero, false, pressed: false, released: true);
        for (var i = 0; i < 64; i++) f.game.Step(MatchFixture.Dt);
        if (f.Gm.selectedUnit != null)
        {
            // With the button up, a unit can only still be selected because a click kept it, not
            // because of a press that is still down.
            Assert.Equal(GameManager.Hold.Click, f.Gm.Holding);
            f.Press(new Vector2(540, 1500));
            f.Release();
        }
        Assert.False(pointer.IsDown);
        f.StepUntil(() => f.Gm.selectedUnit == null && f.Gm.returningUnit == null, what: "every glide over");
        foreach (var u in units.Where(u => u != null))
        {
            Assert.False(u.isDragging, $"seed {seed}: a unit is left dragging once the pointer is up");
            // Every surviving unit must also be in a cell, so that none is left on the board
            // without the grid knowing of it.
            Assert.Contains(f.Grid.gridCells, c => c.currentUnit == u);
        }
    }
}
