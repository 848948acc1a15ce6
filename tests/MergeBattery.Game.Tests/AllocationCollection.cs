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

    /// <summary>
    /// The complaints of the steadiest of a few runs of a whole measured scene: the first run with none,
    /// else the one with the fewest. A runtime cache dropped by a collection that another thread set off is
    /// made again in some later frame of one run only; an allocation of the game's own shows in the same
    /// frames of every run, since each run builds its scene afresh and plays it the same.
    /// </summary>
    public static List<string> Steadiest(Func<List<string>> run, int tries = 3)
    {
        List<string>? fewest = null;
        for (var i = 0; i < tries; i++)
        {
            var complaints = run();
            if (fewest is null || complaints.Count < fewest.Count) fewest = complaints;
            if (fewest.Count == 0) break;
        }
        return fewest!;
    }
}

/// <summary>The bytes this thread allocates from <see cref="Start"/> on, unless a collection runs meanwhile.</summary>
public readonly struct FrameBytes
{
    readonly int _collections;
    readonly long _before;

    FrameBytes(int collections, long before) => (_collections, _before) = (collections, before);

    public static FrameBytes Start() => new(GC.CollectionCount(0), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>
    /// None when a collection ran since the start: one set off by another thread retires this thread's
    /// allocation context and moves its count without anything being allocated, so the frame tells nothing.
    /// </summary>
    public long? Bytes
    {
        get
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
            return GC.CollectionCount(0) == _collections ? bytes : null;
        }
    }

    /// <summary>One complaint when the span allocated or cannot tell (a collection ran), none when it allocated nothing.</summary>
    public void Into(List<string> complaints, string what)
    {
        var bytes = Bytes;
        if (bytes is null) complaints.Add(what + ": a collection ran, the count tells nothing");
        else if (bytes != 0) complaints.Add($"{what}: {bytes} bytes");
    }
}
