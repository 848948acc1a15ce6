/*
 * Tests keyboard and pad input at two levels. The window tests run the whole program through Shot
 * with a scripted key or click, then count pixels of a telltale yellow in the screenshot, each
 * time against a second run without the key. The remaining tests stay in this process: they
 * compare the key and button numbers with raylib's, keep the developer keys apart from the default
 * bindings, and step a parsed script frame by frame to see what the pad reports.
 */
using MergeBattery.Controls;
using MergeBattery.Input;

namespace MergeBattery.Tests;

/// <summary>Keys and pads in the real window: the cursor and the focus ring are drawn once a key is used, and only then.</summary>
[Collection("window")]
public class InputWindowTests
{
    // A seed whose first two summons stand off the cell the cursor frames, so no unit's yellow is taken for the cursor.
    const int Seed = 6;
    /// <summary>
    /// Built with the same seed that Shot passes to the program, so the positions it gives match
    /// the board in the screenshot.
    /// </summary>
    static readonly SceneProbe Probe = new(Seed);
    /// <summary>
    /// Script lines are timed from S alone, while the --frames totals add L for loading as well.
    /// </summary>
    const int S = SceneProbe.SetupFrames;
    const int L = SceneProbe.LoadFrames;

    /// <summary>
    /// Runs the program for the given number of frames and returns its screenshot. The extra lines
    /// follow the probe's set-up lines, so their frame numbers should lie after S. TempFile makes a
    /// new folder per call, and the screenshot's folder doubles as the data folder, so no run sees
    /// settings saved by another.
    /// </summary>
    static PngImage Shot(int frames, params string[] lines)
    {
        var script = ProgramRun.TempFile("input.txt");
        File.WriteAllLines(script, Probe.SetupScript(540, 960).Concat(lines));
        var file = ProgramRun.TempFile("shot.png");
        ProgramRun.Succeed("--seed", Seed.ToString(), "--data-dir", Path.GetDirectoryName(file)!, "--level", "1", "--frames", frames.ToString(), "--screenshot", file, "--input-script", script);
        return PngImage.Load(file);
    }

    /// <summary>
    /// The right and bottom edges are left out, and the box is clipped to the image, so a box round
    /// a cell near the border can't read outside it.
    /// </summary>
    static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                if (match(image[x, y])) n++;
            }
        }
        return n;
    }

    // The cursor's yellow frame, lit: nothing else on the board is this yellow (the sand has more blue).
    static bool CursorYellow((byte R, byte G, byte B) c) => c.R > 200 && c.G > 160 && c.B < 90;

    // The ring's bright band: the panel's cream has far more blue, the resume button far less red.
    static bool RingYellow((byte R, byte G, byte B) c) => c.R > 230 && c.G > 205 && c.B is > 70 and < 170;

    [WindowFact]
    public void TheBoardCursor_IsDrawnRoundItsCell_OnceAKeyMovesIt()
    {
        var cell = Probe.Window(Probe.Grid.gridArray[2, 1]!.Transform.Position, 540, 960);
        // A box of 140 by 120 pixels centred on the cell, with room for the frame round it.
        int x0 = (int)cell.X - 70, y0 = (int)cell.Y - 60, x1 = (int)cell.X + 70, y1 = (int)cell.Y + 60;
        // Same seed, same frame count, no key: any yellow counted in the other shot but not here
        // comes from the key press.
        var without = Shot(L + S + 30);
        var with = Shot(L + S + 30, $"{S + 5} key Right");
        Assert.Equal(0, Count(without, x0, y0, x1, y1, CursorYellow));
        Assert.True(Count(with, x0, y0, x1, y1, CursorYellow) > 150, "no cursor frame round cell (2, 1)");
        // Nowhere else: the frame round one cell only.
        Assert.True(Count(with, 0, 0, 540, y0 - 30, CursorYellow) < 20, "yellow far from the cursor");
    }

    [WindowFact]
    public void TheFocusRing_ShowsOnThePanelOpenedWithAKey_AndNotOnOneOpenedWithAClick()
    {
        // The pause button, as a click reaches it (top right of the HUD).
        var pause = SceneProbe.Window(Probe.PauseButton, 540, 960);
        var byKey = Shot(L + S + 60, $"{S + 5} key Escape");
        // A click takes two lines: button down on one frame, up on the next, at the same spot.
        var byClick = Shot(L + S + 60, $"{S + 5} {pause.X:F1} {pause.Y:F1} 1", $"{S + 6} {pause.X:F1} {pause.Y:F1} 0");
        var ring = Count(byKey, 0, 0, 540, 960, RingYellow);
        Assert.True(ring > 400, $"{ring} pixels of the ring");
        // The limit scales with the ring found above: with 401 pixels there, the click's panel
        // must show fewer than 40.
        Assert.True(Count(byClick, 0, 0, 540, 960, RingYellow) < ring / 10, "a ring after a click");
    }

    [Fact]
    public void TheEnginesKeyAndPadNumbers_AreRaylibs()
    {
        // Matches by name first, then by number, so a key added with the wrong value fails here.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString().Replace("Keypad", "Kp", StringComparison.Ordinal).Replace("Grave", "Grave", StringComparison.Ordinal);
            Assert.True(Enum.TryParse<Raylib_cs.KeyboardKey>(name, out var raylib), $"raylib has no key {name}");
            Assert.Equal((int)raylib, (int)key);
        }
        (PadButton ours, Raylib_cs.GamepadButton theirs)[] pads =
        [
            (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
            (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown), (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
            (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp), (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
            (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
            (PadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (PadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
            (PadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1), (PadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
            (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (PadButton.Guide, Raylib_cs.GamepadButton.Middle),
            (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
            (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        ];
        // Less one for None, which has no partner in the table; a button added to the enum without
        // a pair here fails the count.
        Assert.Equal(Enum.GetValues<PadButton>().Length - 1, pads.Length);
        foreach (var (ours, theirs) in pads) Assert.Equal((int)theirs, (int)ours);
    }

    [Fact]
    public void TheDevelopersKeys_AreNoneOfThePlayersDefaults()
    {
        // Gathers both the main and the alternative key of each action, as a clash with either
        // would fire two things at once.
        var defaults = InputActions.All.SelectMany(a => new[] { a.Key.Key, a.AltKey.Key }).ToHashSet();
        foreach (var key in DevKeys.All) Assert.DoesNotContain(key, defaults);
        Assert.Equal(DevKeys.All.Count, DevKeys.All.Distinct().Count());
    }

    [Fact]
    public void AScriptsPad_IsPluggedInFromItsFirstLine_AndPulledOutAndBackOnItsOwnLines()
    {
        // The stick set on frame 4 stays held: it vanishes while the pad is out, and shows again
        // from frame 8. The B on frame 6 is lost because the pad is unplugged then.
        var script = PointerScript.Parse(["2 pad A", "4 stick 0.5 -1", "5 pad unplug", "6 pad B", "8 pad plug", "9 pad Start"], "s");
        var seen = new List<string>();
        var frame = new DeviceFrame();
        for (var f = 0; f < 11; f++)
        {
            // Cleared before each read, so a button seen on one frame isn't left over for the
            // next; A shows on frame 2 only.
            frame.Clear();
            script.ReadDevices(f, frame);
            var pressed = frame.FirstPadPressed();
            // Plus or minus for connected, then the button's name, then s for a moved stick:
            // "+Starts" is Start pressed with the stick held.
            seen.Add($"{(frame.padConnected ? "+" : "-")}{(pressed == PadButton.None ? "" : pressed.ToString())}{(frame.leftStick != default ? "s" : "")}");
        }
        Assert.Equal(["+", "+", "+A", "+", "+s", "-", "-", "-", "+s", "+Starts", "+s"], seen);
        // Here the first pad line is itself a plug, so the pad is absent on frame 0, unlike the
        // script above that opens with a button.
        var late = PointerScript.Parse(["3 pad plug", "4 pad X"], "s");
        frame.Clear();
        late.ReadDevices(0, frame);
        Assert.False(frame.padConnected, "plugged in only at its line");
    }
}
