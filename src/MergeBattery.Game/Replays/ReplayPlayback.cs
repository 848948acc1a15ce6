using MergeBattery.Engine;
using MergeBattery.Play;

namespace MergeBattery.Replays;

/// <summary>What a playback's session is given by its host; the rest comes from the replay.</summary>
public sealed class PlaybackOptions
{
    public string? ContentDirectory { get; init; }
    public bool Headless { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IHapticsBackend? Haptics { get; init; }
}

/// <summary>
/// Plays a replay back: a session started as the recorded one was (seed, saved values, first screen,
/// hints), stepped frame by frame with the recorded steps, the recorded commands run before their
/// frames and the recorded input shown to the game in place of anything the host staged. The recorded keys
/// and pad are the game's devices, and its input layer acts on them before the frames it acted in when
/// recorded; the machine's own devices reach nothing. It stops at the recording's last frame, or earlier
/// when the match it holds ends early or the game throws.
/// </summary>
public sealed class ReplayPlayback : IInputTap, IInputBackend
{
    readonly ReplayEventReader _reader;
    readonly byte[] _steps;
    int _stepAt;
    ReplayCodec.StepState _stepState;
    ReplayEvent _next;
    bool _hasNext;
    FrameInput _input;
    readonly DeviceFrame _devices = new();
    bool _devicesRead;

    public ReplayPlayback(Replay replay, PlaybackOptions options)
    {
        Replay = replay;
        var prefs = new MemoryPreferenceStore();
        foreach (var (key, value) in replay.Header.Prefs)
        {
            switch (value)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                case string s: prefs.SetString(key, s); break;
            }
        }
        Session = new GameSession(new SessionOptions
        {
            Seed = replay.Header.Seed,
            Prefs = prefs,
            StartMatch = replay.Header.DirectStart,
            ContentDirectory = options.ContentDirectory,
            Headless = options.Headless,
            Audio = options.Audio,
            Haptics = options.Haptics,
        });
        if (replay.Header.HintsSuppressed) FirstMatchHints.Suppress(Session.Game);
        Session.Game.InputTap = this;
        Session.Game.Input = this;
        _steps = replay.Steps;
        _reader = new ReplayEventReader(replay);
        _hasNext = _reader.Next(out _next);
    }

    public Replay Replay { get; }
    public GameSession Session { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>What the game threw, if it did; playing stops there.</summary>
    public Exception? Crash { get; private set; }

    /// <summary>The frame the recording's match ended in here (0 while it goes on).</summary>
    internal int MatchEndFrame { get; private set; }

    public bool Finished => Frame >= Replay.Frames || Crash != null || MatchEndFrame > 0;

    /// <summary>The last step played, in seconds (what the game was given).</summary>
    public float LastStep { get; private set; }

    /// <summary>Plays the next frame; nothing once finished.</summary>
    public void Step()
    {
        if (Finished) return;
        var frame = Frame + 1;
        while (_hasNext && _next.Frame == frame)
        {
            if (_next.Command != 0) Session.RunDevCommand(ReplayCodec.Commands[_next.Command]);
            if (_next.HasInput) _input = _next.Input;
            // The reader's devices are good until it reads on.
            if (_next.HasDevices)
            {
                _devicesRead = _next.DevicesRead;
                _next.Devices!.CopyTo(_devices);
            }
            _hasNext = _reader.Next(out _next);
        }
        ReplayCodec.TryReadStep(_steps, ref _stepAt, ref _stepState, out var step);
        LastStep = step;
        Frame = frame;
        try
        {
            if (_devicesRead) Session.Input.Stage();
            Session.Step(step);
        }
        catch (Exception e)
        {
            Crash = e;
            return;
        }
        var match = Replay.Footer.Match;
        if (match > 0 && Session.Recorder.matchesEnded >= match) MatchEndFrame = frame;
    }

    public void FrameBegun(Game game, float realDelta) => _input.ApplyTo(game);

    /// <summary>The recorded keys and pad of the frame about to play.</summary>
    public void Read(DeviceFrame frame) => _devices.CopyTo(frame);

    /// <summary>Plays to the end as fast as it goes.</summary>
    public void PlayToEnd()
    {
        while (!Finished) Step();
    }

    /// <summary>
    /// How the playback's end differs from the recorded one: the outcome and the frame it came in, the
    /// crash, and each figure of the final state. Empty when they match to the bit.
    /// </summary>
    public List<string> Differences()
    {
        var d = new List<string>();
        var footer = Replay.Footer;
        var played = Outcome;
        if (played != footer.Outcome) d.Add($"outcome {Name(footer.Outcome)} recorded at frame {Replay.Frames}, {Name(played)} played at frame {Frame}");
        if (footer.Outcome == ReplayOutcome.Crash && played == ReplayOutcome.Crash && CrashText != footer.Crash) d.Add($"crash '{footer.Crash}' recorded, '{CrashText}' played");
        if (d.Count == 0) d.AddRange(footer.Figures.Differences(Figures));
        return d;
    }

    /// <summary>How the playback went so far: the way the recording's outcomes are named.</summary>
    public ReplayOutcome Outcome
        => Crash != null ? ReplayOutcome.Crash
            : MatchEndFrame > 0 ? (Session.Recorder.won == true ? ReplayOutcome.Win : ReplayOutcome.Lose)
            : ReplayOutcome.Unfinished;

    public string? CrashText => Crash is null ? null : $"{Crash.GetType().Name}: {Crash.Message}".ReplaceLineEndings(" ");

    /// <summary>The state now, as the recording's end is checked.</summary>
    public MatchFigures Figures => ReplayState.Figures(Session, Frame);

    public static string Name(ReplayOutcome o) => o.ToString().ToLowerInvariant();

    /// <summary>
    /// Why this build should not play <paramref name="replay"/>: another game version or other game data,
    /// named both ways in one line; null when it may.
    /// </summary>
    public static string? Refusal(Replay replay, string version, string? commit, string content)
    {
        var h = replay.Header;
        if (h.GameVersion == version && h.Content == content) return null;
        var here = commit is null ? version : $"{version} (commit {commit})";
        return $"this replay was made by Merge Battery {h.Build} with game data {h.Content}; this is Merge Battery {here} with game data {content} (--force plays it anyway)";
    }
}
