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
    /// Bytes this thread allocated while running <paramref name="work"/>, from a run in which no collection
    /// happened. A collection set off by another thread (a worker still rendering sound for an earlier test)
    /// retires this thread's allocation context, and the count can move by part of it. A few tries; a real
    /// allocation shows in every one, so the last is returned whatever happened in it.
    /// </summary>
    public static long Of(Action work, int tries = 4)
    {
        long bytes = 0;
        for (var i = 0; i < tries; i++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) return bytes;
        }
        return bytes;
    }
}
