using BenchmarkDotNet.Attributes;
using MergeBattery.Play;

namespace MergeBattery.Bench;

/// <summary>One frame's update of the game loop, headless.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    StressScene _stress = null!;

    [GlobalSetup]
    public void Setup()
    {
        _stress = new StressScene();
        // Past the start-up: pools built, first shots in the air.
        for (var i = 0; i < 300; i++) _stress.Step();
    }

    /// <summary>16 firing units, 150 walking enemies, 300 shells in flight.</summary>
    [Benchmark]
    public void StressFrame() => _stress.Step();
}
