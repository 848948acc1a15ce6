/*
 * Checks that what is drawn on a crowded board is what a press picks, that pick rays allocate
 * nothing, that the built-in player picks up the unit it means, and that the Fill Board command
 * fills the free cells. DrawnPicture gives the screen points where a unit shows and PickedAt casts
 * the pick ray through them, so drawing and colliders are held against each other. The fixture
 * tests run a frame after placing units and before measuring. The last two classes do their work
 * in a whole GameSession instead.
 */
using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests;

/// <summary>
/// A full board of top-level units, every kind mixed: each unit shows over the ones in front of it, and a
/// press where it is drawn picks it, judged against what the camera draws rather than the colliders.
/// </summary>
public class FullBoardPickTests
{
    /// <summary>Boards: the roster's six kinds in turn from two starting kinds, and a board of the widest look alone.</summary>
    public static TheoryData<string, int, int> Cells()
    {
        // Three boards of 4 x 4 cells give 48 rows, so a failure names one board and one cell.
        var data = new TheoryData<string, int, int>();
        foreach (var board in new[] { "mixed", "mixed from the fourth kind", "all BounceBlaster" })
        {
            for (var c = 0; c < 4; c++)
            {
                for (var r = 0; r < 4; r++) data.Add(board, c, r);
            }
        }
        return data;
    }

    /// <summary>
    /// Empties the fixture's roster and refills it in place, so the board is filled from exactly
    /// the kinds wanted. For "all BounceBlaster" the text after the first four characters is the
    /// unit's name, and Single throws if no definition or more than one has it.
    /// </summary>
    static MatchFixture FullBoardScene(string board)
    {
        var f = new MatchFixture();
        var roster = f.scene.Units.allUnitsData;
        roster.Clear();
        var defs = f.game.Run(static () => ContentLibrary.Default.CreateUnitDefinitions());
        if (board.StartsWith("all ", StringComparison.Ordinal)) roster.Add(defs.Single(d => d.name == board[4..]));
        else roster.AddRange(defs);
        // The board of one kind also starts from index 3, so Fill has to cope with a start past
        // the end of a roster of one. The count of 16 proves that no cell was left empty.
        Assert.Equal(16, f.game.Run(() => FullBoard.Fill(board == "mixed" ? 0 : 3)));
        f.Frame();
        return f;
    }

    /// <summary>
    /// Gives null both when the ray hits nothing and when its first hit, such as the ground,
    /// carries no unit.
    /// </summary>
    static UnitBase? PickedAt(MatchFixture f, Vector2 screen)
    {
        var ray = f.Camera.ScreenPointToRay(screen);
        return f.game.Physics.Raycast(ray, out var hit) ? hit.Collider.GameObject.GetComponent<UnitBase>() : null;
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void EveryUnit_Shows_AndAPressWhereItIsDrawnPicksIt(string board, int column, int row)
    {
        var f = FullBoardScene(board);
        var unit = f.Cell(column, row).currentUnit!;
        var picture = new DrawnPicture(f.game, f.Camera);
        var alone = picture.PointsAlone(unit, 8);
        var visible = picture.VisiblePoints(unit, 8);
        var where = $"{unit.UnitDataSO!.name} on ({column}, {row})";
        // The division is on whole numbers: a unit with 100 points when alone must show at least
        // 33 of them.
        Assert.True(visible.Count >= alone.Count / 3, $"{where}: {visible.Count} of its {alone.Count} points show");

        // Wherever it shows, the pick ray's first hit is this unit, not a neighbour nor the ground.
        var missed = visible.Where(p => !ReferenceEquals(PickedAt(f, p), unit)).ToList();
        // Allows at most one miss in 50. With 120 visible points two misses pass (100 <= 120) and
        // three fail (150), and below 50 points none is allowed.
        Assert.True(missed.Count * 50 <= visible.Count, $"{where}: {missed.Count} of {visible.Count} visible points pick something else, first at {missed.FirstOrDefault()}");

        // A player aims at the middle of what they see: that press picks the unit up.
        f.Press(DrawnPicture.CentreOf(visible));
        Assert.Same(unit, f.Gm.selectedUnit);
    }

    public static TheoryData<string, int> Looks()
    {
        var data = new TheoryData<string, int>();
        foreach (var look in UnitLooks.Names)
        {
            for (var level = 0; level < 3; level++) data.Add(look, level);
        }
        return data;
    }

    // A part outside the pick collider's ball could be seen and never picked.
    [Theory]
    [MemberData(nameof(Looks))]
    public void EveryLook_StaysInsideThePickBall(string look, int level)
    {
        var model = new Engine.Game(1).Run(() => UnitLooks.Build(look, Color.white, level));
        var scale = model.GetComponent<VisualReferenceUpdate>()!.visualScale;
        var renderers = new List<MeshRenderer>();
        // Inactive parts are measured too, so a part that starts hidden must also fit.
        model.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorldMatrix;
            for (var c = 0; c < 8; c++)
            {
                // The three low bits of c choose the sign on each axis, giving the corners of a
                // unit cube: c = 5 is binary 101, so (0.5, -0.5, 0.5). A ball is convex, so when
                // all eight corners are inside it the whole box is.
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                var p = Vector3.Transform(corner, m) * scale;
                var reach = Vector3.Distance(p, UnitTemplates.PickBallCenter);
                Assert.True(reach <= UnitTemplates.PickBallRadius, $"{look} level {level + 1}: {r.GameObject.name} reaches {reach:F2} from the ball's centre");
            }
        }
    }

    [Fact]
    public void AfterAMerge_APressPicksTheUnitWhereOnlyItsNewLookIsDrawn()
    {
        var f = new MatchFixture();
        var twin = f.game.Run(() => ContentLibrary.Default.CreateUnitDefinitions().Single(d => d.name == "TwinBlaster"));
        var target = f.Place(twin, 1, 1, SequenceLevel.Level2);
        var dragged = f.Place(twin, 2, 0, SequenceLevel.Level2);
        f.Frame();
        var picture = new DrawnPicture(f.game, f.Camera);
        // Taken while the target still has its old look; after the merge there is nothing left to
        // compare with.
        var before = picture.PointsAlone(target, 6);

        f.Press(f.ScreenOfUnit(dragged));
        f.DragUnitTo(target.Transform.Position);
        f.Release();
        // The bounce moves the unit, so its picture is taken only after it has ended.
        f.StepUntil(() => !target.isAnimating, what: "the merge bounce ends");
        Assert.Equal(SequenceLevel.Level3, target.currentLevel);

        // The top level's antenna star stands above the old look's antenna.
        var added = picture.PointsAlone(target, 6).Where(p => before.All(q => Vector2.DistanceSquared(p, q) > 1f)).ToList();
        // Assert.All passes on an empty list, so without this check the test could succeed with no
        // new points at all.
        Assert.NotEmpty(added);
        Assert.All(added, p => Assert.Same(target, PickedAt(f, p)));
    }
}

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class LookColliderAllocationTests
{
    [Fact]
    public void PickRaysOverAFullBoard_AllocateNothing()
    {
        var f = new MatchFixture();
        var roster = f.scene.Units.allUnitsData;
        roster.Clear();
        f.game.Run(() => roster.AddRange(ContentLibrary.Default.CreateUnitDefinitions()));
        f.game.Run(() => FullBoard.Fill());
        f.Frame();
        // The rays are made and stored beforehand, so the allocations of LINQ and the array stay
        // out of the measured part.
        var rays = f.Grid.gridCells.Select(c => f.Camera.ScreenPointToRay(f.ScreenOfUnit(c.currentUnit!))).ToArray();
        // The physics world sorts its colliders by layer on the first query after they change.
        f.game.Physics.Raycast(rays[0], out _);
        var hits = 0;
        Assert.Equal(0, Allocations.Of(() =>
        {
            // Reset inside the measured action, so the total is that of one pass however often the
            // action is run.
            hits = 0;
            foreach (var ray in rays)
            {
                if (f.game.Physics.Raycast(ray, out _)) hits++;
            }
        }));
        // Each ray must hit, so the zero was not measured on rays that found nothing.
        Assert.Equal(rays.Length, hits);
    }
}

public class BotAimTests
{
    // The pair's first unit stands behind the widest top-level look, where its middle is hidden.
    [Fact]
    public void OnAFullBoard_TheBuiltInPlayerPicksUpTheUnitItMeans_AndMergesIt()
    {
        var s = new GameSession(new SessionOptions { Seed = 3, InMemoryPrefs = true, StartMatch = true });
        Assert.True(s.StepUntil(() => s.GameSceneUp && LevelManager.Instance!.isPlaying, 120), "the match started");
        var live = new LiveScene(s.Game);
        var defs = live.Units.allUnitsData;
        var bouncer = defs.Single(d => d.name == "BounceBlaster");
        var twin = defs.Single(d => d.name == "TwinBlaster");
        var front = s.Game.Run(() => FullBoard.Place(bouncer, CellAt(live, 0, 0))!);
        // The two Level2 twins are placed before the board is filled with top-level units, which
        // leaves them as the one pair to merge.
        var behind = s.Game.Run(() => FullBoard.Place(twin, CellAt(live, 0, 1), SequenceLevel.Level2)!);
        var partner = s.Game.Run(() => FullBoard.Place(twin, CellAt(live, 3, 3), SequenceLevel.Level2)!);
        s.Game.Run(() => FullBoard.Fill());
        var camera = live.Camera;
        var middle = camera.WorldToScreenPoint(behind.Transform.Position + new Vector3(0, 0.9f, 0));
        // Confirms the premise: a press on the twin's middle would pick the front unit, so a
        // player aiming there would lift the wrong one.
        Assert.True(s.Game.Physics.Raycast(camera.ScreenPointToRay(new Vector2(middle.X, middle.Y)), out var hit) && hit.Collider.GameObject.GetComponent<UnitBase>() == front,
            "the twin's middle is drawn behind the ball in front");

        var bot = new AutoPlayer(s);
        var picked = new HashSet<UnitBase>();
        // Stops as soon as the partner has risen a level, and after 120 steps, or two seconds of
        // play, at the latest.
        for (var i = 0; i < 120 && partner.currentLevel == SequenceLevel.Level2; i++)
        {
            bot.StageInput();
            s.Step(1 / 60f);
            if (live.GameManager.selectedUnit is { } u) picked.Add(u);
        }
        // The set holds each unit that was ever selected, so even a short pick-up of a wrong one
        // fails.
        Assert.Equal(new[] { behind }, picked);
        Assert.Equal(SequenceLevel.Level3, partner.currentLevel);
    }

    /// <summary>
    /// Cells are stored column by column: with four rows, column 3 and row 3 give 3 x 4 + 3 = 15.
    /// </summary>
    static GridCell CellAt(LiveScene live, int column, int row) => live.Grid.gridCells[column * live.Grid.rows + row];
}

public class FillBoardCommandTests
{
    [Fact]
    public void FillBoard_PutsATopLevelUnitOfEveryKindOnEachFreeCell_AndThenHasNothingToDo()
    {
        var s = new GameSession(new SessionOptions { Seed = 3, InMemoryPrefs = true });
        Assert.True(s.StepUntil(() => s.GameSceneUp, 120), "the game scene is up");
        // The board makes its cells in its first frame.
        s.Step(1 / 60f);
        // Puts one Level1 unit on the board first, so that Fill Board meets an occupied cell.
        Assert.True(s.RunDevCommand("Spawn"));
        Assert.True(s.RunDevCommand("Fill Board"));
        var roster = new LiveScene(s.Game).Units;
        var units = roster.activeUnits;
        Assert.Equal(16, units.Count);
        // The spawned unit is still there at its own level, so the command filled around it and
        // did not replace it.
        Assert.Single(units, u => u.currentLevel == SequenceLevel.Level1);
        Assert.All(units.Where(u => u.currentLevel != SequenceLevel.Level1), u => Assert.Equal(SequenceLevel.Level3, u.currentLevel));
        Assert.Equal(roster.allUnitsData.Select(d => d.unitType).Distinct().Count(), units.Select(u => u.SequenceType).Distinct().Count());
        Assert.False(s.RunDevCommand("Fill Board"), "a full board takes no more");
    }
}
