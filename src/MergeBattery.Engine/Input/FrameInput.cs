using System.Numerics;

namespace MergeBattery.Engine.Input;

/// <summary>
/// The pointer as the game reads it once the frame has begun: what a replay keeps and gives back of it.
/// A pointer state the engine gains is a field here, read in <see cref="Of"/> and put back in
/// <see cref="ApplyTo"/>; the replay file lists it once more, in its field table (<c>ReplayFields</c> in
/// the game's replays). Keys and pads are read before the frame, into <see cref="DeviceFrame"/>, which a
/// replay keeps as the input layer read it.
/// </summary>
public struct FrameInput : IEquatable<FrameInput>
{
    /// <summary>The pointer, in reference-canvas pixels.</summary>
    public Vector2 pointerPosition;
    public bool pointerDown;
    public bool pointerPressed;
    public bool pointerReleased;

    /// <summary>What <paramref name="game"/>'s devices show this frame.</summary>
    public static FrameInput Of(Game game)
    {
        var p = game.Pointer;
        return new FrameInput
        {
            pointerPosition = p.Position,
            pointerDown = p.IsDown,
            pointerPressed = p.PressedThisFrame,
            pointerReleased = p.ReleasedThisFrame,
        };
    }

    /// <summary>Makes <paramref name="game"/>'s devices show this for the frame, whatever the host staged.</summary>
    public readonly void ApplyTo(Game game) => game.Pointer.Present(pointerPosition, pointerDown, pointerPressed, pointerReleased);

    public readonly bool Equals(FrameInput o)
        => pointerPosition.Equals(o.pointerPosition) && pointerDown == o.pointerDown && pointerPressed == o.pointerPressed && pointerReleased == o.pointerReleased;

    public override readonly bool Equals(object? obj) => obj is FrameInput o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(pointerPosition, pointerDown, pointerPressed, pointerReleased);

    public static bool operator ==(FrameInput a, FrameInput b) => a.Equals(b);

    public static bool operator !=(FrameInput a, FrameInput b) => !a.Equals(b);
}

/// <summary>
/// Hears every frame as it begins, once the devices have taken what the host staged and before anything
/// reads them: a recorder notes the frame's input and time step there, a playback puts recorded input in place.
/// </summary>
public interface IInputTap
{
    void FrameBegun(Game game, float realDelta);
}
