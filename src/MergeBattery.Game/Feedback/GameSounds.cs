using MergeBattery.Content;
using MergeBattery.Engine;

/// <summary>
/// The clips of one running game, made from the authored sounds when the first scene is built and kept for the
/// whole run, as assets outlive the scenes that use them. The backend is told of each clip as its samples arrive,
/// so no play has to load one. The music clip exists from the start and gets its samples from the worker later.
/// </summary>
public sealed class GameSounds
{
    internal const string MusicName = "HomeMusicBGM";

    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    AudioClip[] _summons = Array.Empty<AudioClip>();
    Task<float[]>? _musicJob;
    int _rate;

    public static GameSounds Of(Game game) => ClassWide<GameSounds>.Of(game);

    internal bool Loaded { get; private set; }

    public AudioClip? Music { get; private set; }

    /// <summary>The summon variants, in authored order.</summary>
    internal IReadOnlyList<AudioClip> Summons => _summons;

    /// <summary>True until the music's samples have been handed over (or its making failed).</summary>
    internal bool MusicPending => _musicJob is not null;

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
            Music = new AudioClip(MusicName, content.Music.Length);
            return;
        }
        // The authored rate is what the tones were checked against: a faster device gets them at its own rate, a slower one resamples.
        var bank = SoundBank.For(content, game.Audio.SampleRate is int device && device > content.SampleRate ? device : null);
        _rate = bank.Rate;
        foreach (var (name, samples) in bank.Effects) _clips[name] = Make(game, name, samples, _rate);
        _summons = new AudioClip[bank.Summons.Count];
        for (var i = 0; i < _summons.Length; i++) _summons[i] = Make(game, SoundContent.SummonField + i, bank.Summons[i], _rate);
        Music = new AudioClip(MusicName, content.Music.Length);
        _musicJob = bank.Music;
        TryHandOverMusic(game);
    }

    /// <summary>The clip of that field name, or none.</summary>
    internal AudioClip? Clip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>
    /// On the game's thread: attaches the music's samples once the worker is done; false while it still works. A
    /// failed job leaves the music silent: sound never stops the game.
    /// </summary>
    internal bool TryHandOverMusic(Game game)
    {
        var job = _musicJob;
        if (job is null) return true;
        if (!job.IsCompleted) return false;
        _musicJob = null;
        if (job.IsCompletedSuccessfully && Music is { } clip)
        {
            clip.SetSamples(job.Result, _rate);
            game.Audio.Prepare(clip);
        }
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
