using System.Diagnostics;

namespace MergeBattery.Running;

/// <summary>
/// The desktop has no haptics device (raylib's window library has no rumble), so each feedback is only noted: the
/// last one and when, which the developer overlay flashes, and a count of all.
/// </summary>
internal sealed class DesktopHaptics : IHapticsBackend
{
    public HapticFeedback? Last { get; private set; }
    /// <summary>Stopwatch ticks of the last trigger.</summary>
    public long LastAt { get; private set; }
    public int Count { get; private set; }
    public bool Prepared { get; private set; }

    public void Prepare() => Prepared = true;

    public void Release() => Prepared = false;

    public void Trigger(HapticFeedback kind)
    {
        Last = kind;
        LastAt = Stopwatch.GetTimestamp();
        Count++;
    }

    /// <summary>Seconds since the last trigger; infinity if none came yet.</summary>
    public double SecondsSinceLast => Last is null ? double.PositiveInfinity : Stopwatch.GetElapsedTime(LastAt).TotalSeconds;
}
