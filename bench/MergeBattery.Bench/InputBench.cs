using System.Diagnostics;
using MergeBattery.Play;

namespace MergeBattery.Bench;

/// <summary>
/// What the input layer costs a frame: <see cref="MergeBattery.Controls.PlayerInput.Stage"/> timed on its
/// own in a live match, with no key in use (a mouse player), with an arrow pressed every tenth frame on
/// the board (cursor shown), and on the pause panel with the focus ring up (its controls looked over every
/// frame). Prints one line per case: median and p99 in microseconds, bytes allocated per frame.
/// </summary>
public static class InputBench
{
    sealed class Arrows : IInputBackend
    {
        public int frame;
        public Key key = Key.None;
        public bool every10;

        public void Read(DeviceFrame into)
        {
            if (key == Key.None || every10 && frame++ % 10 != 0) return;
            into.PressKey(key);
            into.HoldKey(key);
            if (!every10) key = Key.None;
        }
    }

    public static void Run(int frames)
    {
        var session = new GameSession(new SessionOptions { Seed = 5, InMemoryPrefs = true, Headless = true });
        var devices = new Arrows();
        session.Game.Input = devices;
        session.StepUntil(() => session.GameSceneUp && LevelManager.Instance is { isPlaying: true }, 600);
        // The panels settle first.
        for (var i = 0; i < 60; i++) Step(session);
        Measure("mouse player (no key)", session, frames);
        devices.key = Key.Left;
        devices.every10 = true;
        Measure("board, an arrow every 10th frame", session, frames);
        devices.every10 = false;
        devices.key = Key.Escape;
        for (var i = 0; i < 60; i++) Step(session);
        devices.key = Key.Tab;
        Step(session);
        Measure("pause panel, focus ring up", session, frames);
    }

    static void Step(GameSession session)
    {
        session.Input.Stage();
        session.Step(1 / 60f);
    }

    static void Measure(string what, GameSession session, int frames)
    {
        var times = new double[frames];
        long bytes = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            session.Input.Stage();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            session.Step(1 / 60f);
        }
        Array.Sort(times);
        Console.WriteLine(FormattableString.Invariant($"{what}: median {times[frames / 2]:F2} us, p99 {times[(int)(frames * 0.99)]:F2} us, {bytes / (double)frames:F1} B a frame"));
    }
}
