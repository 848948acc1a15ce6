using System.Numerics;

namespace MergeBattery.Engine.Tests.Tweens;

/// <summary>Runs a hook inside the frame's update step, to create or kill tweens mid-frame.</summary>
public sealed class UpdateHook : Behaviour
{
    public Action? onUpdate;

    protected override void Update() => onUpdate?.Invoke();
}

/// <summary>A value that a tween drives, counting how often it is set.</summary>
public sealed class Probe
{
    public float value;
    public int sets;

    public Probe(float start = 0) => value = start;

    public float Get() => value;

    public void Set(float v)
    {
        value = v;
        sets++;
    }
}

internal static class Frames
{
    /// <summary>
    /// Steps frames of <paramref name="dt"/> until <paramref name="condition"/> holds after one; returns the number
    /// of steps it took (fails after <paramref name="maxFrames"/>).
    /// </summary>
    public static int StepUntil(this Game game, Func<bool> condition, int maxFrames = 10_000, string? what = null, float dt = 1 / 64f)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            game.Step(dt);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not reached in {maxFrames} frames: {what}");
    }

    public static void Steps(this Game game, int count, float dt)
    {
        for (var i = 0; i < count; i++) game.Step(dt);
    }

    /// <summary>Frames of <paramref name="dt"/> needed to cover <paramref name="seconds"/>, allowing for float sums.</summary>
    public static int FramesFor(double seconds, double dt) => (int)Math.Ceiling(seconds / dt - 1e-3);

    public static GameObject Object(Game game, string name, Vector3 position = default)
    {
        var go = new GameObject(game, name);
        go.transform.LocalPosition = position;
        return go;
    }
}
