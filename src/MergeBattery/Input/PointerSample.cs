using System.Numerics;

namespace MergeBattery.Input;

/// <summary>One frame of the pointer as the host sees it: window pixels (canvas pixels when headless).</summary>
/// <remarks><paramref name="Changes"/>: how often the button changed within the frame, when a source saw more
/// than one press and one release (a script); 0 means the edges say it all.</remarks>
internal readonly record struct PointerSample(Vector2 Position, bool Down, bool Pressed, bool Released, int Changes = 0);

/// <summary>Where a frame's pointer comes from: the real mouse or a script.</summary>
internal interface IPointerSource
{
    PointerSample Read(int frame);
}
