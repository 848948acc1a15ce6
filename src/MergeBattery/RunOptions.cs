namespace MergeBattery;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public int Seed { get; init; }
    public bool SeedGiven { get; init; }
    public string? DataDir { get; init; }
    public bool Dev { get; init; }
    public string? InputScript { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>With autoplay: matches to play in a row through the end screens (none: stop at the first outcome).</summary>
    public int? Matches { get; init; }
    public int? Level { get; init; }
    public string? ContentDir { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
}
