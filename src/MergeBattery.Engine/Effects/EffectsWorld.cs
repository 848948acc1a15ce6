namespace MergeBattery.Engine.Effects;

/// <summary>The particle effects that are playing; advanced once a frame on game time.</summary>
public sealed class EffectsWorld
{
    readonly List<ParticleEffect> _playing = new();

    /// <summary>Effects with live particles or still emitting, for drawing.</summary>
    public IReadOnlyList<ParticleEffect> Playing => _playing;

    internal void Track(ParticleEffect e)
    {
        if (e._listed) return;
        e._listed = true;
        _playing.Add(e);
    }

    internal void Update(float deltaTime)
    {
        for (var i = 0; i < _playing.Count; i++)
        {
            var e = _playing[i];
            if (e.IsActiveAndEnabled) e.Simulate(deltaTime);
        }
        // One pass that keeps the order: removing each finished effect on its own cost time squared in
        // a crowd's hits.
        var kept = 0;
        for (var i = 0; i < _playing.Count; i++)
        {
            var e = _playing[i];
            if (!e.IsActiveAndEnabled || !e.IsPlaying)
            {
                e._listed = false;
                continue;
            }
            _playing[kept++] = e;
        }
        _playing.RemoveRange(kept, _playing.Count - kept);
    }
}
