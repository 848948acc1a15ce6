/*
 * Plays each mouse operation twice, once with keys and once with a pad, and checks the game state
 * it leaves behind. Operations feeds operation and device pairs to the theory, whose switch sets
 * up the board or screen, presses actions through Do and asserts on the grid, the manager or the
 * panels. KeysScene steps the frames, so each result is read only after the presses have been
 * staged and stepped. A separate fact checks the default binding table that those presses are
 * looked up in.
 */
using MergeBattery.Controls;

namespace MergeBattery.Game.Tests.Controls;

/// <summary>
/// What the mouse does, done with keys alone and with a pad alone, through the default bindings of the
/// action list: each row is one thing a player does with the pointer, played for real on both devices.
/// </summary>
public class EveryWayToPlayTests
{
    /// <summary>
    /// Each name must match a case label in the theory's switch exactly, because an unknown one
    /// ends in the ArgumentException there. Eleven operations on two devices give 22 rows.
    /// </summary>
    public static TheoryData<string, string> Operations()
    {
        var data = new TheoryData<string, string>();
        foreach (var op in new[] { "move to a free cell", "merge onto a twin", "drop where it cannot go", "throw the held unit in the bin", "throw the unit under the cursor in the bin", "summon", "pause and resume", "back closes the pause panel", "choose a card", "press PLAY on the home screen", "next level on the win screen" })
        {
            data.Add(op, "keys");
            data.Add(op, "pad");
        }
        return data;
    }

    /// <summary>Presses the action's first default key, or its pad button; a card's shortcut on a pad is the focused card pressed.</summary>
    static void Do(KeysScene k, string device, InputAction action, int thenFrames = 2)
    {
        var info = InputActions.Of(action);
        // Going through the binding table means that a changed default is followed here without an
        // edit. On a pad, an action with no button of its own falls back to the Press button, so
        // Card1 only works while the first card has the focus.
        if (device == "keys") k.Tap(info.Key.Key, thenFrames);
        else k.Tap(info.Pad != PadButton.None ? info.Pad : InputActions.Of(InputAction.Press).Pad, thenFrames);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void WhatTheMouseDoes_KeysAndAPadDoToo(string operation, string device)
    {
        // The home screen row must begin before any match; the others need one already running.
        var k = new KeysScene(startMatch: operation is not ("press PLAY on the home screen"));
        var live = k.Live;
        var gm = live.GameManager;
        var grid = live.Grid;
        switch (operation)
        {
            case "move to a free cell":
                {
                    // The cursor starts on (1, 1), so a unit placed there can be picked up without
                    // moving first.
                    var u = k.Place(0, 1, 1);
                    Do(k, device, InputAction.PickDrop);
                    Assert.Same(u, gm.selectedUnit);
                    Assert.Equal(GameManager.Hold.Cursor, gm.Holding);
                    // One step right and one up takes the cursor from (1, 1) to (2, 2), the cell
                    // checked below.
                    Do(k, device, InputAction.CursorRight);
                    Do(k, device, InputAction.CursorUp);
                    Do(k, device, InputAction.PickDrop);
                    Assert.Null(gm.selectedUnit);
                    Assert.Same(u, grid.gridArray[2, 2]!.currentUnit);
                    Assert.False(grid.gridArray[1, 1]!.isOccupied);
                    break;
                }
            case "merge onto a twin":
                {
                    k.Place(0, 1, 1);
                    // The arguments are kind, column, row: the same kind at (0, 1), one step left
                    // of the cursor.
                    var twin = k.Place(0, 0, 1);
                    Do(k, device, InputAction.PickDrop);
                    Do(k, device, InputAction.CursorLeft);
                    Do(k, device, InputAction.PickDrop);
                    // The unit that stood on the cell survives and gains the level; the carried
                    // one gives up its cell and leaves the active list, which the wait below
                    // allows up to 60 frames for.
                    Assert.Equal(SequenceLevel.Level2, twin.currentLevel);
                    Assert.False(grid.gridArray[1, 1]!.isOccupied);
                    k.Until(() => live.Units.activeUnits.Count == 1, 60, "one unit left");
                    break;
                }
            case "drop where it cannot go":
                {
                    var u = k.Place(0, 1, 1);
                    // Kind 1 on (1, 2) blocks the cell above: it is neither free nor a twin to
                    // merge with.
                    k.Place(1, 1, 2);
                    Do(k, device, InputAction.PickDrop);
                    Do(k, device, InputAction.CursorUp);
                    Do(k, device, InputAction.PickDrop);
                    Assert.Same(u, gm.returningUnit);
                    // The unit keeps its old cell while it glides back, so nothing else can count
                    // that cell as free in the meantime.
                    Assert.Same(u, grid.gridArray[1, 1]!.currentUnit);
                    k.Until(() => gm.returningUnit == null, 120, "home again");
                    break;
                }
            case "throw the held unit in the bin":
            case "throw the unit under the cursor in the bin":
                {
                    k.Place(0, 1, 1);
                    var thrown = 0;
                    k.Game.Run(() => Trash.OnUnitThrownAway += () => thrown++);
                    // Only the held row picks the unit up first. In the other row nothing is
                    // selected, and Bin acts on the unit under the cursor at (1, 1).
                    if (operation.Contains("held")) Do(k, device, InputAction.PickDrop);
                    Do(k, device, InputAction.Bin);
                    // Counting calls rather than setting a flag also catches a throw that is
                    // reported twice.
                    Assert.Equal(1, thrown);
                    Assert.False(grid.gridArray[1, 1]!.isOccupied);
                    Assert.Null(gm.selectedUnit);
                    break;
                }
            case "summon":
                {
                    live.State.Energy = 100;
                    Do(k, device, InputAction.Summon, thenFrames: 3);
                    Assert.Single(live.Units.activeUnits);
                    break;
                }
            case "pause and resume":
            case "back closes the pause panel":
                {
                    var panel = k.Game.FindObjectOfType<Settings>()!;
                    Do(k, device, InputAction.Pause);
                    Assert.True(panel.IsShown);
                    // The clock is checked only once the opening animation is over; the panel must
                    // therefore animate to its end even though the match stops.
                    k.Until(() => !panel.IsAnimating, 60, "paused");
                    Assert.Equal(0, k.Game.Time.timeScale);
                    Do(k, device, operation.StartsWith("back") ? InputAction.Back : InputAction.Pause);
                    // Time runs again within the two frames after the press, without waiting for
                    // the panel to finish hiding.
                    Assert.Equal(1, k.Game.Time.timeScale);
                    k.Until(() => !panel.IsShown, 60, "resumed");
                    break;
                }
            case "choose a card":
                {
                    live.Hud.CurrentXP = 100;
                    k.Until(() => live.Cards.IsOpen, 60, "the cards are up");
                    // The cards count as open before this wait; the extra 90 frames come before
                    // the choice is pressed.
                    k.Frame(90);
                    Do(k, device, InputAction.Card1);
                    Assert.False(live.Cards.AcceptsChoice);
                    // Chosen cards are numbered from zero, so Card1 gives 0.
                    Assert.Equal(0, live.State.ChosenCard);
                    break;
                }
            case "press PLAY on the home screen":
                {
                    Assert.False(live.Level.isPlaying);
                    Do(k, device, InputAction.Press);
                    k.Until(() => live.Level.isPlaying, 120, "the match started");
                    break;
                }
            case "next level on the win screen":
                {
                    var level = k.s.session.LevelNumber;
                    k.Game.Run(() => gm.EndGame(true));
                    var win = k.Game.FindObjectOfType<WinScreenManager>()!;
                    // An enabled button is not enough: the container must also have grown to
                    // nearly full size. The 0.99 leaves room for a scale that stops just short of
                    // 1.
                    k.Until(() => win.FirstButton!.Enabled && win.buttonContainer!.transform.LocalScale.X > 0.99f, 600, "the buttons are on");
                    Do(k, device, InputAction.Press);
                    // All three must hold in the same frame, so a scene that is up but still on
                    // the old level, or not yet playing, does not pass.
                    k.Until(() => k.s.session.GameSceneUp && live.Level.isPlaying && k.s.session.LevelNumber == level + 1, 600, "the next level plays");
                    break;
                }
            default:
                throw new ArgumentException(operation);
        }
    }

    [Fact]
    public void EveryAction_HasADefaultKey_AndEveryOneButTheCardShortcutsAPadButton_AndTheDefaultsClashNowhere()
    {
        var b = new Bindings();
        foreach (var a in InputActions.All)
        {
            Assert.False(a.Key.IsNone, a.Name + " has no key");
            // Card shortcuts may lack a pad button because the focused card can be pressed
            // instead.
            var shortcut = a.Action is InputAction.Card1 or InputAction.Card2 or InputAction.Card3;
            Assert.True(shortcut || a.Pad != PadButton.None, a.Name + " has no pad button");
            for (var s = 0; s < Bindings.KeySlots; s++)
            {
                var chord = b.Key(a.Action, s);
                // An empty slot has no chord to test, and the first slot of Back is exempt; its
                // other slots are still checked.
                if (chord.IsNone || a.Action == InputAction.Back && s == 0) continue;
                // A null refusal means that the action could be given this chord again without
                // clashing with another one.
                Assert.Null(b.KeyRefusal(a.Action, s, chord));
            }
            if (a.Pad != PadButton.None) Assert.Null(b.PadRefusal(a.Action, a.Pad));
        }
        // The comparison is ordered, so the list must hold each enum value once, in ascending
        // order of value.
        Assert.Equal(Enum.GetValues<InputAction>(), InputActions.All.Select(a => a.Action));
    }
}
