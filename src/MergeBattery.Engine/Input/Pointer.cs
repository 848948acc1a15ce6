using System.Numerics;

namespace MergeBattery.Engine;

/// <summary>
/// The single pointer (touch or left mouse button), in reference-canvas pixels with the origin at
/// the top left. A host stages each frame's state; the game reads it during the frame.
/// </summary>
public sealed class Pointer
{
    Vector2 _stagedPosition;
    bool _stagedDown, _stagedPressed, _stagedReleased, _hasStaged;

    public Vector2 position { get; private set; }
    public bool isDown { get; private set; }
    /// <summary>Went down this frame.</summary>
    public bool pressedThisFrame { get; private set; }
    /// <summary>Went up this frame.</summary>
    public bool releasedThisFrame { get; private set; }
    /// <summary>Only one touch is reported when off.</summary>
    public bool multiTouchEnabled = true;

    /// <summary>Stages the next frame's state with explicit edges (hosts that see edges themselves).</summary>
    public void Stage(Vector2 position, bool down, bool pressed, bool released)
    {
        _stagedPosition = position;
        _stagedDown = down;
        _stagedPressed |= pressed;
        _stagedReleased |= released;
        _hasStaged = true;
    }

    /// <summary>Stages the next frame's position and button; edges are derived from the last frame.</summary>
    public void Stage(Vector2 position, bool down) => Stage(position, down, down && !isDown, !down && isDown);

    internal void BeginFrame()
    {
        if (!_hasStaged)
        {
            pressedThisFrame = releasedThisFrame = false;
            return;
        }
        position = _stagedPosition;
        isDown = _stagedDown;
        pressedThisFrame = _stagedPressed;
        releasedThisFrame = _stagedReleased;
        _stagedPressed = _stagedReleased = false;
        _hasStaged = false;
    }
}
