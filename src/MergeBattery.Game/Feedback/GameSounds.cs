using MergeBattery.Content;
using MergeBattery.Engine;

/// <summary>
/// The clips of one running game, made from the authored sounds when the first scene is built and kept for the
/// whole run, as assets outlive the scenes that use them. The backend is told of each clip as its samples arrive,
/// so no play has to load one. The tunes' clips exist from the start and get their samples from the worker later.
/// </summary>
public sealed class GameSounds
{
    /// <summary>The tunes' clip names, in <see cref="MusicTrack"/> order.</summary>
    internal static readonly string[] MusicNames = { "HomeMusicBGM", "GamePlayBGM", "BossBGM" };

    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    AudioClip[] _summons = Array.Empty<AudioClip>();
    AudioClip[] _music = Array.Empty<AudioClip>();
    IReadOnlyList<Task<float[]>>? _musicJobs;
    int _handedOver;
    int _rate;

    public static GameSounds Of(Game game) => ClassWide<GameSounds>.Of(game);

    internal bool Loaded { get; private set; }

    /// <summary>The clip of a tune; its samples may still be on their way.</summary>
    public AudioClip? Music(MusicTrack track) => (int)track < _music.Length ? _music[(int)track] : null;

    /// <summary>The summon variants, in authored order.</summary>
    internal IReadOnlyList<AudioClip> Summons => _summons;

    /// <summary>True until every tune's samples have been handed over (or its making failed).</summary>
    internal bool MusicPending => _musicJobs is not null;

    /// <summary>Makes the clips once; a second call (a second first scene in one game) keeps the first ones.</summary>
    public void Load(Game game, SoundContent content)
    {
        if (Loaded) return;
        Loaded = true;
        _rate = content.SampleRate;
        if (game.Headless)
        {
            // Nobody hears a headless game: its clips keep the lengths their samples would give them, but
            // are never rendered (a sixth of a headless run went into making them).
            foreach (var (name, record) in content.Effects) _clips[name] = new AudioClip(name, SoundSynth.Length(record, _rate));
            _summons = new AudioClip[content.UnitSummon.Count];
            for (var i = 0; i < _summons.Length; i++) _summons[i] = new AudioClip(SoundContent.SummonField + i, SoundSynth.Length(content.UnitSummon[i], _rate));
            MakeMusicClips(content);
            return;
        }
        // The authored rate is what the tones were checked against: a faster device gets them at its own rate, a slower one resamples.
        var bank = SoundBank.For(content, game.Audio.SampleRate is int device && device > content.SampleRate ? device : null);
        _rate = bank.Rate;
        foreach (var (name, samples) in bank.Effects) _clips[name] = Make(game, name, samples, _rate);
        _summons = new AudioClip[bank.Summons.Count];
        for (var i = 0; i < _summons.Length; i++) _summons[i] = Make(game, SoundContent.SummonField + i, bank.Summons[i], _rate);
        MakeMusicClips(content);
        foreach (var clip in _music) game.Audio.Prepare(clip);
        _musicJobs = bank.Music;
        TryHandOverMusic(game);
    }

    /// <summary>The clip of that field name, or none.</summary>
    internal AudioClip? Clip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Each tune's clip, at the length its samples will give it (headless ones never get any).</summary>
    void MakeMusicClips(SoundContent content)
    {
        _music = new AudioClip[content.Music.Count];
        for (var i = 0; i < _music.Length; i++) _music[i] = new AudioClip(MusicNames[i], SoundSynth.MusicLength(content.Music[i], _rate));
    }

    /// <summary>
    /// On the game's thread: attaches each tune's samples, in order, as the worker finishes it; false while it still
    /// works. A failed job leaves that tune silent: sound never stops the game.
    /// </summary>
    internal bool TryHandOverMusic(Game game)
    {
        var jobs = _musicJobs;
        if (jobs is null) return true;
        while (_handedOver < jobs.Count)
        {
            var job = jobs[_handedOver];
            if (!job.IsCompleted) return false;
            if (job.IsCompletedSuccessfully)
            {
                var clip = _music[_handedOver];
                clip.SetSamples(job.Result, _rate);
                game.Audio.Prepare(clip);
            }
            _handedOver++;
        }
        _musicJobs = null;
        return true;
    }

    static AudioClip Make(Game game, string name, float[] samples, int rate)
    {
        var clip = new AudioClip(name);
        clip.SetSamples(samples, rate);
        game.Audio.Prepare(clip);
        return clip;
    }
}

/// <summary>Takes the music over from its worker on the game's thread, then rests.</summary>
public sealed class MusicHandover : Behaviour
{
    protected override void Update()
    {
        if (GameSounds.Of(Game).TryHandOverMusic(Game)) Enabled = false;
    }
}
