/// <summary>What a release of the held unit does.</summary>
public enum DropKind
{
    /// <summary>Glides back to the cell it came from.</summary>
    FlyBack,
    /// <summary>Takes a free cell.</summary>
    Move,
    /// <summary>Merges with an equal unit.</summary>
    Merge,
    /// <summary>Is thrown away in the bin.</summary>
    Bin,
}
