using System.Numerics;

namespace MergeBattery.Input;

/// <summary>One frame of the pointer as the host sees it: window pixels (canvas pixels when headless).</summary>
internal readonly record struct PointerSample(Vector2 Position, bool Down, bool Pressed, bool Released);

/// <summary>Where a frame's pointer comes from: the real mouse or a script.</summary>
internal interface IPointerSource
{
    PointerSample Read(int frame);
}
