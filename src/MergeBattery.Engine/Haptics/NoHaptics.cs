namespace MergeBattery.Engine.Haptics;

/// <summary>No haptics: the desktop has none (gamepad vibration is not available in its window library).</summary>
public sealed class NoHaptics : IHapticsBackend
{
    public void Prepare() { }
    public void Release() { }
    public void Trigger(HapticFeedback kind) { }
}
