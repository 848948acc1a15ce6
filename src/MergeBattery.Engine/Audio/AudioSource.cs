namespace MergeBattery.Engine.Audio;

/// <summary>
/// A player of sounds on an object: one clip of its own (<see cref="Play"/>, optionally looping) and any
/// number of one-shots mixed over it. The sound itself is the game's <see cref="Game.Audio"/> backend's.
/// A source that is disabled, deactivated or destroyed falls silent, and plays nothing until enabled again.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>Plays <see cref="clip"/> whenever the source becomes enabled.</summary>
    internal bool playOnAwake;
    /// <summary>The backend's own state for this source, or none; a copy of the object starts without one.</summary>
    public object? voice;

    float _volume = 1f;

    /// <summary>0 to 1; other values are clamped (NaN counts as 0).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (IsActiveAndEnabled) Game.Audio.VolumeChanged(this);
        }
    }

    internal bool IsPlaying => IsActiveAndEnabled && Game.Audio.IsPlaying(this);

    /// <summary>Starts <see cref="clip"/> from the beginning; nothing without a clip.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Game.Audio.Play(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays; nothing without a clip.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        Game.Audio.PlayOneShot(this, oneShot, float.IsNaN(volumeScale) || volumeScale < 0f ? 0f : volumeScale);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (IsActiveAndEnabled) Game.Audio.Stop(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Game.Audio.Stop(this);

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        voice = null;
    }
}
