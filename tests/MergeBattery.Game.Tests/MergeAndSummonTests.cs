/*
 * Exercises merging, summoning and binning units on the fixture's four by four board. Tests put
 * units on chosen cells with Place, which sets them up without the summon animation, then work the
 * pointer: Press over a unit selects it, DragUnitTo steps frames while it travels and a merge
 * candidate is found, and Release carries out the merge. Summons and binning are called straight
 * on the roster and the bin. Durations are read from the game clock, which moves in whole frames,
 * so the expected ranges leave a few frames of slack.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests;

public class MergeAndSummonTests
{
    const float Frame = MatchFixture.Dt;

    /// <summary>
    /// The candidate is checked before the release, so a drag that missed its target fails here and
    /// not later as a puzzling merge result. After the release the target is the unit that lives
    /// on, and the dragged one is used up.
    /// </summary>
    static void DropOnto(MatchFixture f, UnitBase dragged, UnitBase target)
    {
        f.Press(f.ScreenOfUnit(dragged));
        f.DragUnitTo(target.Transform.Position);
        Assert.Same(target, f.Gm.mergeCandidate);
        f.Release();
    }

    [Fact]
    public void MergingTwoLevel1S2Units_LeavesOneLevel2OnTheTargetsCell_AndFreesTheOther()
    {
        var f = new MatchFixture();
        var a = f.Place(f.s2, 0, 0);
        var b = f.Place(f.s2, 2, 1);
        DropOnto(f, a, b);
        Assert.Equal(SequenceLevel.Level2, b.currentLevel);
        Assert.Equal("Lv.2", b.levelText!.text);
        Assert.EndsWith("_L2", b.CurrentVisual!.GameObject.name);
        Assert.False(f.Cell(0, 0).isOccupied);
        Assert.Same(b, f.Cell(2, 1).currentUnit);
        f.Frame();
        // The frame stepped above lets the destruction take effect. A destroyed object equals null
        // through its own == operator while the C# reference still exists, so Assert.Null would be
        // the wrong test.
        Assert.True(a == null);
        Assert.Single(f.scene.Units.activeUnits);
    }

    /// <summary>
    /// The rows are different levels, equal levels with nothing above (the fixture's definitions
    /// stop at level 3), and equal levels with a next one. Only the last may merge.
    /// </summary>
    [Theory]
    [InlineData(SequenceLevel.Level1, SequenceLevel.Level2, false)]
    [InlineData(SequenceLevel.Level3, SequenceLevel.Level3, false)]
    [InlineData(SequenceLevel.Level2, SequenceLevel.Level2, true)]
    public void Candidates_NeedSameKindAndLevel_AndANextLevel(SequenceLevel mine, SequenceLevel theirs, bool merges)
    {
        var f = new MatchFixture();
        var a = f.Place(f.s1, 0, 0, mine);
        var b = f.Place(f.s1, 1, 1, theirs);
        f.Press(f.ScreenOfUnit(a));
        f.DragUnitTo(b.Transform.Position);
        Assert.Equal(merges, f.Gm.mergeCandidate == b);
    }

    [Fact]
    public void ADefinitionWithTwoLevels_TopsOutAtLv2()
    {
        var f = new MatchFixture();
        // The top level comes from how many stats the definition holds: with two entries, a pair
        // at level 2 has no level 3 to become, though the same pair of a three-level definition
        // would merge.
        var two = f.game.Run(() => MatchFixture.Definition(UnitSequenceType.S4, 2));
        var a = f.Place(two, 0, 0, SequenceLevel.Level2);
        var b = f.Place(two, 1, 1, SequenceLevel.Level2);
        Assert.Equal("Lv.2", a.levelText!.text);
        f.Press(f.ScreenOfUnit(a));
        f.DragUnitTo(b.Transform.Position);
        Assert.Null(f.Gm.mergeCandidate);
    }

    [Fact]
    public void OtherKind_NeverMerges()
    {
        var f = new MatchFixture();
        var a = f.Place(f.s1, 0, 0);
        var b = f.Place(f.s2, 1, 1);
        f.Press(f.ScreenOfUnit(a));
        // Both units are level 1 and have a next level, so the differing kind is the only thing
        // left to rule out the merge.
        f.DragUnitTo(b.Transform.Position);
        Assert.Null(f.Gm.mergeCandidate);
    }

    [Fact]
    public void TwoCandidatesInReach_TheEarlierCellInBoardOrderWins()
    {
        var f = new MatchFixture();
        var dragged = f.Place(f.s1, 3, 3);
        // Board order is column * rows + row, so this cell has index 4 and the other, at column 0
        // and row 1, has index 1. The higher index is placed first, which shows that the cell
        // decides and not the order of placing.
        var later = f.Place(f.s1, 1, 0);
        var earlier = f.Place(f.s1, 0, 1);
        // Hold the dragged unit between the two: both within a wide check radius.
        f.Press(f.ScreenOfUnit(dragged));
        f.DragUnitTo(new Vector3(1, 0, 1));
        // Asked directly, because the 1.5 radius passed here is what brings both units into reach
        // at once.
        var candidate = f.game.Run(() => MergeManager.Instance!.GetMergeCandidate(dragged, f.Cell(3, 3), 1.5f));
        Assert.Same(earlier, candidate);
        _ = later;
    }

    [Fact]
    public void MergeTimeline_LabelEffectsAndShake_FollowTheBounce()
    {
        var f = new MatchFixture();
        var a = f.Place(f.s1, 0, 0);
        var b = f.Place(f.s1, 1, 1);
        var rest = b.Transform.LocalPosition;
        var cam = f.Camera.Transform;
        var camRest = cam.Position;
        DropOnto(f, a, b);
        // The release has already stepped a frame of the merge, so measured times may come out a
        // frame short; the ranges below start one frame early for that.
        var t0 = f.game.Time.Time;
        Assert.True(b.isAnimating);
        Assert.False(b.levelText!.GameObject.ActiveSelf);

        // Steps until the condition holds and returns the game time since the release. The clock
        // only runs forward, so the stages have to be asked for in the order they happen.
        float When(Func<bool> c) { f.StepUntil(c, 300); return f.game.Time.Time - t0; }

        var labelOn = When(() => b.levelText.GameObject.ActiveSelf);
        Assert.InRange(labelOn, 0.125f - Frame, 0.125f + 2 * Frame);
        var top = 0f;
        // The condition runs before each step, so it doubles as a sampler that keeps the highest
        // point of the bounce. The label came on at 0.125 s and the fall ends at 0.375 s, a
        // quarter of a second later.
        var landed = When(() => { top = MathF.Max(top, b.Transform.LocalPosition.Y); return !b.isAnimating; });
        Assert.InRange(landed, 0.375f - Frame, 0.375f + 4 * Frame);
        Assert.InRange(top, rest.Y + 1.9f, rest.Y + 2.4f);
        Assert.Equal(rest.Y, b.Transform.LocalPosition.Y, 0.0001);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.True(b.spawnParticle!.ActiveSelf);
        Assert.True(b.upgradeParticle!.ActiveSelf, "the unscaled delayed call fires with the end of the fall");
        f.StepUntil(() => cam.Position != camRest, 3, "the landing shakes the camera");

        var labelOff = When(() => !b.levelText.GameObject.ActiveSelf);
        Assert.InRange(labelOff - landed, 0.7f - 2 * Frame, 0.7f + 3 * Frame);
        // The label's alpha is back at 1 once it is hidden, so it will be fully visible when next
        // shown.
        Assert.Equal(1f, b.levelText.Alpha);
        // The comparison is exact, so a shake that left even a tiny offset behind would fail here.
        f.StepUntil(() => cam.Position == camRest, 120, "camera back at rest");
    }

    [Fact]
    public void WithTheClockStopped_TheUnscaledStepStillFires_ButTheGameTimeTweensStandStill()
    {
        var f = new MatchFixture();
        var a = f.Place(f.s1, 0, 0);
        var b = f.Place(f.s1, 1, 1);
        DropOnto(f, a, b);
        // Wait for the growth to end (the delayed call starts with the fall), then stop the clock.
        f.StepUntil(() => b.Transform.LocalScale.X >= 1f && b.levelText!.GameObject.ActiveSelf && b.Transform.LocalPosition.Y > 1.5f);
        // The wait above is met by any scale of 1 or more; this one holds out for exactly One, so
        // the clock stops with the growth settled.
        f.StepUntil(() => b.Transform.LocalScale == Vector3.One);
        f.game.Time.timeScale = 0;
        var y = b.Transform.LocalPosition.Y;
        // Thirty frames are half a second, longer than the quarter-second fall, so the delayed
        // step on unscaled time comes due while height, label and animation flag stay frozen.
        f.Frame(30);
        Assert.True(b.upgradeParticle!.ActiveSelf, "the real-time step ran");
        Assert.Equal(y, b.Transform.LocalPosition.Y);
        Assert.True(b.isAnimating);
        Assert.True(b.levelText!.GameObject.ActiveSelf);
        Assert.Equal(1f, b.levelText.Alpha);
        f.game.Time.timeScale = 1;
        f.StepUntil(() => !b.levelText.GameObject.ActiveSelf);
        Assert.False(b.isAnimating);
    }

    [Fact]
    public void AUnitCanBePickedUpWhileItsMergeBounceRuns()
    {
        var f = new MatchFixture();
        var a = f.Place(f.s1, 0, 0);
        var b = f.Place(f.s1, 1, 1);
        DropOnto(f, a, b);
        // Wait until the unit is past half size, then confirm that the bounce still runs, so the
        // press really lands in mid-animation.
        f.StepUntil(() => b.Transform.LocalScale.X > 0.5f);
        Assert.True(b.isAnimating);
        f.Press(f.ScreenOfUnit(b));
        Assert.Same(b, f.Gm.selectedUnit);
    }

    [Fact]
    public void Summon_PopsInOverAQuarterSecond_LandingOnItsCellWithAShake()
    {
        var f = new MatchFixture();
        var roster = f.scene.Units;
        f.game.Run(() => Assert.True(roster.SpawnRandomUnit()));
        // A new unit joins the end of the roster. No frame has been stepped since the summon, so
        // the checks below see the animation's starting state, with a scale of zero.
        var u = roster.activeUnits[^1];
        var cell = f.Grid.GetCellOfUnit(u)!;
        Assert.True(cell.isOccupied);
        Assert.True(u.isAnimating);
        Assert.Equal(SequenceLevel.Level1, u.currentLevel);
        Assert.Equal(Vector3.Zero, u.Transform.LocalScale);
        Assert.True(u.levelText!.GameObject.ActiveSelf);
        var t0 = f.game.Time.Time;
        var top = 0f;
        f.StepUntil(() => { top = MathF.Max(top, u.Transform.Position.Y); return !u.isAnimating; });
        Assert.InRange(f.game.Time.Time - t0, 0.25f - Frame, 0.25f + 4 * Frame);
        Assert.InRange(top, 1.9f, 2.4f);
        Assert.Equal(cell.Transform.Position, u.Transform.Position);
        // After a summon the label goes off with the landing, whereas after a merge it stays for
        // another 0.7 s.
        Assert.False(u.levelText.GameObject.ActiveSelf);
        Assert.True(u.spawnParticle!.ActiveSelf);
        // Taken from the stored rest position, since the camera may already be shaking in the
        // frame of the landing.
        var rest = f.game.Run(() => AddCamStack.Instance!.originalPosition);
        f.StepUntil(() => f.Camera.Transform.Position != rest, 3, "the landing shakes the camera");
        f.StepUntil(() => f.Camera.Transform.Position == rest, 120, "the camera returns to rest");
    }

    [Fact]
    public void Summon_TakesTheLastFreeCell_AndAFullBoardSummonsNothing()
    {
        var f = new MatchFixture();
        // Fills cells 0 to 14 and leaves only column 3, row 3, so the random choice of a cell has
        // one possible result.
        for (var i = 0; i < 15; i++) f.Place(f.s1, i / 4, i % 4);
        f.game.Run(() => Assert.True(f.scene.Units.SpawnRandomUnit()));
        Assert.Same(f.scene.Units.activeUnits[^1], f.Cell(3, 3).currentUnit);
        var count = f.scene.Units.activeUnits.Count;
        f.game.Run(() => Assert.False(f.scene.Units.SpawnRandomUnit()));
        Assert.Equal(count, f.scene.Units.activeUnits.Count);
    }

    [Fact]
    public void BinnedUnit_FreesItsCellForTheNextSummon()
    {
        var f = new MatchFixture();
        // The board is filled with level 3 units so that the level 1 unit summoned later cannot be
        // mistaken for the one that was binned.
        for (var i = 0; i < 16; i++) f.Place(f.s1, i / 4, i % 4, SequenceLevel.Level3);
        var victim = f.Cell(2, 2).currentUnit!;
        f.game.Run(() => f.scene.Trash.DestroyUnit(victim));
        Assert.False(f.Cell(2, 2).isOccupied);
        Assert.DoesNotContain(victim, f.scene.Units.activeUnits);
        f.game.Run(() => Assert.True(f.scene.Units.SpawnRandomUnit()));
        Assert.Equal(SequenceLevel.Level1, f.Cell(2, 2).currentUnit!.currentLevel);
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.2f, true)]   // exactly the radius counts
    [InlineData(1.3f, false)]
    public void Bin_RangeIsInclusive3DDistance(float offset, bool inside)
    {
        var f = new MatchFixture();
        f.scene.Trash.destroyRadius = 1.2f;
        var p = f.scene.Trash.Transform.Position + new Vector3(offset, 0, 0);
        Assert.Equal(inside, f.scene.Trash.IsPositionInRange(p));
        // Straight above the bin the flat distance is 0, yet 1.3 is out of range, so height counts
        // towards the 1.2 radius.
        Assert.False(f.scene.Trash.IsPositionInRange(f.scene.Trash.Transform.Position + new Vector3(0, 1.3f, 0)));
    }

    [Fact]
    public void Roster_RegistersOnce_LabelsByKind_AndListsByDefinition()
    {
        var f = new MatchFixture();
        var roster = f.scene.Units;
        var u = f.Place(f.s1, 0, 0);
        roster.RegisterUnit(u);
        roster.RegisterUnit(u);
        Assert.Single(roster.activeUnits);
        // Both of these are taken off the roster again, so only the first unit remains and the
        // counts below start from one.
        roster.UnregisterUnit(f.Place(f.s2, 1, 1));
        roster.UnregisterUnit(f.Place(f.s2, 1, 1));
        Assert.Single(roster.activeUnits);
        var twin = f.game.Run(() => MatchFixture.Definition(UnitSequenceType.S1, 3));
        var v = f.Place(twin, 2, 2, SequenceLevel.Level2);
        Assert.Single(roster.GetUnitsOfType(f.s1));
        Assert.Single(roster.GetUnitsOfType(twin));
        // Asking for the level 2 unit also lights the label of the level 1 unit from the other
        // definition: labels go by kind alone, while GetUnitsOfType above tells the two
        // definitions apart.
        roster.ShowLevelText(v);
        Assert.True(u.levelText!.GameObject.ActiveSelf, "two definitions of one kind share labels");
    }
}
