namespace MergeBattery.Tests;

/// <summary>
/// Whether window tests can run here. On CI they always run (no display there is a failure of the
/// set-up, not a reason to skip); on a developer machine with no display at all they are skipped.
/// </summary>
public static class WindowEnvironment
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? SkipReason =>
        HasDisplay || OnCi ? null : "no display (DISPLAY is not set): run under xvfb-run to include the window tests";
}

/// <summary>A fact that opens a real window.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowEnvironment.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A theory whose cases each open a real window.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowEnvironment.SkipReason is { } reason) Skip = reason;
    }
}
