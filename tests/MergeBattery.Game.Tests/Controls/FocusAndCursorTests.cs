using System.Numerics;
using MergeBattery.Controls;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests.Controls;

/// <summary>The focus on screens and panels, the board cursor, and how keys, pads and the mouse hand over to each other.</summary>
public class FocusAndCursorTests
{
    static UIFocus Focus(KeysScene k) => UIFocus.Of(k.Game);

    [Fact]
    public void OnThePausePanel_TheFocusStartsOnResume_MovesByArrowAndTab_AndSlidesASlider()
    {
        var k = new KeysScene();
        var panel = k.Game.FindObjectOfType<Settings>()!;
        k.Tap(Key.Escape);
        k.Until(() => panel.IsShown && !panel.IsAnimating, 60, "paused");
        // The first key on the panel shows the ring on its first button.
        k.Tap(Key.Down);
        var f = Focus(k);
        Assert.True(f.visible);
        Assert.NotNull(f.focused);
        k.Frame();
        // Every control the panel shows, and nothing under its backdrop.
        var seen = new HashSet<Selectable>();
        for (var i = 0; i < 20; i++)
        {
            seen.Add(f.focused!);
            k.Tap(Key.Tab);
        }
        Assert.Contains(panel.ResumeButton!, seen);
        Assert.Contains(panel.MusicVolumeSlider!, seen);
        Assert.Contains(panel.HapticImpactToggle!, seen);
        Assert.DoesNotContain(k.Live.SummonButton, seen);
        Assert.Contains(k.Game.FindObjectOfType<ControlsPanel>()!.openButton!, seen);
        // All of the panel's own controls that show, and none besides.
        var shown = new List<Selectable>();
        panel.SettingsBg!.GameObject.GetComponentsInChildren(shown);
        Assert.Equal(shown.Where(c => c.IsInteractable()).ToHashSet(), seen);
        // Shift+Tab goes back the way Tab came.
        var here = f.focused;
        k.Tap(Key.Tab);
        k.devices.Hold(Key.LeftShift, true);
        k.Tap(Key.Tab);
        k.devices.Hold(Key.LeftShift, false);
        Assert.Same(here, f.focused);

        // Up from resume, on to the slider: left and right slide it, a tenth a step.
        f.focused = panel.SoundVolumeSlider;
        var before = panel.SoundVolumeSlider!.Value;
        k.Tap(Key.Left);
        Assert.Equal(before - 0.1f, panel.SoundVolumeSlider.Value, 3);
        Assert.Same(panel.SoundVolumeSlider, f.focused);
        k.Tap(Key.Up);
        Assert.Same(panel.MusicVolumeSlider, f.focused);
    }

    [Fact]
    public void TheRingAndTheCursor_ShowOnceAKeyIsUsed_AndGoAtAMousePress()
    {
        var k = new KeysScene();
        var cursor = k.Cursor;
        Assert.False(cursor.Shown);
        k.Tap(Key.Right);
        Assert.True(cursor.Shown);
        Assert.Equal((2, 1), (cursor.column, cursor.row));
        Assert.False(Focus(k).visible, "no ring on the board");
        k.s.session.Input.MouseUsed();
        k.Frame();
        Assert.False(cursor.Shown);
        // Paused with a click: no ring on the panel until the next key.
        k.s.Tap(k.Game.FindObjectOfType<Settings>()!.PausedButton!);
        k.Frame(30);
        Assert.True(k.Game.FindObjectOfType<Settings>()!.IsShown);
        Assert.False(Focus(k).visible);
        k.Tap(Key.Tab);
        Assert.True(Focus(k).visible);
        Assert.False(cursor.Shown);
    }

    [Theory]
    // From (1, 1): steps, then where the cursor ends (column, row, or "bin").
    [InlineData("Left Left Left", "0 1")]
    [InlineData("Up Up Up Up", "1 3")]
    [InlineData("Right Right Right", "bin")]
    [InlineData("Right Right Down Down", "bin")]
    [InlineData("Right Right Right Left", "3 0")]
    [InlineData("Right Right Right Up Down Down", "bin")]
    [InlineData("D D S", "3 0")]
    public void TheCursor_StaysOnTheBoard_AndReachesTheBinPastItsNearRightCorner(string steps, string end)
    {
        var k = new KeysScene();
        foreach (var step in steps.Split(' ')) k.Tap(Enum.Parse<Key>(step));
        var c = k.Cursor;
        Assert.Equal(end, c.onBin ? "bin" : $"{c.column} {c.row}");
    }

    [Fact]
    public void AHeldDirection_RepeatsAfterAPause_AndTheStickMovesToo()
    {
        var k = new KeysScene();
        var c = k.Cursor;
        c.column = 0;
        k.devices.Hold(Key.Up, true);
        k.Tap(Key.Up);
        Assert.Equal(2, c.row);
        // Held: no second step before the repeat delay, then one every repeat period.
        k.Frame((int)(PlayerInput.RepeatDelay * 60) - 2);
        Assert.Equal(2, c.row);
        k.Frame(3);
        Assert.Equal(3, c.row);
        k.devices.Hold(Key.Up, false);
        k.Frame();
        k.devices.padPlugged = true;
        k.devices.stick = new Vector2(0.9f, 0.1f);
        k.Frame();
        Assert.Equal(1, c.column);
        k.devices.stick = new Vector2(0.4f, 0);
        k.Frame(5);
        Assert.Equal(1, c.column);
        k.devices.stick = Vector2.Zero;
        k.Frame();
        k.devices.stick = new Vector2(0, 0.8f);
        k.Frame();
        Assert.Equal(2, c.row);
    }

    [Fact]
    public void UnpluggingThePad_DropsNothingHeld_AndAPadPluggedInMidMatchWorksAtOnce()
    {
        var k = new KeysScene();
        var u = k.Place(0, 1, 1);
        k.Tap(PadButton.A);
        Assert.Same(u, k.Live.GameManager.selectedUnit);
        k.devices.padPlugged = false;
        k.Frame(30);
        Assert.Same(u, k.Live.GameManager.selectedUnit);
        Assert.True(u.isDragging);
        // Plugged back in (or another pad): the next press goes on where the last left off.
        k.Tap(PadButton.DpadRight);
        k.Tap(PadButton.A);
        Assert.Null(k.Live.GameManager.selectedUnit);
        Assert.Same(u, k.Live.Grid.gridArray[2, 1]!.currentUnit);
    }

    [Fact]
    public void KeysAndAPad_AllocateNothingPerFrame_OnTheBoardAndOnAPanel()
    {
        // The match scene without enemies, so nothing but the input can allocate.
        var f = new MatchFixture();
        var devices = new TestDevices { padPlugged = true };
        f.game.Input = devices;
        var input = new PlayerInput(f.game);
        f.game.Run(() => f.Gm.StartGame());
        f.Place(f.s1, 1, 1);
        f.Place(f.s2, 2, 2);
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                input.Stage();
                f.game.Step(MatchFixture.Dt);
            }
        }
        // A unit held by the cursor, carried over free cells, a unit of another kind and the bin.
        devices.Tap(Key.Space);
        Frames(1);
        Key[] round = [Key.Right, Key.Up, Key.Left, Key.Down, Key.Right, Key.Right, Key.Right, Key.Left, Key.Left, Key.Left];
        var pad = new Dictionary<Key, PadButton> { [Key.Right] = PadButton.DpadRight, [Key.Left] = PadButton.DpadLeft, [Key.Up] = PadButton.DpadUp, [Key.Down] = PadButton.DpadDown };
        void Round()
        {
            foreach (var key in round)
            {
                devices.Tap(key);
                Frames(5);
                devices.Tap(pad[key]);
                Frames(5);
            }
        }
        Round();
        Assert.Equal(0, Allocations.Of(Round));
        Assert.NotNull(f.Gm.selectedUnit);

        // The pause panel: the ring walks its buttons.
        devices.Tap(Key.Escape);
        Frames(60);
        Assert.True(f.game.FindObjectOfType<Settings>()!.IsShown);
        // Made once: the measured walk must not count its own list.
        Key[] walk = [Key.Tab, Key.Down, Key.Up, Key.Tab, Key.Right, Key.Left];
        void Walk()
        {
            foreach (var key in walk)
            {
                devices.Tap(key);
                Frames(3);
            }
        }
        Walk();
        Assert.Equal(0, Allocations.Of(Walk));
        Assert.True(UIFocus.Of(f.game).visible);
    }
}
