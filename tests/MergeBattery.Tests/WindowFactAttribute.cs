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

/// <summary>
/// A window fact that plays through this process's own audio device. It runs on CI (which opens ALSA's
/// null device), where ALSA is pointed at a set-up, or where the machine has a sound card; elsewhere
/// the audio library finds no device in this process and it is skipped.
/// </summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (WindowEnvironment.SkipReason is { } reason) Skip = reason;
        else if (!WindowEnvironment.OnCi && !HasAudio) Skip = "no sound card and no ALSA set-up: run through .ci/run, or set ALSA_CONFIG_PATH";
    }

    static bool HasAudio =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))
        || (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal));
}
