using System.Numerics;

namespace MergeBattery.Engine.Input;

/// <summary>
/// The single pointer (touch or left mouse button), in reference-canvas pixels with the origin at
/// the top left. A host stages each frame's state; the game reads it during the frame.
/// Every press and every release staged is seen, each in a frame of its own and in the order they
/// came: a click shorter than a frame (a press and a release staged together) is a press in one
/// frame and a release in the next, so nothing that reads one edge a frame misses the other.
/// </summary>
public sealed class Pointer
{
    /// <summary>Edges waiting for a frame; more in one frame than this is not a person clicking.</summary>
    const int QueueCapacity = 32;

    readonly struct Edge(Vector2 position, bool down)
    {
        public readonly Vector2 position = position;
        public readonly bool down = down;
    }

    readonly Edge[] _queue = new Edge[QueueCapacity];
    int _head, _count;
    Vector2 _stagedPosition;
    bool _stagedDown;
    bool _hasStaged;

    public Vector2 Position { get; private set; }
    internal bool IsDown { get; private set; }
    /// <summary>Went down this frame.</summary>
    public bool PressedThisFrame { get; private set; }
    /// <summary>Went up this frame.</summary>
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>Only one touch is reported when off.</summary>
    public bool multiTouchEnabled = true;

    /// <summary>
    /// Stages the next frame's state with explicit edges (hosts that see edges themselves). Both edges
    /// at once are taken in the order the button's state allows: from up, a press then a release; from
    /// down, a release then a press.
    /// </summary>
    public void Stage(Vector2 position, bool down, bool pressed, bool released)
    {
        var wasDown = _stagedDown;
        if (pressed && released)
        {
            Enqueue(position, !wasDown);
            Enqueue(position, wasDown);
        }
        else if (pressed)
        {
            if (wasDown) Enqueue(position, false); // the release in between went unseen
            Enqueue(position, true);
        }
        else if (released && wasDown) Enqueue(position, false);
        _stagedPosition = position;
        _stagedDown = down;
        _hasStaged = true;
    }

    /// <summary>Stages the next frame's position and button; edges are derived from the last state staged.</summary>
    public void Stage(Vector2 position, bool down) => Stage(position, down, down && !_stagedDown, !down && _stagedDown);

    void Enqueue(Vector2 at, bool down)
    {
        // A full queue keeps its oldest edges; the button's final state is still reached (below).
        if (_count == QueueCapacity) return;
        _queue[(_head + _count) % QueueCapacity] = new Edge(at, down);
        _count++;
    }

    /// <summary>
    /// Sets what the pointer shows for the frame that has just begun, in place of what was staged (a
    /// replay's recorded frame). What was staged and not yet shown is dropped.
    /// </summary>
    internal void Present(Vector2 at, bool down, bool pressed, bool released)
    {
        _head = _count = 0;
        _hasStaged = false;
        _stagedPosition = at;
        _stagedDown = down;
        Position = at;
        IsDown = down;
        PressedThisFrame = pressed;
        ReleasedThisFrame = released;
    }

    internal void BeginFrame()
    {
        PressedThisFrame = ReleasedThisFrame = false;
        if (_count > 0)
        {
            var e = _queue[_head];
            _head = (_head + 1) % QueueCapacity;
            _count--;
            Position = e.position;
            PressedThisFrame = e.down && !IsDown;
            ReleasedThisFrame = !e.down && IsDown;
            IsDown = e.down;
            if (_count == 0 && _hasStaged) Position = _stagedPosition;
            return;
        }
        if (!_hasStaged) return;
        Position = _stagedPosition;
        // A button that came down without a press (held as it entered) is down, but pressed nothing;
        // one that is up without a release seen (a full queue) still ends what it held.
        if (IsDown && !_stagedDown) ReleasedThisFrame = true;
        IsDown = _stagedDown;
        _hasStaged = false;
    }
}
