namespace MergeBattery.Engine.Audio;

/// <summary>
/// A named sound. The engine never looks inside it: whoever makes the sound attaches its samples
/// (<see cref="SetSamples"/>), and the backend keeps whatever it loaded them into in <see cref="handle"/>.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    /// <summary>Seconds; 0 until the host attaches samples (such a clip ends as soon as it starts).</summary>
    public float length;
    /// <summary>The backend's own data for this clip, or none.</summary>
    public object? handle;

    /// <summary>Mono samples in [-1, 1], or none yet (a clip made in the background gets them later).</summary>
    public float[]? Samples { get; private set; }
    /// <summary>Samples per second of <see cref="Samples"/>.</summary>
    public int SampleRate { get; private set; }

    public AudioClip(string name, float length = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.length = length;
    }

    /// <summary>Attaches the sound itself (once; on the game's thread) and sets <see cref="length"/> from it.</summary>
    public void SetSamples(float[] data, int rate)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(rate, 1);
        if (Samples is not null) throw new InvalidOperationException($"clip '{name}' already has its samples");
        Samples = data;
        SampleRate = rate;
        length = (float)data.Length / rate;
    }

    public override string ToString() => name;
}
