using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using MergeBattery.Play;

namespace MergeBattery.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet by default; "quick" times the stress scene with a stopwatch (after 3 s of warm-up) and prints one
    /// line (median and p99 update time, bytes allocated per frame, bodies in play at the start and the
    /// end) for a fast look; "reload [N]" reloads
    /// the game scene N times behind the loading screen and prints what a reload costs and what stays;
    /// "matches [N]" lets the built-in player play N matches through the screens and prints live objects
    /// and the managed heap at the start of the 10th match and of the last; "sounds DIR" writes every clip as WAV
    /// with a picture of it; "scale [FRAMES]" times the stress scene at 1x to 16x its crowd side by side,
    /// "apart [N]" N separate stress scenes stepped together; "physics-step [N]" times N physics steps of a busy match (see <see cref="PhysicsStepBench"/>);
    /// "input [N]" times N frames of the input layer in three cases (see <see cref="InputBench"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "sound-start")
        {
            // The clips' cost on the game's thread at start, from fresh content (the music renders on a worker).
            var content = MergeBattery.Content.SoundContent.Load(MergeBattery.Content.ContentLibrary.DefaultDirectory);
            var game = new MergeBattery.Engine.Game();
            var t0 = Stopwatch.GetTimestamp();
            game.Run(() => AudioSetup.Build(content));
            Console.WriteLine(FormattableString.Invariant($"{{\"clipsMs\":{Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1}}}"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "input")
        {
            InputBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "physics-step")
        {
            PhysicsStepBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300);
            return 0;
        }
        if (args.Length > 1 && args[0] == "sounds")
        {
            SoundDump.Run(args[1]);
            return 0;
        }
        if (args.Length > 0 && args[0] == "matches")
        {
            Matches(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200);
            return 0;
        }
        if (args.Length > 0 && args[0] == "reload")
        {
            Reload(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100);
            return 0;
        }
        if (args.Length > 0 && args[0] == "apart")
        {
            Apart(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16);
            return 0;
        }
        if (args.Length > 0 && args[0] == "scale")
        {
            Scale(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "quick")
        {
            int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
            Quick(Arg(1, 3000), Arg(2, StressScene.Units), Arg(3, StressScene.Enemies), Arg(4, StressScene.Shells));
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    const double WarmSeconds = 3;

    /// <summary>
    /// The stress scene at 1, 2, 4, 8 and 16 times its enemies and shells (the board stays full at 16
    /// units), each timed like "quick" in this one process, with each median over the 1x one: a cost
    /// that grows in a straight line keeps the ratio near the factor.
    /// </summary>
    static void Scale(int frames)
    {
        double baseMedian = 0;
        foreach (var factor in new[] { 1, 2, 4, 8, 16 })
        {
            var (median, p99, bytes) = Time(new StressScene(1, StressScene.Units, StressScene.Enemies * factor, StressScene.Shells * factor), frames);
            if (factor == 1) baseMedian = median;
            Console.WriteLine(FormattableString.Invariant(
                $"{{\"factor\":{factor},\"enemies\":{StressScene.Enemies * factor},\"shells\":{StressScene.Shells * factor},\"updateMsMedian\":{median:F4},\"updateMsP99\":{p99:F4},\"timesOneX\":{median / baseMedian:F2},\"bytesAllocatedPerFrame\":{bytes:F1}}}"));
        }
    }

    /// <summary>
    /// N stress scenes of the usual size in one process, each a game of its own, all stepped each frame:
    /// nothing of one meets the other, so what the frame costs over N times one scene is the memory the
    /// frame walks, not the work (the floor under "scale").
    /// </summary>
    static void Apart(int n)
    {
        var scenes = new StressScene[n];
        for (var i = 0; i < n; i++) scenes[i] = new StressScene(i + 1);
        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < WarmSeconds)
        {
            foreach (var s in scenes) s.Step();
        }
        var times = new double[500];
        for (var f = 0; f < times.Length; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            foreach (var s in scenes) s.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine(FormattableString.Invariant($"{{\"scenes\":{n},\"frameMsMedian\":{times[times.Length / 2]:F4}}}"));
    }

    /// <summary>Steps the scene until the JIT has settled, then times <paramref name="frames"/> steps; <paramref name="warmed"/> runs in between.</summary>
    static (double Median, double P99, double BytesPerFrame) Time(StressScene stress, int frames, Action? warmed = null)
    {
        // Long enough for the JIT to settle on optimised code (some methods run only a few times a
        // frame), so the figures are a running game's and not the warm-up's.
        var warm = Stopwatch.GetTimestamp();
        for (var i = 0; i < 300 || Stopwatch.GetElapsedTime(warm).TotalSeconds < WarmSeconds; i++) stress.Step();
        warmed?.Invoke();
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            stress.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], (double)bytes / frames);
    }

    static void Quick(int frames, int units, int enemies, int shells)
    {
        var stress = new StressScene(1, units, enemies, shells);
        var bodiesAtStart = 0;
        var (median, p99, perFrame) = Time(stress, frames, () => bodiesAtStart = ActiveBodies(stress));
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"frames\":{frames},\"updateMsMedian\":{median:F4},\"updateMsP99\":{p99:F4},\"bytesAllocatedPerFrame\":{perFrame:F1},\"bodies\":{stress.Session.Game.Physics.Bodies.Count},\"activeBodiesAtStart\":{bodiesAtStart},\"activeBodiesAtEnd\":{ActiveBodies(stress)},\"units\":{stress.Session.Game.Run(static () => UnitManager.Instance!.activeUnits.Count)}}}"));
    }

    /// <summary>Bodies in play (pooled ones parked are not): steady when the scene measures one thing.</summary>
    static int ActiveBodies(StressScene stress)
    {
        var n = 0;
        foreach (var b in stress.Session.Game.Physics.Bodies)
        {
            if (b.GameObject.ActiveInHierarchy) n++;
        }
        return n;
    }

    static void Reload(int reloads)
    {
        var session = ReloadBenchmarks.Up();
        var game = session.Game;
        // Warm the code paths once, so the figures are a running game's, not the first call's.
        ReloadBenchmarks.ReloadWithBar(session, 0);
        double SteadyFrames(int n, out double bytesPerFrame)
        {
            var times = new double[n];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < n; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                session.Step(1 / 60f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / n;
            Array.Sort(times);
            return times[n / 2];
        }
        session.Step(1 / 60f);
        var steady = SteadyFrames(120, out var bytesBefore);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heapAfterFirst = GC.GetTotalMemory(true);
        var totals = new double[reloads];
        var worst = new double[reloads];
        var frames = 0;
        for (var i = 0; i < reloads; i++)
        {
            (totals[i], worst[i], frames) = ReloadBenchmarks.ReloadWithBar(session, steady);
        }
        SteadyFrames(60, out _);
        SteadyFrames(120, out var bytesAfter);
        var heapAfterAll = GC.GetTotalMemory(true);
        var atOnce = new double[20];
        for (var i = 0; i < atOnce.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            ReloadBenchmarks.ReloadAtOnce(session);
            atOnce[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(totals);
        Array.Sort(worst);
        Array.Sort(atOnce);
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"reloads\":{reloads},\"framesPerReload\":{frames},\"reloadMsMedian\":{totals[reloads / 2]:F2},\"reloadMsMax\":{totals[^1]:F2},\"worstFrameMsMedian\":{worst[reloads / 2]:F2},\"worstFrameMsMax\":{worst[^1]:F2},\"atOnceMsMedian\":{atOnce[atOnce.Length / 2]:F2},\"steadyFrameMs\":{steady:F4},\"bytesPerFrameBefore\":{bytesBefore:F1},\"bytesPerFrameAfter\":{bytesAfter:F1},\"heapBytesAfterFirst\":{heapAfterFirst},\"heapBytesAfterAll\":{heapAfterAll}}}"));
    }

    static void Matches(int matches)
    {
        var session = new GameSession(new SessionOptions { Seed = 1, InMemoryPrefs = true, StartMatch = false });
        var bot = new AutoPlayer(session, matches);
        var game = session.Game;
        var wasPlaying = false;
        var started = 0;
        long heapAt10 = 0, heapAtLast = 0;
        int objectsAt10 = 0, objectsAtLast = 0;
        var t0 = Stopwatch.GetTimestamp();
        var frames = 0;
        while (!bot.Finished)
        {
            bot.StageInput();
            session.Step(1 / 60f);
            frames++;
            var playing = game.Run(static () => LevelManager.Instance is { isPlaying: true });
            if (playing && !wasPlaying)
            {
                started++;
                if (started == 10 || started == matches)
                {
                    var objects = 0;
                    foreach (var root in game.RootObjects) objects += CountObjects(root.transform);
                    var heap = GC.GetTotalMemory(true);
                    if (started == 10) (objectsAt10, heapAt10) = (objects, heap);
                    else (objectsAtLast, heapAtLast) = (objects, heap);
                }
            }
            wasPlaying = playing;
        }
        var seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var r = session.Recorder;
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"matches\":{r.matchesEnded},\"wins\":{r.wins},\"losses\":{r.losses},\"frames\":{frames},\"seconds\":{seconds:F1},\"objectsAtMatch10\":{objectsAt10},\"objectsAtLastMatch\":{objectsAtLast},\"heapBytesAtMatch10\":{heapAt10},\"heapBytesAtLastMatch\":{heapAtLast}}}"));
    }

    static int CountObjects(MergeBattery.Engine.Objects.Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }
}
