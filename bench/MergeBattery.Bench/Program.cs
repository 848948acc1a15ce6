using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using MergeBattery.Play;

namespace MergeBattery.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet by default; "quick" times the stress scene with a stopwatch and prints one
    /// line (median and p99 update time, bytes allocated per frame) for a fast look.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
        {
            int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
            Quick(Arg(1, 3000), Arg(2, StressScene.Units), Arg(3, StressScene.Enemies), Arg(4, StressScene.Shells));
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static void Quick(int frames, int units, int enemies, int shells)
    {
        var stress = new StressScene(1, units, enemies, shells);
        for (var i = 0; i < 300; i++) stress.Step();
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
        stress.Session.Game.MakeCurrent();
        Console.WriteLine(FormattableString.Invariant(
            $"{{\"frames\":{frames},\"updateMsMedian\":{times[frames / 2]:F4},\"updateMsP99\":{times[(int)(frames * 0.99)]:F4},\"bytesAllocatedPerFrame\":{(double)bytes / frames:F1},\"bodies\":{stress.Session.Game.Physics.Bodies.Count},\"units\":{UnitManager.Instance!.activeUnits.Count}}}"));
    }
}
