namespace MergeBattery;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>
    /// Window sides the program accepts, from the command line, a script or the window manager: the
    /// largest texture a GPU commonly allows. Past it the driver crashes (32767) or X refuses (99999).
    /// </summary>
    public const int MinWindowSide = 64, MaxWindowSide = 16384;

    /// <summary>A requested side brought within <see cref="MinWindowSide"/> to <see cref="MaxWindowSide"/>.</summary>
    public static int ClampSide(int side) => Math.Clamp(side, MinWindowSide, MaxWindowSide);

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
    /// <summary>Folder to keep this run's replays in (a window run without one keeps them in the data folder's replays).</summary>
    public string? Record { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
}
