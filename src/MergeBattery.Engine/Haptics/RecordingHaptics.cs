namespace MergeBattery.Engine.Haptics;

/// <summary>Writes down every call instead of vibrating, for tests and tools.</summary>
public sealed class RecordingHaptics : IHapticsBackend
{
    public readonly List<HapticFeedback> triggered = new();
    public int prepared;
    public int released;

    public void Prepare() => prepared++;
    public void Release() => released++;
    public void Trigger(HapticFeedback kind) => triggered.Add(kind);
}
