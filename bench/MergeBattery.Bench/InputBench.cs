using System.Diagnostics;
using MergeBattery.Play;

namespace MergeBattery.Bench;

/// <summary>
/// What the input layer costs a frame: <see cref="MergeBattery.Controls.PlayerInput.Stage"/> timed on its
/// own in a live match, with no key in use (a mouse player), with an arrow pressed every tenth frame on
/// the board (cursor shown), and on the pause panel with the focus ring up (its controls looked over every
/// frame), each after the layout a window's drawing makes. Prints one line per case: median and p99 in microseconds, bytes allocated per frame.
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
        // Each case on a fresh match, measured from its start, while the first waves are still walking.
        var (session, devices) = Match();
        Measure("mouse player (no key)", session, frames);
        (session, devices) = Match();
        devices.key = Key.Left;
        devices.every10 = true;
        Measure("board, an arrow every 10th frame", session, frames);
        (session, devices) = Match();
        devices.key = Key.Escape;
        for (var i = 0; i < 60; i++) Step(session);
        devices.key = Key.Tab;
        Step(session);
        Measure("pause panel, focus ring up", session, frames);
    }

    static (GameSession, Arrows) Match()
    {
        var session = new GameSession(new SessionOptions { Seed = 5, InMemoryPrefs = true, Headless = true });
        var devices = new Arrows();
        session.Game.Input = devices;
        session.StepUntil(() => session.GameSceneUp && LevelManager.Instance is { isPlaying: true }, 600);
        // The panels settle first.
        for (var i = 0; i < 60; i++) Step(session);
        return (session, devices);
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
            // As a window's drawing does after every frame: the focus reads that layout.
            MergeBattery.Engine.UI.UIWorld.Of(session.Game).Build();
        }
        Array.Sort(times);
        var (ring, cursor) = session.Game.Run(() => (MergeBattery.Engine.UI.UIFocus.Of(session.Game).visible, BoardCursor.Instance?.Shown));
        Console.WriteLine(FormattableString.Invariant($"[ring {ring}, cursor {cursor}] {what}: median {times[frames / 2]:F2} us, p99 {times[(int)(frames * 0.99)]:F2} us, {bytes / (double)frames:F1} B a frame"));
    }
}
