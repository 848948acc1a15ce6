using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using MergeBattery.Content;

/// <summary>
/// The samples of one set of authored sounds, made once per process and shared by every game that plays them
/// (samples never change once made). Effects are made on first use, on the caller's thread; the music, which takes
/// far longer, on a worker of its own.
/// </summary>
public sealed class SoundBank
{
    static readonly ConditionalWeakTable<SoundContent, ConcurrentDictionary<int, SoundBank>> Banks = new();

    readonly SoundContent _content;
    readonly object _gate = new();
    Dictionary<string, float[]>? _effects;
    float[][]? _summons;
    Task<float[]>? _music;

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
    /// The music, started on the first call. A long-running task gets a thread of its own rather than one of the
    /// pool's: it is one long job, and the pool's threads stay free. The job reads only the immutable description and
    /// writes only its own array, which the game takes over on its own thread once the task is done.
    /// </summary>
    public Task<float[]> Music
    {
        get
        {
            lock (_gate)
            {
                return _music ??= Task.Factory.StartNew(
                    static state =>
                    {
                        var bank = (SoundBank)state!;
                        return SoundSynth.RenderMusic(bank._content.Music, bank.Rate);
                    },
                    this, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
        }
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
