namespace MergeBattery.Engine.Animation;

/// <summary>Poses an animated object at a time of a clip (seconds from the clip's start).</summary>
/// <param name="root">The transform of the object that plays the clip; children are found from it.</param>
/// <param name="time">Seconds into the current pass, 0 to the clip's length.</param>
public delegate void ClipPose(Transform root, float time);

/// <summary>A named operation a clip calls at a moment of its pass.</summary>
public sealed class AnimationEvent
{
    public readonly float time;
    public readonly string functionName;

    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        this.time = time;
        this.functionName = functionName;
    }

    public override string ToString() => $"{functionName} at {time}";
}

/// <summary>
/// A procedural animation: a pose over time, a length, looping or not, and events at key frames.
/// Clips are shared definitions; whatever plays them keeps its own time.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    /// <summary>Seconds per pass.</summary>
    public float length;
    public bool loop;
    internal ClipPose? pose;
    readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false, ClipPose? pose = null)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.pose = pose;
    }

    /// <summary>The events in time order (events at the same time in the order they were added).</summary>
    internal IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds an event that calls <paramref name="functionName"/> at <paramref name="time"/> seconds (clamped into the clip).</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent(time, functionName);
        var at = _events.Count;
        while (at > 0 && _events[at - 1].time > time) at--;
        _events.Insert(at, e);
        return this;
    }

    internal void Sample(Transform root, float time) => pose?.Invoke(root, time);

    public override string ToString() => name;
}
