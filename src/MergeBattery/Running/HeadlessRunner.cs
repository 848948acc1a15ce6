using System.Diagnostics;
using MergeBattery.Input;

namespace MergeBattery.Running;

/// <summary>The game loop with no window and no drawing, at a fixed 1/60 s per frame.</summary>
internal static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    public static int Run(RunOptions o)
    {
        var script = o.InputScript != null ? PointerScript.Load(o.InputScript) : null;
        var session = SessionFactory.Create(o);
        var frames = o.Frames!.Value;
        var stats = new FrameStats(frames);
        var feed = new PointerFeed();
        var pointer = session.Game.Pointer;
        for (var frame = 0; frame < frames; frame++)
        {
            stats.BeginFrame();
            if (script != null)
            {
                var sample = script.Read(frame);
                feed.StageCanvas(pointer, sample);
            }
            var t0 = Stopwatch.GetTimestamp();
            session.Step(FrameDelta);
            stats.EndFrame(FrameStats.Ms(t0, Stopwatch.GetTimestamp()), 0);
        }
        stats.Finish();
        Console.Out.WriteLine(stats.ToJson(SessionFactory.Report(session, o)));
        return 0;
    }
}
