namespace MergeBattery.Engine.Audio;

/// <summary>
/// What makes the sound of <see cref="AudioSource"/>s. Sources call it only while active and enabled,
/// and always with a clip. Calls come every frame a unit fires: they must not allocate.
/// </summary>
public interface IAudioBackend
{
    /// <summary>The rate the device plays at, when known: clips made at it reach the device without being resampled.</summary>
    int? SampleRate => null;

    /// <summary>A clip's samples are there: a backend that loads sound ahead does it now, so no play has to. A clip with none yet is being announced: its samples follow.</summary>
    void Prepare(AudioClip clip) { }

    /// <summary>Starts the source's <see cref="AudioSource.clip"/> from its beginning, at the source's volume and loop setting; the clip restarts if it was playing, the source's one-shots go on.</summary>
    void Play(AudioSource source);

    /// <summary>Plays <paramref name="clip"/> once, mixed over whatever the source is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Silences the source: its clip and every one-shot it started.</summary>
    void Stop(AudioSource source);

    /// <summary>The source's volume changed; what it plays follows at once.</summary>
    void VolumeChanged(AudioSource source);

    /// <summary>True while the source's own clip plays (one-shots do not count).</summary>
    bool IsPlaying(AudioSource source);
}
