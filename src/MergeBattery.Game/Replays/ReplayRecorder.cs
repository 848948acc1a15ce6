using System.Globalization;
using MergeBattery.Engine;
using MergeBattery.Play;

namespace MergeBattery.Replays;

/// <summary>What a session's recorder needs from its host: the build, and the shelf its replays go on.</summary>
public sealed class ReplayRecording
{
    public required string GameVersion { get; init; }
    public string? Commit { get; init; }
    public required ReplayShelf Shelf { get; init; }
    internal TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>What the files are named, before the outcome; null names them by the time and level (a player's).</summary>
    public string? Name { get; init; }
}

/// <summary>
/// Records a session from its first frame: each frame's time step and, when it changed, what the
/// input devices showed (the pointer, and the keys and pad the input layer read before the frame), and
/// the developer commands run. The buffers are made ahead and grow only
/// between matches (or, in a match far longer than any so far, once), so a frame writes a few bytes
/// into them and allocates nothing. When a match ends the session so far is written as one replay
/// of that match; at a crash, as one marked crashed.
/// </summary>
public sealed class ReplayRecorder : IInputTap
{
    /// <summary>Room made ahead of each match: a long match's steps and a busy one's inputs.</summary>
    const int StepRoom = 64 * 1024, EventRoom = 96 * 1024;

    readonly GameSession _session;
    readonly ReplayRecording _how;
    readonly ReplayHeader _header;
    byte[] _steps = new byte[StepRoom];
    byte[] _events = new byte[EventRoom];
    int _stepsLength, _eventsLength, _eventCount, _frames;
    ReplayCodec.StepState _stepState;
    ReplayCodec.EventState _eventState;
    int _started, _ended, _matchStartFrame, _level;
    bool _crashed;

    public ReplayRecorder(GameSession session, ReplayRecording how, ReplayHeader header)
    {
        _session = session;
        _how = how;
        _header = header;
        _eventState.devices = new DeviceFrame();
    }

    /// <summary>The replay written last (the match just played), or null before any.</summary>
    internal string? LastFile { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    internal int Frames => _frames;

    /// <summary>Bytes the recording holds so far (before packing), and the room it has made.</summary>
    internal int BytesUsed => _stepsLength + _eventsLength;
    internal int BytesReserved => _steps.Length + _events.Length;

    public void FrameBegun(Game game, float realDelta)
    {
        if (_frames == 0) _header.HintsSuppressed = FirstMatchHints.IsSuppressed(game);
        _frames++;
        if (_stepsLength + ReplayCodec.MaxStepBytes > _steps.Length) Array.Resize(ref _steps, _steps.Length * 2);
        ReplayCodec.WriteStep(_steps, ref _stepsLength, realDelta, ref _stepState);
        if (_eventsLength + ReplayCodec.MaxEventBytes > _events.Length) Array.Resize(ref _events, _events.Length * 2);
        var input = FrameInput.Of(game);
        // Keys and pads reach the match through the input layer alone: what it read is what counts, and a frame it did not act in is kept as such.
        var devices = _session.Input.StagedThisFrame ? game.Devices : null;
        if (ReplayCodec.WriteInput(_events, ref _eventsLength, _frames, input, devices, ref _eventState)) _eventCount++;
    }

    /// <summary>A developer command about to run, before the next frame.</summary>
    internal void Command(string name)
    {
        var number = ReplayCodec.CommandNumber(name);
        if (number == 0) return;
        if (_eventsLength + ReplayCodec.MaxEventBytes > _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ReplayCodec.WriteCommand(_events, ref _eventsLength, _frames + 1, number, ref _eventState);
        _eventCount++;
    }

    /// <summary>After each frame: notes a match's start, and writes the replay when one has ended.</summary>
    internal void AfterStep()
    {
        var r = _session.Recorder;
        if (r.matchesStarted != _started)
        {
            _started = r.matchesStarted;
            _matchStartFrame = _frames;
            _level = r.level;
            MakeRoom();
        }
        if (r.matchesEnded != _ended)
        {
            _ended = r.matchesEnded;
            Save(r.won == true ? ReplayOutcome.Win : ReplayOutcome.Lose, null);
        }
    }

    /// <summary>The session is over: a match still going is written as unfinished.</summary>
    internal void Close()
    {
        if (_crashed || _started == 0 || _started == _ended) return;
        Save(ReplayOutcome.Unfinished, null);
    }

    /// <summary>An exception escaped a frame: the session so far, marked crashed, and a line in the crash log. The replay's path, or null when it could not be written.</summary>
    internal string? Crashed(Exception e)
    {
        if (_crashed) return null;
        _crashed = true;
        var what = $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
        var path = Save(ReplayOutcome.Crash, what);
        _how.Shelf.LogCrash(_how.Clock.GetUtcNow(), _header.Build, e, path);
        return path;
    }

    void MakeRoom()
    {
        // Grown between matches (the loading screen), so a match of the usual length never does: half
        // the room holds a window's 100 s match several times over.
        if (_steps.Length - _stepsLength < StepRoom / 2) Array.Resize(ref _steps, _steps.Length + StepRoom);
        if (_events.Length - _eventsLength < EventRoom / 2) Array.Resize(ref _events, _events.Length + EventRoom);
    }

    /// <summary>The recording so far as a replay ending now.</summary>
    internal Replay Snapshot(ReplayOutcome outcome, string? crash)
    {
        var figures = ReplayState.Figures(_session, _frames);
        return new Replay
        {
            Header = _header,
            Footer = new ReplayFooter
            {
                Outcome = outcome,
                Match = _started,
                Level = _started > 0 ? _level : 0,
                MatchStartFrame = _started > 0 ? _matchStartFrame : 0,
                Figures = figures,
                Crash = crash,
            },
            Steps = _steps[.._stepsLength],
            Events = _events[.._eventsLength],
            EventCount = _eventCount,
        };
    }

    string? Save(ReplayOutcome outcome, string? crash)
    {
        var replay = Snapshot(outcome, crash);
        var stamp = _how.Clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{_how.Name ?? $"{stamp}-level{replay.Footer.Level:00}"}-{outcome.ToString().ToLowerInvariant()}";
        var path = _how.Shelf.Put(ReplayCodec.Write(replay), name);
        if (path != null) LastFile = path;
        return path;
    }
}

/// <summary>The state a replay's end is checked against, read from a running session.</summary>
public static class ReplayState
{
    internal static MatchFigures Figures(GameSession session, int frame) => session.Game.Run((session.Game, frame), static s => Read(s.Game, s.frame));

    static MatchFigures Read(Game game, int frame)
    {
        var figures = new MatchFigures { Frame = frame };
        var state = MatchState.Instance;
        if (state != null)
        {
            figures.Energy = state.Energy;
            figures.Kills = state.Kills;
        }
        // A fallen base is hidden: look among inactive objects too.
        var playerBase = game.FindObjectOfType<TestPlayer>(includeInactive: true);
        figures.BaseHealth = playerBase != null ? playerBase.currentHealth : 0f;
        var grid = GridManager.Instance;
        if (grid != null)
        {
            var cells = grid.gridCells;
            figures.Cells = Math.Min(16, cells.Count);
            for (var i = 0; i < figures.Cells; i++)
            {
                var unit = cells[i].currentUnit;
                var b = unit == null ? 0UL : (ulong)(((int)unit.SequenceType + 1) * 4 + (int)unit.CurrentLevel) & 0xFF;
                if (i < 8) figures.BoardLow |= b << (8 * i);
                else figures.BoardHigh |= b << (8 * (i - 8));
            }
        }
        return figures;
    }
}
