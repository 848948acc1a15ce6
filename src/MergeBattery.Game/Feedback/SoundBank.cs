using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using MergeBattery.Content;

/// <summary>
/// The samples of one set of authored sounds, made once per process and shared by every game that plays them
/// (samples never change once made). Effects are made on first use, on the caller's thread; the tunes, which take
/// far longer, on a worker of their own.
/// </summary>
public sealed class SoundBank
{
    static readonly ConditionalWeakTable<SoundContent, ConcurrentDictionary<int, SoundBank>> Banks = new();

    readonly SoundContent _content;
    readonly object _gate = new();
    Dictionary<string, float[]>? _effects;
    float[][]? _summons;
    Task<float[]>[]? _music;

    SoundBank(SoundContent content, int rate)
    {
        _content = content;
        Rate = rate;
    }

    /// <summary>The sounds at their authored rate, or at <paramref name="rate"/> (the device's, so that nothing resamples them on the way).</summary>
    internal static SoundBank For(SoundContent content, int? rate = null)
        => Banks.GetValue(content, _ => new()).GetOrAdd(rate ?? content.SampleRate, r => new SoundBank(content, r));

    /// <summary>Samples a second of every clip here.</summary>
    internal int Rate { get; }

    public SoundContent Content => _content;

    /// <summary>Every effect by its field name; made on the first call.</summary>
    internal IReadOnlyDictionary<string, float[]> Effects
    {
        get
        {
            lock (_gate)
            {
                if (_effects is null) MakeEffects();
                return _effects!;
            }
        }
    }

    internal IReadOnlyList<float[]> Summons
    {
        get
        {
            lock (_gate)
            {
                if (_effects is null) MakeEffects();
                return _summons!;
            }
        }
    }

    /// <summary>
    /// The tunes in <see cref="MusicTrack"/> order, started on the first call. They are made one after another on a
    /// thread of their own rather than the pool's (long jobs, and the pool's threads stay free): home first, as the home
    /// screen comes first, and one tune's working buffers at a time. A job reads only the immutable description and
    /// writes only its own array, which the game takes over on its own thread once the task is done.
    /// </summary>
    public IReadOnlyList<Task<float[]>> Music
    {
        get
        {
            lock (_gate)
            {
                return _music ??= StartMusic();
            }
        }
    }

    Task<float[]>[] StartMusic()
    {
        var tracks = _content.Music;
        var jobs = new Task<float[]>[tracks.Count];
        var rate = Rate;
        for (var i = 0; i < jobs.Length; i++)
        {
            var record = tracks[i];
            // A failed tune does not hold back the next.
            jobs[i] = i == 0
                ? Task.Factory.StartNew(() => SoundSynth.RenderMusic(record, rate), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
                : jobs[i - 1].ContinueWith(_ => SoundSynth.RenderMusic(record, rate), CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        }
        return jobs;
    }

    void MakeEffects()
    {
        var rate = Rate;
        var effects = new Dictionary<string, float[]>(StringComparer.Ordinal);
        foreach (var (name, record) in _content.Effects) effects[name] = SoundSynth.Render(record, rate);
        var summons = new float[_content.UnitSummon.Count][];
        for (var i = 0; i < summons.Length; i++) summons[i] = SoundSynth.Render(_content.UnitSummon[i], rate);
        _summons = summons;
        _effects = effects;
    }
}
