namespace MergeBattery.Engine.Haptics;

/// <summary>Writes down every call instead of vibrating, for tests and tools.</summary>
public sealed class RecordingHaptics : IHapticsBackend
{
    internal readonly List<HapticFeedback> triggered = new();
    internal int prepared;
    internal int released;

    public void Prepare() => prepared++;
    public void Release() => released++;
    public void Trigger(HapticFeedback kind) => triggered.Add(kind);
}
