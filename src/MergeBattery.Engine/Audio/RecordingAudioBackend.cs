namespace MergeBattery.Engine.Audio;

/// <summary>What a source asked of the audio backend: the clip and the volume it would sound at.</summary>
public readonly record struct AudioCall(AudioCall.Kind Action, AudioSource Source, AudioClip? Clip, float Volume)
{
    public enum Kind { Play, OneShot, Stop, Volume }
}

/// <summary>A silent backend that also writes down every call, in order, for tests and tools.</summary>
public sealed class RecordingAudioBackend : SilentAudioBackend
{
    internal readonly List<AudioCall> calls = new();

    public override void Play(AudioSource source)
    {
        calls.Add(new AudioCall(AudioCall.Kind.Play, source, source.clip, source.Volume));
        base.Play(source);
    }

    public override void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        calls.Add(new AudioCall(AudioCall.Kind.OneShot, source, clip, source.Volume * volumeScale));
        base.PlayOneShot(source, clip, volumeScale);
    }

    public override void Stop(AudioSource source)
    {
        calls.Add(new AudioCall(AudioCall.Kind.Stop, source, null, source.Volume));
        base.Stop(source);
    }

    public override void VolumeChanged(AudioSource source)
    {
        calls.Add(new AudioCall(AudioCall.Kind.Volume, source, null, source.Volume));
        base.VolumeChanged(source);
    }

    /// <summary>One-shots played on <paramref name="source"/> (any source when none), oldest first.</summary>
    internal List<AudioClip> OneShots(AudioSource? source = null)
    {
        var list = new List<AudioClip>();
        foreach (var c in calls)
        {
            if (c.Action == AudioCall.Kind.OneShot && (source is null || ReferenceEquals(c.Source, source))) list.Add(c.Clip!);
        }
        return list;
    }
}
