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
        var feed = new PointerFeed();
        var pointer = session.Game.Pointer;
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
            if (bot != null) bot.StageInput();
            else if (script != null && sceneUp >= 0) feed.StageCanvas(pointer, script.Read(frame - sceneUp));
            var t0 = Stopwatch.GetTimestamp();
            session.Step(FrameDelta);
            sdk?.Poll();
            stats.EndFrame(FrameStats.Ms(t0, Stopwatch.GetTimestamp()), 0);
        }
        stats.Finish();
        session.Shutdown();
        Console.Out.WriteLine(stats.ToJson(SessionFactory.Report(session, o, bot), SessionFactory.Texts(session, o)));
        return 0;
    }
}
