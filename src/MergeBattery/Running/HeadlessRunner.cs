using System.Diagnostics;
using MergeBattery.Input;
using MergeBattery.Play;

namespace MergeBattery.Running;

/// <summary>The game loop with no window and no drawing, at a fixed 1/60 s per frame.</summary>
internal static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    public static int Run(RunOptions o)
    {
        var script = o.InputScript != null ? PointerScript.Load(o.InputScript) : null;
        var session = SessionFactory.Create(o);
        var bot = o.Autoplay ? new AutoPlayer(session, o.Matches) : null;
        var sdk = SessionFactory.Sdk(session);
        var frames = o.Frames ?? SessionFactory.AutoplayFrameLimit * (o.Matches ?? 1);
        var stats = new FrameStats();
        var pace = o.Matches is not null ? new MatchPace() : null;
        var feed = new PointerFeed();
        var pointer = session.Game.Pointer;
        var scriptDevices = script != null ? new ScriptDevices(script, null) : null;
        if (scriptDevices != null) session.Game.Input = scriptDevices;
        // Script frames count from the first frame the game scene is up: a loading screen has nothing to tap.
        var sceneUp = -1;
        for (var frame = 0; frame < frames; frame++)
        {
            if (bot != null && bot.Finished) break;
            if (sceneUp < 0 && session.GameSceneUp)
            {
                sceneUp = frame;
                stats.MarkSceneUp();
            }
            stats.BeginFrame();
            if (scriptDevices != null) scriptDevices.frame = sceneUp >= 0 ? frame - sceneUp : -1;
            if (bot != null) bot.StageInput();
            // The script's keys and pad act first; what they tap takes the pointer's frame.
            else if (session.Input.Stage()) { }
            else if (script != null && sceneUp >= 0)
            {
                var sample = script.Read(frame - sceneUp);
                if (sample.Pressed) session.Input.MouseUsed();
                feed.StageCanvas(pointer, sample);
            }
            var playing = session.MatchPlaying;
            var t0 = Stopwatch.GetTimestamp();
            session.Step(FrameDelta);
            sdk?.Poll();
            var t1 = Stopwatch.GetTimestamp();
            stats.EndFrame(FrameStats.Ms(t0, t1), 0, playing || session.MatchPlaying);
            pace?.Observe(session.Recorder);
        }
        stats.Finish();
        session.Shutdown();
        var report = SessionFactory.Report(session, o, bot);
        pace?.AddTo(report);
        Console.Out.WriteLine(stats.ToJson(report, SessionFactory.Texts(session, o)));
        return 0;
    }
}

/// <summary>
/// How much faster than real time each match of a run played: its game time over the loop's time
/// from the end of the match before (or the loop's start) to its own end, so its share of the end
/// screens, the home screen and the loading counts against it.
/// </summary>
internal sealed class MatchPace
{
    long _since = Stopwatch.GetTimestamp();
    int _ended;
    double _gameSeconds, _slowest = double.PositiveInfinity;

    /// <summary>Call after each frame.</summary>
    public void Observe(MatchRecorder recorder)
    {
        if (recorder.matchesEnded == _ended) return;
        _ended = recorder.matchesEnded;
        var now = Stopwatch.GetTimestamp();
        var wall = Stopwatch.GetElapsedTime(_since, now).TotalSeconds;
        _since = now;
        var played = recorder.MatchSeconds;
        _gameSeconds += played;
        if (wall > 0) _slowest = Math.Min(_slowest, played / wall);
    }

    /// <summary>The game time of every match together, and the slowest match's pace (0 when none ended).</summary>
    public void AddTo(List<KeyValuePair<string, double>> report)
    {
        report.Add(new("matchSecondsTotal", Math.Round(_gameSeconds, 3)));
        report.Add(new("slowestMatchTimesRealTime", double.IsPositiveInfinity(_slowest) ? 0 : Math.Round(_slowest, 1)));
    }
}
