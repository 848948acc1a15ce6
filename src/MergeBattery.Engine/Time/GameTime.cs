namespace MergeBattery.Engine;

/// <summary>
/// The game's two clocks. Game time advances by the real frame delta times <see cref="timeScale"/>;
/// real time ignores the scale. One frame's real delta is capped at <see cref="maximumDeltaTime"/>
/// so a long hitch cannot run hundreds of fixed steps.
/// </summary>
public sealed class GameTime
{
    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    public float maximumDeltaTime = 0.1f;
    /// <summary>Frames per second the host aims for; the desktop loop applies it.</summary>
    public int targetFrameRate = 60;

    internal bool _inFixedStep;
    float _deltaTime;
    internal float _fixedAccumulator;

    /// <summary>Scaled duration of the current frame (the fixed step inside fixed updates).</summary>
    public float deltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Game time in seconds since start (scaled).</summary>
    public float time { get; private set; }
    /// <summary>Real time in seconds since start (unscaled, capped per frame).</summary>
    public float unscaledTime { get; private set; }
    public float fixedTime { get; private set; }
    public int frameCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        var scale = timeScale < 0 || float.IsNaN(timeScale) ? 0 : timeScale;
        unscaledDeltaTime = realDelta;
        _deltaTime = realDelta * scale;
        unscaledTime += realDelta;
        time += _deltaTime;
        _fixedAccumulator += _deltaTime;
        frameCount++;
    }

    internal bool TryTakeFixedStep()
    {
        if (fixedDeltaTime <= 0 || _fixedAccumulator + 1e-6f < fixedDeltaTime) return false;
        _fixedAccumulator -= fixedDeltaTime;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        fixedTime += fixedDeltaTime;
        return true;
    }
}
