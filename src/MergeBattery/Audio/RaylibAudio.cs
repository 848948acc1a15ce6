using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MergeBattery.Running;
using Raylib_cs;

namespace MergeBattery.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once, as a sound with a few aliases so that one-shots
/// overlap (playing a sound that plays restarts it); a looping player streams its clip as music from a pinned WAV
/// image. Nothing here allocates once a clip is loaded. Call <see cref="Update"/> once a frame and
/// <see cref="Dispose"/> before the window closes. The whole mix passes a <see cref="PeakLimiter"/> on its way to
/// the device: one-shots of a clip started in one frame add up sample for sample, and a fight would clip.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Copies of a clip that may sound at once; a further one-shot takes over the oldest.</summary>
    public const int AliasesPerClip = 4;

    /// <summary>Longer clips are only ever streamed: as sounds they would sit in memory decoded at the device's rate.</summary>
    const float LongClipSeconds = 8f;

    sealed class ClipData
    {
        public bool loaded;
        public bool valid;
        public readonly Sound[] voices = new Sound[AliasesPerClip];
        public readonly AudioSource?[] owners = new AudioSource?[AliasesPerClip];
        public readonly float[] scales = new float[AliasesPerClip];
        public int next;
        // Streaming, for looping players.
        public bool streamTried;
        public Music music;
        /// <summary>The stream's WAV image, outside the managed heap: a tune arriving mid-match allocates nothing there.</summary>
        public byte* wav;
    }

    sealed class Voice
    {
        public AudioClip? clip;
        public bool loops;
        public bool playing;
        /// <summary>Asked to play before the clip's samples had arrived: starts as they do.</summary>
        public bool pending;
        /// <summary>Alias index of a non-looping own clip, or -1.</summary>
        public int own = -1;
        public bool streaming;
    }

    /// <summary>raylib mixes in 32-bit float stereo, whatever the device's own format.</summary>
    const int MixChannels = 2;

    readonly List<ClipData> _clips = new();
    readonly List<Voice> _voices = new();
    bool _closed;

    // The device is one per process, and so is the limiter on its mix.
    static PeakLimiter? s_limiter;

    RaylibAudio() { }

    /// <summary>
    /// Opens the device. Without one, a silent backend takes every call and one line on standard error says that sound
    /// is off; raylib's own warnings about it are held back, as that line says it all.
    /// </summary>
    public static IAudioBackend Open(TextWriter error)
    {
        // The device's rate is heard through the log, at the info level (a caller may have raised it);
        // afterwards only warnings and errors are passed on, as the log shows no more than those anyway.
        RaylibLog.Install();
        RaylibLog.Muted = true;
        var told = RaylibLog.Held = [];
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            RaylibLog.Muted = false;
            RaylibLog.Held = null;
        }
        if (Raylib.IsAudioDeviceReady())
        {
            s_limiter = new PeakLimiter();
            Raylib.AttachAudioMixedProcessor(&Limit);
            var rate = DeviceRate(told);
            BindStreamCalls(rate ?? 48000);
            return new RaylibAudio { SampleRate = rate };
        }
        error.WriteLine("merge-battery: no audio device: sound is off");
        return new SilentAudioBackend();
    }

    public int? SampleRate { get; private init; }

    /// <summary>
    /// A native call binds on its first use, and binding allocates: every call a tune makes is made once now, on a
    /// few silent samples, so that a tune arriving or changing mid-match allocates nothing.
    /// </summary>
    static void BindStreamCalls(int rate)
    {
        var silence = new float[256];
        var size = WavSize(silence.Length);
        var wav = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            WriteWav(new Span<byte>(wav, size), silence, rate);
            var type = ".wav\0"u8;
            fixed (byte* t = type)
            {
                var music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, wav, size);
                if (!Raylib.IsMusicValid(music)) return;
                Raylib.SetMusicVolume(music, 0f);
                Raylib.SeekMusicStream(music, 0f);
                Raylib.PlayMusicStream(music);
                Raylib.UpdateMusicStream(music);
                _ = Raylib.IsMusicStreamPlaying(music);
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
            }
        }
        finally
        {
            NativeMemory.Free(wav);
        }
    }

    /// <summary>The rate raylib mixes at, from what it says on opening the device ("    > Sample rate:   48000 -> 48000").</summary>
    internal static int? DeviceRate(IEnumerable<string> told)
    {
        foreach (var line in told)
        {
            var at = line.IndexOf("Sample rate:", StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = line.AsSpan(at + "Sample rate:".Length).Trim();
            var end = rest.IndexOf(' ');
            if (int.TryParse(end < 0 ? rest : rest[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var rate) && rate > 0) return rate;
        }
        return null;
    }

    /// <summary>On raylib's audio thread, with its mixing lock held, for every block of the mix.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Limit(void* buffer, uint frames) => s_limiter?.Process(new Span<float>(buffer, (int)frames * MixChannels));

    public void Prepare(AudioClip clip)
    {
        // A clip announced before its samples gets its bookkeeping now, so that their arrival mid-match allocates nothing.
        if (clip.Samples is null)
        {
            if (!_closed) Data(clip);
            return;
        }
        // A long clip is a tune: its stream is made now rather than at its first play, which may be mid-match.
        if (clip.length > LongClipSeconds) LoadStream(clip);
        else LoadSound(clip);
    }

    public void Play(AudioSource source)
    {
        var v = VoiceOf(source);
        StopVoice(source, v);
        v.clip = source.clip;
        v.loops = source.loop;
        v.playing = true;
        v.pending = false;
        if (v.clip is null) return;
        if (v.clip.Samples is null)
        {
            v.pending = true;
            return;
        }
        Start(source, v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var data = LoadSound(clip);
        if (data is null) return;
        var i = PickVoice(data);
        var sound = data.voices[i];
        data.owners[i] = source;
        data.scales[i] = volumeScale;
        Raylib.SetSoundVolume(sound, Math.Clamp(source.Volume * volumeScale, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void Stop(AudioSource source)
    {
        if (source.voice is Voice v)
        {
            StopVoice(source, v);
            v.playing = false;
            v.pending = false;
        }
        for (var c = 0; c < _clips.Count; c++)
        {
            var data = _clips[c];
            if (!data.valid) continue;
            for (var i = 0; i < AliasesPerClip; i++)
            {
                if (!ReferenceEquals(data.owners[i], source)) continue;
                Raylib.StopSound(data.voices[i]);
                data.owners[i] = null;
            }
        }
    }

    public void VolumeChanged(AudioSource source)
    {
        var volume = source.Volume;
        if (source.voice is Voice { playing: true, clip.handle: ClipData own } v && v.streaming) Raylib.SetMusicVolume(own.music, volume);
        for (var c = 0; c < _clips.Count; c++)
        {
            var data = _clips[c];
            if (!data.valid) continue;
            for (var i = 0; i < AliasesPerClip; i++)
            {
                if (ReferenceEquals(data.owners[i], source)) Raylib.SetSoundVolume(data.voices[i], Math.Clamp(volume * data.scales[i], 0f, 1f));
            }
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (source.voice is not Voice { playing: true } v || v.clip?.handle is not ClipData data) return source.voice is Voice { pending: true };
        if (v.pending) return true;
        if (v.streaming) return Raylib.IsMusicStreamPlaying(data.music);
        return v.own >= 0 && ReferenceEquals(data.owners[v.own], source) && Raylib.IsSoundPlaying(data.voices[v.own]);
    }

    /// <summary>Once a frame: feeds the music streams and starts what waited for its samples.</summary>
    public void Update()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.playing || v.clip is null) continue;
            if (v.pending && v.clip.Samples is not null)
            {
                v.pending = false;
                var owner = _owners[i];
                if (owner.IsActiveAndEnabled) Start(owner, v);
                else v.playing = false;
            }
            if (v.streaming && v.clip.handle is ClipData data) Raylib.UpdateMusicStream(data.music);
        }
    }

    readonly List<AudioSource> _owners = new();

    Voice VoiceOf(AudioSource source)
    {
        if (source.voice is Voice v) return v;
        v = new Voice();
        source.voice = v;
        _voices.Add(v);
        _owners.Add(source);
        return v;
    }

    void Start(AudioSource source, Voice v)
    {
        var clip = v.clip!;
        if (v.loops)
        {
            var data = LoadStream(clip);
            if (data is null) return;
            v.streaming = true;
            Raylib.SetMusicVolume(data.music, source.Volume);
            Raylib.SeekMusicStream(data.music, 0f);
            Raylib.PlayMusicStream(data.music);
            return;
        }
        var sound = LoadSound(clip);
        if (sound is null) return;
        var i = PickVoice(sound);
        sound.owners[i] = source;
        sound.scales[i] = 1f;
        v.own = i;
        Raylib.SetSoundVolume(sound.voices[i], source.Volume);
        Raylib.PlaySound(sound.voices[i]);
    }

    void StopVoice(AudioSource source, Voice v)
    {
        if (v.clip?.handle is not ClipData data) return;
        if (v.streaming) Raylib.StopMusicStream(data.music);
        else if (v.own >= 0 && ReferenceEquals(data.owners[v.own], source))
        {
            Raylib.StopSound(data.voices[v.own]);
            data.owners[v.own] = null;
        }
        v.streaming = false;
        v.own = -1;
    }

    /// <summary>A free copy if there is one, else the one that started longest ago.</summary>
    static int PickVoice(ClipData data)
    {
        for (var k = 0; k < AliasesPerClip; k++)
        {
            var i = (data.next + k) % AliasesPerClip;
            if (!Raylib.IsSoundPlaying(data.voices[i]))
            {
                data.next = (i + 1) % AliasesPerClip;
                return i;
            }
        }
        var oldest = data.next;
        data.next = (oldest + 1) % AliasesPerClip;
        Raylib.StopSound(data.voices[oldest]);
        return oldest;
    }

    ClipData Data(AudioClip clip)
    {
        if (clip.handle is ClipData d) return d;
        d = new ClipData();
        clip.handle = d;
        _clips.Add(d);
        return d;
    }

    ClipData? LoadSound(AudioClip clip)
    {
        if (_closed || clip.Samples is not { Length: > 0 } samples) return null;
        var d = Data(clip);
        if (d.loaded) return d.valid ? d : null;
        d.loaded = true;
        var pcm = ToPcm16(samples);
        fixed (short* p = pcm)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            var sound = Raylib.LoadSoundFromWave(wave);
            // An alias of a sound that failed to load would crash: a clip that did not load stays silent.
            if (!Raylib.IsSoundValid(sound)) return null;
            d.voices[0] = sound;
        }
        for (var i = 1; i < AliasesPerClip; i++) d.voices[i] = Raylib.LoadSoundAlias(d.voices[0]);
        d.valid = true;
        return d;
    }

    ClipData? LoadStream(AudioClip clip)
    {
        if (_closed || clip.Samples is not { Length: > 0 } samples) return null;
        var d = Data(clip);
        if (d.streamTried) return d.wav is null ? null : d;
        d.streamTried = true;
        // raylib goes on reading the image while the music plays: it stays where it is until unloaded.
        var size = WavSize(samples.Length);
        var wav = (byte*)NativeMemory.Alloc((nuint)size);
        WriteWav(new Span<byte>(wav, size), samples, clip.SampleRate);
        var type = ".wav\0"u8;
        fixed (byte* t = type)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, wav, size);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free(wav);
                return null;
            }
            music.Looping = true;
            d.music = music;
        }
        d.wav = wav;
        return d;
    }

    static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
        return pcm;
    }

    static int WavSize(int samples) => 44 + samples * 2;

    /// <summary>A 16-bit mono WAV file of <paramref name="samples"/> into <paramref name="s"/>, <see cref="WavSize"/> bytes long.</summary>
    static void WriteWav(Span<byte> s, float[] samples, int rate)
    {
        "RIFF"u8.CopyTo(s);
        BitConverter.TryWriteBytes(s[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BitConverter.TryWriteBytes(s[16..], 16);
        BitConverter.TryWriteBytes(s[20..], (short)1);
        BitConverter.TryWriteBytes(s[22..], (short)1);
        BitConverter.TryWriteBytes(s[24..], rate);
        BitConverter.TryWriteBytes(s[28..], rate * 2);
        BitConverter.TryWriteBytes(s[32..], (short)2);
        BitConverter.TryWriteBytes(s[34..], (short)16);
        "data"u8.CopyTo(s[36..]);
        BitConverter.TryWriteBytes(s[40..], samples.Length * 2);
        var pcm = MemoryMarshal.Cast<byte, short>(s[44..]);
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
    }

    /// <summary>Stops everything, unloads aliases before their sounds, the streams, then closes the device.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var d in _clips)
        {
            if (d.valid)
            {
                for (var i = AliasesPerClip - 1; i >= 1; i--) Raylib.UnloadSoundAlias(d.voices[i]);
                Raylib.UnloadSound(d.voices[0]);
                d.valid = false;
            }
            if (d.wav is not null)
            {
                Raylib.UnloadMusicStream(d.music);
                NativeMemory.Free(d.wav);
                d.wav = null;
            }
        }
        // Detaching waits for a block being mixed: the limiter is not called again.
        Raylib.DetachAudioMixedProcessor(&Limit);
        s_limiter = null;
        Raylib.CloseAudioDevice();
    }
}
