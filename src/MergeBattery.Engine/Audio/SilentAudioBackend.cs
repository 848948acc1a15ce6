namespace MergeBattery.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps time like a real one: a clip plays for its length of real time (the game
/// clock's scale does not stretch sound), a looping one until stopped. Used headless and in tests.
/// </summary>
public class SilentAudioBackend : IAudioBackend
{
    /// <summary>Kept in the source's voice slot, made once per source and reused.</summary>
    sealed class Voice
    {
        internal bool playing;
        public bool loops;
        internal float endsAt;
    }

    public virtual void Play(AudioSource source)
    {
        if (source.voice is not Voice v)
        {
            v = new Voice();
            source.voice = v;
        }
        v.playing = true;
        v.loops = source.loop;
        v.endsAt = source.Game.Time.UnscaledTime + (source.clip is null ? 0f : source.clip.length);
    }

    public virtual void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }

    public virtual void Stop(AudioSource source)
    {
        if (source.voice is Voice v) v.playing = false;
    }

    public virtual void VolumeChanged(AudioSource source) { }

    public virtual bool IsPlaying(AudioSource source)
        => source.voice is Voice { playing: true } v && (v.loops || source.Game.Time.UnscaledTime < v.endsAt);
}
