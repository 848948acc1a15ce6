namespace MergeBattery.Engine;

/// <summary>
/// A named sound. The engine never looks inside it: the host attaches the samples (and whatever it
/// loaded them into) through <see cref="handle"/> and sets <see cref="length"/>.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    /// <summary>Seconds; 0 until the host attaches samples (such a clip ends as soon as it starts).</summary>
    public float length;
    /// <summary>The backend's own data for this clip, or none.</summary>
    public object? handle;

    public AudioClip(string name, float length = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.length = length;
    }

    public override string ToString() => name;
}
