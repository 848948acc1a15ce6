using System.Numerics;
using MergeBattery.Game.Tests.Scenes;

namespace MergeBattery.Game.Tests.Controls;

/// <summary>A keyboard and pad the test presses: each press is down for one frame, as a quick tap is.</summary>
public sealed class TestDevices : IInputBackend
{
    readonly List<Key> _keys = new();
    readonly List<PadButton> _pads = new();
    readonly HashSet<Key> _held = new();
    public bool padPlugged;
    public Vector2 stick;

    public void Tap(Key key) => _keys.Add(key);

    public void Tap(PadButton button) => _pads.Add(button);

    public void Hold(Key key, bool down)
    {
        if (down) _held.Add(key);
        else _held.Remove(key);
    }

    public void Read(DeviceFrame frame)
    {
        foreach (var k in _keys)
        {
            frame.PressKey(k);
            frame.HoldKey(k);
        }
        foreach (var k in _held) frame.HoldKey(k);
        _keys.Clear();
        if (padPlugged)
        {
            frame.padConnected = true;
            frame.leftStick = stick;
            foreach (var b in _pads)
            {
                frame.PressPad(b);
                frame.HoldPad(b);
            }
        }
        _pads.Clear();
    }
}

/// <summary>
/// A session played with keys and a pad only: before each frame the input layer acts, as the hosts let it,
/// and the pointer never moves.
/// </summary>
public sealed class KeysScene
{
    public readonly SessionScene s;
    public readonly TestDevices devices = new();

    public KeysScene(bool startMatch = true, int seed = 3)
    {
        s = new SessionScene(startMatch, seed);
        s.Game.Input = devices;
        s.UntilGameSceneUp();
        if (startMatch) s.StepUntil(() => s.Live.Level.isPlaying, 120, "the match is on");
        // The settings panel closes itself as the scene starts (0.47 s); until then Esc has nothing to click.
        s.Frame(30);
        s.StepUntil(() => Game.FindObjectOfType<Settings>() is { IsAnimating: false }, 120, "the panel settled");
    }

    public Engine.Game Game => s.Game;
    public LiveScene Live => s.Live;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            s.session.Input.Stage();
            s.session.Step(SessionScene.Dt);
        }
    }

    public void Tap(Key key, int thenFrames = 1)
    {
        devices.Tap(key);
        Frame(thenFrames);
    }

    public void Tap(PadButton button, int thenFrames = 1)
    {
        devices.padPlugged = true;
        devices.Tap(button);
        Frame(thenFrames);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Game.Run(condition)) return;
            Frame();
        }
        Assert.Fail("not reached in " + maxFrames + " frames: " + what);
    }

    /// <summary>Puts a unit of the roster's kind <paramref name="kind"/> on a cell, at a level.</summary>
    public UnitBase Place(int kind, int column, int row, SequenceLevel level = SequenceLevel.Level1) => Game.Run(() => PlaceNow(kind, column, row, level));

    UnitBase PlaceNow(int kind, int column, int row, SequenceLevel level)
    {
        var grid = Live.Grid;
        var cell = grid.gridArray[column, row]!;
        var data = Live.Units.allUnitsData[kind];
        var unit = GameObject.Instantiate(data.mainPrefab!, cell.Transform.Position, Quaternion.Identity).GetComponent<UnitBase>()!;
        unit.SetupUnit(data, level);
        cell.Occupy(unit);
        return unit;
    }

    public BoardCursor Cursor => Game.Run(static () => BoardCursor.Instance) ?? throw new InvalidOperationException("no board cursor");
}
