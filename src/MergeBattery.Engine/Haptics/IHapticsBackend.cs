namespace MergeBattery.Engine.Haptics;

/// <summary>The machine's haptics. Each kind is asked for as is: a device without it simply does nothing, no plain buzz instead.</summary>
public interface IHapticsBackend
{
    /// <summary>Readies the feedback generators, so the first feedback is not late.</summary>
    void Prepare();

    /// <summary>Lets the generators go until the next <see cref="Prepare"/>.</summary>
    void Release();

    void Trigger(HapticFeedback kind);
}
