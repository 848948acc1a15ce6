/*
 * Checks the frame times that FrameStats reports and the memory it uses. Both tests call
 * MarkSceneUp first and then feed made-up times through Frame, so the results do not depend on the
 * machine's speed; the figures are read as JSON after Finish.
 */
using MergeBattery.Running;

namespace MergeBattery.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Figures_MatchTheExactPercentiles_AndLeaveOutTheWarmUp()
    {
        var stats = new FrameStats();
        stats.MarkSceneUp();
        // The warm-up frames are slow; they must not show in the figures.
        for (var i = 0; i < FrameStats.WarmUpFrames; i++) Frame(stats, 500, 500);
        var update = new List<double>();
        for (var i = 1; i <= 1000; i++)
        {
            var ms = 0.05 * i;
            update.Add(ms);
            Frame(stats, ms, 0);
        }
        stats.Finish();

        var json = System.Text.Json.JsonDocument.Parse(stats.ToJson([])).RootElement;
        Assert.Equal(FrameStats.WarmUpFrames + 1000, json.GetProperty("frames").GetInt32());
        // Nearest rank of 1000 sorted values: the 500th and the 990th.
        Assert.Equal(update[499], json.GetProperty("updateMsMedian").GetDouble(), update[499] * 1e-3);
        // The tolerance is a thousandth of the value: 0.05 * 990 = 49.5 ms may be off by 0.0495
        // ms.
        Assert.Equal(update[989], json.GetProperty("updateMsP99").GetDouble(), update[989] * 1e-3);
        Assert.Equal(0, json.GetProperty("drawMsMedian").GetDouble());
        Assert.Equal(0, json.GetProperty("drawMsP99").GetDouble());
    }

    [Fact]
    public void ARunOfAnyLength_KeepsItsFiguresInAFixedSpace()
    {
        // --frames 2147483647 once made arrays of that many frames before the first one ran.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var stats = new FrameStats();
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(made < 1 << 20, $"the figures take {made} bytes");

        stats.MarkSceneUp();
        // One frame goes before the measurement so that allocations made only on a first call are
        // not counted. The counter covers this thread alone, so tests running beside this one do
        // not disturb it.
        Frame(stats, 1, 1);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200_000; i++) Frame(stats, i % 97 * 0.3, i % 13);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static void Frame(FrameStats stats, double updateMs, double drawMs)
    {
        stats.BeginFrame();
        stats.EndFrame(updateMs, drawMs);
    }
}
