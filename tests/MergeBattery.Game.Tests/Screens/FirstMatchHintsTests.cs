/*
 * Checks the hints that teach summoning, merging and binning in a player's first match: which step
 * shows, where hand and bubble sit, when a hint hides, and what is saved. Started and AtMerge set
 * up a board at a chosen step by writing the done keys before the match begins, then the tests
 * press, drag and release as a player would. Whole sessions, some played by the AutoPlayer, cover
 * restarts and the promise that hints leave the match unchanged. A second class measures the
 * bubbles' places in the shipped scene.
 */
using System.Numerics;
using MergeBattery.Engine.UI;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Screens;

/// <summary>
/// In the allocation collection because AShowingHint_AllocatesNothingPerFrame counts bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public class FirstMatchHintsTests
{
    /// <summary>
    /// Searches inactive objects too, so the hints are found while hidden, and throws when there
    /// are none so that a test stops at the cause.
    /// </summary>
    static FirstMatchHints Hints(Engine.Game game)
    {
        return game.FindObjectOfType<FirstMatchHints>(true) ?? throw new InvalidOperationException("no hints in the scene");
    }

    /// <summary>A match on the test board with energy for many summons; its saved values in <paramref name="folder"/> if given.</summary>
    static (MatchFixture f, FirstMatchHints hints) Started(Action<IPreferenceStore>? before = null, string? folder = null)
    {
        // Order matters: the store is swapped first, then before writes into it, and the match
        // starts last, so the hints see the prepared values from their first frame.
        var f = new MatchFixture();
        if (folder != null) f.game.Prefs = new PreferenceStore(folder, errors: TextWriter.Null);
        before?.Invoke(f.game.Prefs);
        var hud = f.scene.Hud;
        // 200 energy at a starting cost of 10 keeps summons from failing for want of energy.
        hud.GameStartEnergyCount = 200;
        hud.GameStartNeedEnergyToSummon = 10;
        // As Play does: the home screen goes and the match starts.
        f.game.Run(static () => HomeScreenManager.Instance!.StartGame());
        f.Frame();
        return (f, Hints(f.game));
    }

    /// <summary>
    /// Goes from world to screen to canvas units, the space in which PointsFrom and PointsTo are
    /// given.
    /// </summary>
    static Vector2 CanvasOf(MatchFixture f, Vector3 world) => UIUtility.ScreenToCanvas(f.game, f.ScreenOf(world));

    /// <summary>
    /// Allows 4 canvas units, so that rounding on the way between the spaces does not fail a test.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 4f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Takes the first free cell in grid order and throws on a full board.
    /// </summary>
    static GridCell FreeCell(MatchFixture f) => f.Grid.gridCells.First(c => !c.isOccupied);

    /// <summary>
    /// Walks one match through the three steps with real taps and drags. After each action it
    /// checks the flag in the running game and the value read back by a new store on the same
    /// folder, then the step that follows.
    /// </summary>
    [Fact]
    public void EachStep_ShowsInTurn_PointsAtItsTargets_AndEndsOnTheRealAction()
    {
        var folder = Directory.CreateTempSubdirectory("mb-hints-").FullName;
        var (f, hints) = Started(folder: folder);
        var prefs = f.game.Prefs;
        // What a restart would read: a step is on disk as soon as it is done.
        int OnDisk(string key) => new PreferenceStore(folder, errors: TextWriter.Null).GetInt(key);
        Assert.Equal(HintStep.Summon, hints.Step);
        Assert.True(hints.IsShowing);
        Assert.Equal(FirstMatchHints.SummonLine, hints.line!.Value);

        // A tap right under the fingertip, on the hand, still reaches the button.
        f.Frame(20);
        // The offset of 60 is in canvas units and is added before the conversion to screen pixels.
        f.Press(UIUtility.CanvasToScreen(f.game, hints.PointsTo + new Vector2(60, 0)));
        f.Release();
        Assert.Single(f.scene.Units.activeUnits);
        f.game.Run(() => Assert.True(FirstMatchHints.IsDone(HintStep.Summon)));
        Assert.Equal(1, OnDisk(FirstMatchHints.SUMMON_HINT_DONE));
        f.Frame();
        // The step is None although merging is still to be learnt, because a step shows only when
        // the board has something to point at.
        Assert.Equal(HintStep.None, hints.Step);
        Assert.False(hints.IsShowing, "one unit has no twin: nothing to point at yet");

        var first = f.scene.Units.activeUnits[0];
        f.StepUntil(() => !first.isAnimating, 120, "the summon's pop-in ends");
        var free = FreeCell(f);
        // The twin takes the definition of the summoned unit, whichever kind the summon gave, so
        // the pair can merge.
        var twin = f.Place(first.UnitDataSO!, free.x, free.y);
        f.Frame();
        Assert.Equal(HintStep.Merge, hints.Step);
        Assert.Equal(FirstMatchHints.MergeLine, hints.line.Value);
        // The hand points 0.7 above a unit's position, and 0.8 above the bin's further down.
        var ends = new[] { CanvasOf(f, first.Transform.Position + new Vector3(0, 0.7f, 0)), CanvasOf(f, twin.Transform.Position + new Vector3(0, 0.7f, 0)) };
        // Either twin may be the start. The one nearer to PointsFrom is taken as the start, and
        // the hand must then end on the other; two points on the same twin would fail.
        var fromFirst = Vector2.Distance(ends[0], hints.PointsFrom) < Vector2.Distance(ends[1], hints.PointsFrom);
        AssertNear(ends[fromFirst ? 0 : 1], hints.PointsFrom, "the hand starts on one twin");
        AssertNear(ends[fromFirst ? 1 : 0], hints.PointsTo, "and ends on the other");

        // Drags the new twin onto the first unit. The first one survives the merge and is used
        // again below.
        f.Press(f.ScreenOfUnit(twin));
        f.DragUnitTo(first.Transform.Position);
        f.Release();
        f.game.Run(() => Assert.True(FirstMatchHints.IsDone(HintStep.Merge)));
        Assert.Equal(1, OnDisk(FirstMatchHints.MERGE_HINT_DONE));
        f.StepUntil(() => !first.isAnimating, 120, "the merge bounce ends");
        Assert.Equal(HintStep.None, hints.Step);

        // Three units, no twins: the bin, from the lowest-level unit.
        var kinds = new[] { f.s1, f.s2 };
        // The summon may have given either kind, so this picks the one that first is not.
        var other = kinds.First(k => k != first.UnitDataSO);
        var c1 = FreeCell(f);
        var low = f.Place(other, c1.x, c1.y);
        var c2 = FreeCell(f);
        // Same kind as the merged unit but level 3, so it is no twin, and it makes the low unit
        // the cheapest on the board.
        f.Place(first.UnitDataSO!, c2.x, c2.y, SequenceLevel.Level3);
        f.Frame();
        Assert.Equal(HintStep.Bin, hints.Step);
        Assert.Equal(FirstMatchHints.BinLine, hints.line.Value);
        AssertNear(CanvasOf(f, low.Transform.Position + new Vector3(0, 0.7f, 0)), hints.PointsFrom, "the hand starts on the cheapest unit");
        AssertNear(CanvasOf(f, f.scene.Trash.Transform.Position + new Vector3(0, 0.8f, 0)), hints.PointsTo, "and ends on the bin");

        f.Press(f.ScreenOfUnit(low));
        f.DragUnitTo(f.scene.Trash.Transform.Position);
        f.Release();
        // The local still holds its reference, so the comparison is true because a destroyed
        // object equals null. Assert.Null would look at the reference itself and fail.
        Assert.True(low == null, "thrown away");
        f.game.Run(() => Assert.True(FirstMatchHints.IsDone(HintStep.Bin)));
        Assert.Equal(1, OnDisk(FirstMatchHints.BIN_HINT_DONE));
        f.Frame();
        Assert.False(hints.IsShowing);
        // With the three steps done there is nothing left to teach.
        f.game.Run(() => Assert.False(FirstMatchHints.Teaches(f.game)));
        Assert.All(new[] { FirstMatchHints.SUMMON_HINT_DONE, FirstMatchHints.MERGE_HINT_DONE, FirstMatchHints.BIN_HINT_DONE }, k => Assert.Equal(1, prefs.GetInt(k)));
    }

    /// <summary>A match at the merge step: the summon done, two equal units standing.</summary>
    static (MatchFixture f, FirstMatchHints hints, UnitBase a, UnitBase b) AtMerge()
    {
        // With the summon already marked as done, two units of one kind are enough to bring up the
        // merge step.
        var (f, hints) = Started(p => p.SetInt(FirstMatchHints.SUMMON_HINT_DONE, 1));
        var a = f.Place(f.s1, 0, 0);
        var b = f.Place(f.s1, 2, 1);
        f.Frame();
        Assert.Equal(HintStep.Merge, hints.Step);
        return (f, hints, a, b);
    }

    /// <summary>
    /// Teaching and showing are separate answers. With the summon done on the first level the match
    /// still teaches, but the empty board has no twins, so it opens on None.
    /// </summary>
    [Theory]
    // saved level index, steps already done, whether the match teaches, the step it opens on
    [InlineData(0, "", true, HintStep.Summon)]
    [InlineData(1, "", false, HintStep.None)]
    [InlineData(7, "", false, HintStep.None)]
    [InlineData(0, "SUMMON_HINT_DONE", true, HintStep.None)]
    [InlineData(0, "SUMMON_HINT_DONE,MERGE_HINT_DONE,BIN_HINT_DONE", false, HintStep.None)]
    public void OnlyTheFirstLevel_OfAPlayerWithSomethingToLearn_Teaches(int level, string done, bool teaches, HintStep opensOn)
    {
        var (f, hints) = Started(p =>
        {
            // The names in the case are used as the preference keys themselves. Empty entries are
            // dropped, so "" marks nothing as done.
            p.SetInt(GameUsedValues.CURRENT_LEVEL, level);
            foreach (var key in done.Split(',', StringSplitOptions.RemoveEmptyEntries)) p.SetInt(key, 1);
        });
        f.Frame(3);
        f.game.Run(() => Assert.Equal(teaches, FirstMatchHints.Teaches(f.game)));
        Assert.Equal(opensOn, hints.Step);
        Assert.Equal(opensOn != HintStep.None, hints.IsShowing);
    }

    /// <summary>
    /// Bins a unit while the summon hint is up. The bin step is saved as done, yet the current step
    /// stays Summon until its own action happens.
    /// </summary>
    [Fact]
    public void AStepDoneBeforeItsTurn_IsNotTaughtAgain()
    {
        var (f, hints) = Started();
        Assert.Equal(HintStep.Summon, hints.Step);
        var u = f.Place(f.s2, 1, 1);
        f.Press(f.ScreenOfUnit(u));
        f.DragUnitTo(f.scene.Trash.Transform.Position);
        f.Release();
        f.game.Run(() => Assert.True(FirstMatchHints.IsDone(HintStep.Bin)));
        Assert.Equal(HintStep.Summon, hints.Step);

        // Marks the other two steps as done, so no step is left for the three units without a twin
        // placed below.
        f.game.Prefs.SetInt(FirstMatchHints.SUMMON_HINT_DONE, 1);
        f.game.Prefs.SetInt(FirstMatchHints.MERGE_HINT_DONE, 1);
        f.Place(f.s1, 0, 0);
        f.Place(f.s2, 0, 1);
        f.Place(f.s1, 0, 2, SequenceLevel.Level2);
        f.Frame();
        Assert.Equal(HintStep.None, hints.Step);
        Assert.False(hints.IsShowing);
    }

    [Theory]
    // The board in board order (column by column), a cell a letter: a, b, c a first kind's unit of level 1, 2, 3;
    // A, B, C the other kind's; '.' empty. Then the cell the hand starts from, or -1 for no bin hint.
    // Right after the first merge, two units and room to spare: nothing to gain from the bin.
    [InlineData("a......A........", -1)]
    [InlineData("a......B........", -1)]
    // A first-level unit beside a top one: the cheap one goes (the first in board order).
    [InlineData("a......C........", 0)]
    [InlineData(".bA....c........", 2)]
    [InlineData("b......C........", -1)]
    // A unit with a twin is merged, not thrown away.
    [InlineData("a..a...C........", -1)]
    [InlineData("a..a..AC........", 6)]
    // A full board: the cheapest unit without a twin, unless something could still merge.
    [InlineData("cccccccccccccccB", 15)]
    [InlineData("cccccccCCCCCCCBc", 14)]
    [InlineData("ccccccccccccccbb", -1)]
    public void TheBinIsTaught_OnlyWhereItHelps(string board, int from)
    {
        // Summon and merge are marked as done, which leaves the bin as the one step that could
        // show.
        var (f, hints) = Started(p =>
        {
            p.SetInt(FirstMatchHints.SUMMON_HINT_DONE, 1);
            p.SetInt(FirstMatchHints.MERGE_HINT_DONE, 1);
        });
        // One letter for each cell; a string of another length would put units in the wrong places
        // or miss some cells.
        Assert.Equal(board.Length, f.Grid.gridCells.Count);
        var units = new UnitBase?[board.Length];
        for (var i = 0; i < board.Length; i++)
        {
            if (board[i] == '.') continue;
            var kind = char.IsLower(board[i]) ? f.s1 : f.s2;
            // The case of the letter gives the kind and its distance from 'a' the level: 'C'
            // becomes 'c' - 'a' = 2, the third level.
            var level = (SequenceLevel)(char.ToLowerInvariant(board[i]) - 'a');
            // Cells are stored column by column, so index i is column i / rows and row i % rows.
            units[i] = f.Place(kind, i / f.Grid.rows, i % f.Grid.rows, level);
        }
        f.Frame(2);
        // Without a hint there is no unit to compare with, so the test ends here.
        if (from < 0)
        {
            Assert.Equal(HintStep.None, hints.Step);
            Assert.False(hints.IsShowing);
            return;
        }
        // In "a..a..AC........" the two a units are twins and drop out, which leaves A at cell 6
        // as cheaper than C. In "cccccccccccccccB" the many c units do not count as mergeable
        // because they are at the top level, so the bin is taught and B at cell 15 is the
        // cheapest.
        Assert.Equal(HintStep.Bin, hints.Step);
        Assert.True(hints.IsShowing);
        AssertNear(CanvasOf(f, units[from]!.Transform.Position + new Vector3(0, 0.7f, 0)), hints.PointsFrom, "the hand starts on cell " + from);
        // The bubble stays on the wall, off the board and the lane.
        AssertNear(hints.boardBubbleAt, hints.bubble!.RectTransform.Position, "the bubble");
    }

    /// <summary>
    /// Opens the card panel, the pause panel or the end screen over a showing merge hint. The first
    /// two are closed again and the hint must return; an ended match has no way back.
    /// </summary>
    [Theory]
    [InlineData("cards")]
    [InlineData("pause")]
    [InlineData("end")]
    public void TheHintHides_WhileSomethingElseHasTheScreen(string what)
    {
        var (f, hints, _, _) = AtMerge();
        Assert.True(hints.IsShowing);
        switch (what)
        {
            case "cards":
                // Gives the panel three cards to offer, then adds a full bar of XP, which opens
                // it.
                f.scene.PowerUps.powerUps.AddRange(new[] { Cards.Damage(10), Cards.Damage(20), Cards.Damage(30) });
                f.game.Run(() => f.scene.Hud.CurrentXP += f.scene.Hud.maxXP);
                f.StepUntil(() => f.scene.Cards.IsOpen, 60, "the card panel opens");
                break;
            case "pause":
                var panel = f.game.FindObjectOfType<Settings>()!;
                // A press during the panel's own animation would not count, so the tap waits for
                // it to finish.
                f.StepUntil(() => !panel.IsAnimating, 120, "the panel takes taps");
                f.Press(f.parts.PauseButton!.RectTransform.ScreenPosition);
                f.Release();
                f.StepUntil(() => panel.IsShown, 60, "the pause panel opens");
                break;
            default:
                f.game.Run(() => f.Gm.EndGame(false));
                break;
        }
        // Half a second at 60 frames a second lets the hint finish hiding before it is checked.
        f.Frame(30);
        Assert.False(hints.IsShowing, what + " is up");
        if (what == "end") return;
        if (what == "cards") f.scene.Cards.ClosePopUp();
        else f.game.FindObjectOfType<Settings>()!.CloseSettingsCanvas();
        f.StepUntil(() => hints.IsShowing, 120, "the hint comes back once " + what + " has gone");
    }

    /// <summary>
    /// Picks up one twin and holds it over cell (3, 3). The line of text stays, while the hand and
    /// its trail would be in the way of the drag and switch off.
    /// </summary>
    [Fact]
    public void WhileAUnitIsHeld_TheLineStays_AndTheHandStepsAside()
    {
        var (f, hints, a, b) = AtMerge();
        f.Press(f.ScreenOfUnit(a));
        f.DragUnitTo(f.Cell(3, 3).Transform.Position, frames: 10);
        Assert.True(hints.bubble!.GameObject.ActiveSelf);
        Assert.False(hints.hand!.GameObject.ActiveSelf);
        Assert.All(hints.trail, d => Assert.False(d.GameObject.ActiveSelf));
        // Let go away from its twin, so no merge happens: the step is still Merge and the other
        // unit still stands.
        f.Release();
        f.StepUntil(() => hints.hand.GameObject.ActiveSelf, 120, "the hand returns once the unit has settled");
        Assert.Equal(HintStep.Merge, hints.Step);
        Assert.True(b.Exists());
    }

    /// <summary>
    /// Has the bot play 900 frames with unsaved preferences. Summoning and merging mark a step as
    /// done for a person, so the bot must really do both for the missing keys to prove anything.
    /// </summary>
    [Fact]
    public void TheBuiltInPlayer_IsNeverTaught_AndLeavesNoKeySaved()
    {
        var s = new GameSession(new SessionOptions { Seed = 3, InMemoryPrefs = true });
        var bot = new AutoPlayer(s);
        Assert.True(s.StepUntil(() => s.GameSceneUp, 60));
        var hud = s.Game.Run(() => GamePlayScreenManager.Instance!);
        var shown = 0;
        for (var i = 0; i < 900; i++)
        {
            bot.StageInput();
            s.Step(1 / 60f);
            // Ten energy a second on top keeps the bot summoning.
            if (i % 60 == 0) hud.CurrentEnergyCount += 10;
            if (Hints(s.Game).IsShowing) shown++;
        }
        Assert.True(bot.Summons >= 2 && bot.Merges >= 1, $"the bot summoned {bot.Summons} and merged {bot.Merges}");
        Assert.Equal(0, shown);
        foreach (var key in new[] { FirstMatchHints.SUMMON_HINT_DONE, FirstMatchHints.MERGE_HINT_DONE, FirstMatchHints.BIN_HINT_DONE })
        {
            Assert.False(s.Game.Prefs.HasKey(key), key + " was saved");
        }
        // Nor does it meet the kinds for the player.
        foreach (var kind in s.Game.Run(static () => UnitManager.Instance!.allUnitsData)) Assert.False(s.Game.Prefs.HasKey(UnitNameTags.SeenKey(kind)), kind.name + " was named");
    }

    /// <summary>
    /// The same seed and the same taps play the same match whether or not the hints teach: they draw
    /// no random number and catch no tap.
    /// </summary>
    [Fact]
    public void TheSameSeedAndTaps_PlayTheSameMatch_WithOrWithoutHints()
    {
        // Plays one session and sums it up as text, so that two runs can be compared in one assert
        // that shows the difference.
        string Play(bool taught)
        {
            var s = new GameSession(new SessionOptions { Seed = 9, Level = 1 });
            if (!taught)
            {
                // Marking the three steps as done before the scene comes up is what turns teaching
                // off for this run.
                foreach (var key in new[] { FirstMatchHints.SUMMON_HINT_DONE, FirstMatchHints.MERGE_HINT_DONE, FirstMatchHints.BIN_HINT_DONE }) s.Game.Prefs.SetInt(key, 1);
            }
            Assert.True(s.StepUntil(() => s.GameSceneUp, 60));
            var hud = s.Game.Run(static () => GamePlayScreenManager.Instance!);
            var hints = Hints(s.Game);
            var shown = false;
            for (var i = 0; i < 1500; i++)
            {
                // Taps just right of the button's centre, where the SUMMON hand points.
                var at = hud.spawnButton!.RectTransform.ScreenPosition + new Vector2(120, 0);
                // Pressed for one frame in 90, at frames 10, 100, 190 and so on, each followed by
                // a release.
                s.Game.Pointer.Stage(at, i % 90 == 10);
                s.Step(1 / 60f);
                shown |= hints.IsShowing;
            }
            // Guards the comparison: without it, two runs that both showed no hint would pass.
            Assert.Equal(taught, shown);
            var board = string.Join(",", s.Game.Run(static () => GridManager.Instance!).gridCells.Select(c => c.currentUnit == null ? "-" : c.currentUnit.SequenceType + ":" + c.currentUnit.currentLevel));
            // Ends with the next random value. A single extra draw by the hints would change it
            // even if board, energy and kills still agreed.
            return $"{board} energy {hud.CurrentEnergyCount} kills {s.Game.Run(static () => WaveManager.Instance!).CurrentDestroyedEnemies} next {s.Game.Random.Value}";
        }
        Assert.Equal(Play(taught: false), Play(taught: true));
    }

    /// <summary>
    /// Summons once in a file-backed session, then looks at the hints after a scene reload and
    /// again in a second session on the same folder.
    /// </summary>
    [Fact]
    public void ADoneStep_StaysDone_AcrossAReloadAndARestart_WithAFileBackedStore()
    {
        var dir = Directory.CreateTempSubdirectory("hints-prefs-").FullName;
        try
        {
            var first = new GameSession(new SessionOptions { Seed = 4, DataDir = dir });
            Assert.True(first.StepUntil(() => first.GameSceneUp && LevelManager.Instance!.isPlaying, 120));
            first.Step(1 / 60f);
            Assert.Equal(HintStep.Summon, Hints(first.Game).Step);
            var button = first.Game.Run(() => GamePlayScreenManager.Instance!.spawnButton!.RectTransform.ScreenPosition);
            // One frame pressed, one released, and one more for the hints to take in the summon.
            first.Game.Pointer.Stage(button, true);
            first.Step(1 / 60f);
            first.Game.Pointer.Stage(button, false);
            first.Step(1 / 60f);
            first.Step(1 / 60f);
            first.Game.Run(() => Assert.True(FirstMatchHints.IsDone(HintStep.Summon)));

            // A new match in a fresh scene: nothing to teach until there are twins.
            var started = false;
            // The match is started from the load's callback, when the new scene is there. The wait
            // below watches the flag, because the old scene satisfies GameSceneUp as well.
            first.Game.Run(() => SceneLoader.instance!.LoadGameSceneWithBar(() =>
            {
                started = true;
                GameManager.Instance!.StartGame();
            }));
            Assert.True(first.StepUntil(() => started, 300));
            first.Step(1 / 60f);
            Assert.Equal(HintStep.None, Hints(first.Game).Step);

            // The key was written at once: a run that never shuts down still keeps it.
            var again = new GameSession(new SessionOptions { Seed = 4, DataDir = dir });
            Assert.True(again.StepUntil(() => again.GameSceneUp && LevelManager.Instance!.isPlaying, 120));
            again.Step(1 / 60f);
            Assert.True(again.Game.Run(() => FirstMatchHints.Teaches(again.Game)), "merge and bin are still to learn");
            Assert.Equal(HintStep.None, Hints(again.Game).Step);
            Assert.False(Hints(again.Game).IsShowing);
        }
        finally
        {
            // Removes the folder with its contents even when an assert above has failed.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Brings up each step in turn and measures frames in which its hint is on screen.
    /// </summary>
    [Theory]
    [InlineData(HintStep.Summon)]
    [InlineData(HintStep.Merge)]
    [InlineData(HintStep.Bin)]
    public void AShowingHint_AllocatesNothingPerFrame(HintStep shown)
    {
        FirstMatchHints hints;
        MatchFixture f;
        switch (shown)
        {
            case HintStep.Summon:
                (f, hints) = Started();
                break;
            case HintStep.Merge:
                (f, hints, _, _) = AtMerge();
                break;
            default:
                (f, hints) = Started(p =>
                {
                    p.SetInt(FirstMatchHints.SUMMON_HINT_DONE, 1);
                    p.SetInt(FirstMatchHints.MERGE_HINT_DONE, 1);
                });
                // A level 1 unit beside a level 3 one of the other kind, the smallest board here
                // that calls for the bin.
                f.Place(f.s1, 0, 0);
                f.Place(f.s2, 1, 2, SequenceLevel.Level3);
                break;
        }
        // Ten frames first, so that work done once when a hint appears stays out of the
        // measurement.
        f.Frame(10);
        Assert.Equal(shown, hints.Step);
        // Two whole loops of the slowest motion: press, ripple, carry, fade; each run plays them again.
        Assert.Equal(0, Allocations.Of(() => f.Frame((int)(2 * FirstMatchHints.SlidePeriod * 60))));
        // Checked after the measurement as well, since a hint that had hidden itself would
        // allocate nothing and prove nothing.
        Assert.True(hints.IsShowing);
    }
}

/// <summary>Where the first match's bubbles sit in the shipped game: off what they teach about.</summary>
public class FirstMatchHintPlaceTests
{
    [Fact]
    public void TheSummonAndMergeBubbles_SitBetweenTheBoardAndTheBasesHealthBar()
    {
        // Uses the shipped scene rather than the test board, because the distances between board,
        // bubble and health bar are what is tested.
        var s = new GameSession(new SessionOptions { Seed = 1, Headless = true, InMemoryPrefs = true });
        Assert.True(s.StepUntil(() => s.GameSceneUp, 300), "the game scene came up");
        var game = s.Game;
        var live = new LiveScene(game);
        var hints = game.FindObjectOfType<FirstMatchHints>(true)!;
        Assert.True(s.StepUntil(() => hints.Step == HintStep.Summon && hints.IsShowing, 300), "the summon hint shows");
        var cam = game.MainCamera!;
        // Height on the canvas of a world point, so the board's edge can be compared with UI
        // rectangles.
        float CanvasY(Vector3 at)
        {
            var p = cam.WorldToScreenPoint(at);
            return UIUtility.ScreenToCanvas(game, new Vector2(p.X, p.Y)).Y;
        }
        // The board's near edge, and the top of the base's bar.
        var boardBottom = live.Grid.gridCells.Min(c => CanvasY(c.Transform.Position + new Vector3(0, 0, -live.Grid.ySpacing / 2)));
        // Gathers inactive rectangles too, so the bar is found whether or not it is showing.
        var rects = new List<UIRect>();
        game.Run(() => live.Base.GameObject.GetComponentsInChildren(rects, includeInactive: true));
        var bar = rects.First(r => r.GameObject.name == "HealthBar");
        // Position is taken as the rectangle's centre, so half the height up is its top edge.
        var barTop = bar.Position.Y + bar.Size.Y / 2;
        void AssertClear(string step)
        {
            // The bubble must fit in the strip between the two edges; touching either one is
            // allowed.
            var r = hints.bubble!.RectTransform;
            var top = r.Position.Y + r.Size.Y / 2;
            var bottom = r.Position.Y - r.Size.Y / 2;
            Assert.True(top <= boardBottom, $"{step}: the bubble's top {top} is over the board, which ends at {boardBottom}");
            Assert.True(bottom >= barTop, $"{step}: the bubble's foot {bottom} is over the health bar, whose top is {barTop}");
        }
        AssertClear("summon");

        var def = live.Units.allUnitsData[0];
        game.Run(() =>
        {
            // Two units of one kind and level in columns 0 and 3 of row 0 make a pair of twins
            // without going through a summon.
            foreach (var (c, r) in new[] { (0, 0), (3, 0) })
            {
                // Cells are stored column by column, hence column * rows + row.
                var cell = live.Grid.gridCells[c * live.Grid.rows + r];
                var unit = GameObject.Instantiate(def.mainPrefab!, cell.Transform.Position, Quaternion.Identity).GetComponent<UnitBase>()!;
                // Does by hand what puts a unit in play: kind and level are set, the cell is
                // taken, and the unit joins the active list. The cell and the list must agree on
                // it.
                unit.SetupUnit(def, SequenceLevel.Level1);
                cell.Occupy(unit);
                live.Units.activeUnits.Add(unit);
            }
        });
        // The twins are already standing, so once the summon is marked as done the hints move on
        // to the merge step.
        game.Prefs.SetInt(FirstMatchHints.SUMMON_HINT_DONE, 1);
        Assert.True(s.StepUntil(() => hints.Step == HintStep.Merge && hints.IsShowing, 300), "the merge hint shows");
        AssertClear("merge");
    }
}
