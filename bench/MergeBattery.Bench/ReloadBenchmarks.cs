using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using MergeBattery.Play;
using MergeBattery.Scenes;

namespace MergeBattery.Bench;

/// <summary>
/// What a reload of the game scene costs on the main thread: every set-up, the swap (the old scene
/// disabled and destroyed, the new one woken) and the first frame of the new scene, where its
/// managers start.
/// </summary>
[MemoryDiagnoser]
public class ReloadBenchmarks
{
    GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = Up();
    }

    internal static GameSession Up()
    {
        var session = new GameSession(new SessionOptions { Seed = 1, InMemoryPrefs = true, StartMatch = false });
        if (!session.StepUntil(() => session.GameSceneUp, 120)) throw new InvalidOperationException("the game scene did not come up");
        session.Step(1 / 60f);
        return session;
    }

    [Benchmark]
    public void ReloadAtOnce() => ReloadAtOnce(_session);

    internal static void ReloadAtOnce(GameSession session)
    {
        session.Game.Scenes.LoadScene(GameScene.Name);
        session.Step(1 / 60f);
    }

    /// <summary>
    /// A reload behind the loading screen, as the game does it: the main-thread time of every frame from
    /// the call to the completion, less what those frames would cost without a load, and the worst frame.
    /// </summary>
    internal static (double totalMs, double worstFrameMs, int frames) ReloadWithBar(GameSession session, double steadyFrameMs)
    {
        var done = false;
        var t0 = Stopwatch.GetTimestamp();
        session.Game.Run(() => SceneLoader.instance!.LoadGameSceneWithBar(() => done = true));
        var total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var worst = 0.0;
        var frames = 0;
        while (!done)
        {
            var f0 = Stopwatch.GetTimestamp();
            session.Step(1 / 60f);
            var ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            total += Math.Max(0, ms - steadyFrameMs);
            worst = Math.Max(worst, ms);
            frames++;
        }
        // The new scene's first frame: its managers start.
        var s0 = Stopwatch.GetTimestamp();
        session.Step(1 / 60f);
        var first = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        total += Math.Max(0, first - steadyFrameMs);
        worst = Math.Max(worst, first);
        return (total, worst, frames + 1);
    }
}
