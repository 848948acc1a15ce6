/*
 * Checks that the light shown while a unit is dragged foretells what letting go then does, and
 * that the bin's lid and puff follow the drag. The tests build a fresh MatchFixture, press on a
 * unit at cell (0,0), drag it to a world position and then look at the highlight, the bin or the
 * memory used. The press has to come before the drag, and the highlight has to be read before the
 * release, which puts it out. The outcome is worked out by a helper from cells, levels and the
 * unit's existence, never from the highlight, so the two can disagree.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests;

/// <summary>
/// Classes that name the same xUnit collection don't run in parallel with each other, which keeps
/// their work out of the allocation count taken below.
/// </summary>
[Collection(AllocationCollection.Name)]
public class DropHighlightTests
{
    // The held unit starts on (0,0); an equal unit of its level waits on (2,0), one of its kind a
    // level up on (3,1), another kind on (2,2); (1,2) is free.
    [Theory]
    [InlineData("free cell", SequenceLevel.Level1, DropKind.Move, null)]
    [InlineData("edge of a free cell", SequenceLevel.Level1, DropKind.FlyBack, null)]
    [InlineData("equal unit", SequenceLevel.Level1, DropKind.Merge, "Lv.2")]
    [InlineData("equal unit", SequenceLevel.Level2, DropKind.Merge, "Max")]
    [InlineData("equal unit", SequenceLevel.Level3, DropKind.FlyBack, null)]
    [InlineData("its kind a level up", SequenceLevel.Level1, DropKind.FlyBack, null)]
    [InlineData("unequal unit", SequenceLevel.Level1, DropKind.FlyBack, null)]
    [InlineData("bin", SequenceLevel.Level1, DropKind.Bin, null)]
    [InlineData("bin over a free cell", SequenceLevel.Level1, DropKind.Bin, null)]
    [InlineData("far away", SequenceLevel.Level1, DropKind.FlyBack, null)]
    public void TheHighlight_ShowsWhatTheReleaseThenDoes(string where, SequenceLevel held, DropKind expected, string? label)
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 0, 0, held);
        var equal = f.Place(f.s1, 2, 0, held);
        // There is no step up from Level3 here, so in that row this is one more unit of the held
        // level.
        var levelUp = f.Place(f.s1, 3, 1, held == SequenceLevel.Level3 ? held : held + 1);
        var other = f.Place(f.s2, 2, 2, held);
        var free = f.Cell(1, 2).Transform.Position;
        if (where == "bin over a free cell") f.scene.Trash.Transform.Position = free;
        // A drop 0.3 from the free cell's centre moves the unit, while one at (0.7, 0.3), about
        // 0.76 away, flies back, so a cell's reach must end between the two.
        var drop = where switch
        {
            "free cell" => free + new Vector3(0.3f, 0, 0),
            "edge of a free cell" => free + new Vector3(0.7f, 0, 0.3f),
            "equal unit" => equal.Transform.Position,
            "its kind a level up" => levelUp.Transform.Position,
            "unequal unit" => other.Transform.Position,
            "bin" or "bin over a free cell" => f.scene.Trash.Transform.Position,
            _ => new Vector3(1, 0, 1),
        };
        // A merge is recognised by a changed level on a unit that stayed behind, so the levels are
        // noted before anything is dropped.
        var levelsBefore = new[] { equal.currentLevel, levelUp.currentLevel, other.currentLevel };
        var h = f.Gm.dropHighlight!;

        f.Press(f.ScreenOfUnit(u));
        f.DragUnitTo(drop);
        // Kind and tile position are copied now because the release below clears the highlight.
        var shown = h.Kind;
        var tileLit = h.tile!.GameObject.ActiveSelf;
        var tileAt = h.tile.Transform.Position;
        Assert.Equal(expected, shown);
        Assert.Equal(expected is DropKind.Move or DropKind.Merge, tileLit);
        Assert.Equal(expected == DropKind.Bin, h.binGlow!.GameObject.ActiveSelf);
        Assert.Equal(label != null, h.resultLabel!.GameObject.ActiveSelf);
        if (label != null) Assert.Equal(label, h.resultLabel.text);

        f.Release();
        f.Frame();
        Assert.Equal(shown, Observed(f, u, new[] { equal, levelUp, other }, levelsBefore));
        if (tileLit)
        {
            // The lit tile is where the unit went, or where the merged unit stands.
            var landed = shown == DropKind.Move ? f.Grid.GetCellOfUnit(u)!.Transform.Position : drop;
            Assert.Equal(landed.X, tileAt.X, 0.001);
            Assert.Equal(landed.Z, tileAt.Z, 0.001);
        }
        Assert.False(h.tile.GameObject.ActiveSelf || h.binGlow.GameObject.ActiveSelf || h.resultLabel.GameObject.ActiveSelf, "release puts the light out");
    }

    /// <summary>What the release did, read from the board alone.</summary>
    static DropKind Observed(MatchFixture f, UnitBase u, UnitBase[] others, SequenceLevel[] levelsBefore)
    {
        // The caller passes a real reference, so u == null holds only once the engine counts the
        // unit as destroyed. The order matters: home cell, then another cell, then a changed
        // level, and only what is left over can be the bin.
        if (u != null && f.Cell(0, 0).currentUnit == u) return DropKind.FlyBack;
        if (u != null && f.Grid.GetCellOfUnit(u) != null) return DropKind.Move;
        for (var i = 0; i < others.Length; i++)
        {
            if (others[i].currentLevel != levelsBefore[i]) return DropKind.Merge;
        }
        Assert.True(u == null, "the unit is neither on the board nor merged, so the bin took it");
        return DropKind.Bin;
    }

    [Fact]
    public void DraggingOverCellsUnitsAndTheBin_AllocatesNothing()
    {
        var f = new MatchFixture();
        var u = f.Place(f.s1, 0, 0);
        var equal = f.Place(f.s1, 2, 0);
        f.Press(f.ScreenOfUnit(u));
        // One stop for each outcome: move, merge, bin and fly back. The array is built out here so
        // that it isn't counted.
        var stops = new[] { f.Cell(1, 2).Transform.Position, equal.Transform.Position, f.scene.Trash.Transform.Position, new Vector3(1, 0, 1) };
        // A first round lets anything created once, on first use, be created before the counting
        // starts.
        foreach (var p in stops) f.DragUnitTo(p, frames: 5);
        // Each run goes round the same stops again.
        Assert.Equal(0, Allocations.Of(() =>
        {
            foreach (var p in stops) f.DragUnitTo(p, frames: 30);
        }));
    }

    [Fact]
    public void TheBinLid_OpensWhileAUnitWouldBeThrownAway_ClosesWhenItLeaves_AndAThrowAwayPuffs()
    {
        var f = new MatchFixture();
        var bin = f.scene.Trash;
        var u = f.Place(f.s1, 0, 0);
        f.Press(f.ScreenOfUnit(u));
        f.DragUnitTo(bin.Transform.Position);
        Assert.Equal(1f, bin.LidOpen);
        // Back over its own cell the unit is no longer over the bin, so the lid has to shut fully
        // within the frames of one drag, and no puff may have started.
        f.DragUnitTo(f.Cell(0, 0).Transform.Position);
        Assert.Equal(0f, bin.LidOpen);
        Assert.False(bin.puff!.GameObject.ActiveSelf);
        f.DragUnitTo(bin.Transform.Position);
        f.Release();
        Assert.True(u == null, "thrown away");
        Assert.True(bin.puff.IsPlaying);
        // Sixty frames are enough for both the lid and the puff to finish; the puff object is only
        // switched off, not destroyed.
        f.Frame(60);
        Assert.Equal(0f, bin.LidOpen);
        Assert.False(bin.puff.GameObject.ActiveSelf, "the puff ends and waits for the next one");
    }
}
