namespace MergeBattery.Engine.Animation;

/// <summary>
/// A plain animation: plays one clip on its object while enabled (from the start each time it is
/// enabled), looping if the clip loops. No state machine and no events; switch it on and off.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>Plays on real time, so it keeps moving while the time scale is 0.</summary>
    internal bool unscaledTime;
    float _time;

    public float Time => _time;

    protected override void OnEnable()
    {
        _time = 0f;
        if (clip is not null) clip.Sample(Transform, 0f);
    }

    protected override void Update()
    {
        var c = clip;
        if (c is null) return;
        var dt = (unscaledTime ? Game.Time.UnscaledDeltaTime : Game.Time.DeltaTime) * speed;
        if (!(dt > 0)) return;
        _time += dt;
        if (c.length <= 0) _time = 0;
        else if (c.loop) _time %= c.length;
        else if (_time > c.length) _time = c.length;
        c.Sample(Transform, _time);
    }
}
