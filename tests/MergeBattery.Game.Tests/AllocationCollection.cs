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
