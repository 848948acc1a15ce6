namespace MergeBattery.Game.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates run alone: a lazy cache of the runtime or the
/// engine filled by whichever thread gets there first would otherwise land on a measured frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation";
}

/// <summary>Counting a thread's bytes where nothing else can shift the count.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes this thread allocated over a few runs of <paramref name="work"/> (each run goes on
    /// from where the last stopped), counting only runs in which no collection happened while more remain.
    /// A collection set off by another thread (a worker still rendering sound for an earlier test) can move
    /// the count, or drop a runtime cache that the next run then makes again; a real allocation of the work
    /// shows in every run, so it still shows here.
    /// </summary>
    public static long Of(Action work, int tries = 4)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < tries && fewest > 0; i++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections || i == tries - 1) fewest = Math.Min(fewest, bytes);
        }
        return fewest;
    }
}
