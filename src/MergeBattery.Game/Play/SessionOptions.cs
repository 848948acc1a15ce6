namespace MergeBattery.Play;

/// <summary>How a game session is started (from the command line or a test).</summary>
public sealed class SessionOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder for saved values; null uses the user's data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Folder of the authored data files; null uses the shipped ones.</summary>
    public string? ContentDirectory { get; init; }
    /// <summary>Keep saved values in memory only (tests and benchmarks).</summary>
    public bool InMemoryPrefs { get; init; }
    /// <summary>
    /// Where saved values kept in memory (a given level, or <see cref="InMemoryPrefs"/>) take the player's settings
    /// from: the volumes, what the mute buttons restore and haptics, read and never written. Null starts from defaults.
    /// </summary>
    public string? SettingsFrom { get; init; }
    /// <summary>Play this level (1 is the first) instead of the saved one; saved progress is left alone.</summary>
    public int? Level { get; init; }
    /// <summary>Go straight into a match once the game scene is up, instead of waiting on the home screen.</summary>
    public bool StartMatch { get; init; } = true;
    /// <summary>The publisher's SDK, on the game before the first scene wakes; null keeps the game's none.</summary>
    public MergeBattery.Engine.Analytics.IPublisherSdk? Publisher { get; init; }
    /// <summary>What the game sounds through; null keeps it silent.</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>Nothing is drawn or heard (no window): the poses nobody reads and the music are skipped. Matches play the same either way.</summary>
    public bool Headless { get; init; }
    /// <summary>Where a saved value the game cannot use is reported (one line each); null is standard error.</summary>
    internal TextWriter? Errors { get; init; }
    /// <summary>The machine's haptics; null has none.</summary>
    public IHapticsBackend? Haptics { get; init; }
    /// <summary>The saved values to use as they are (a replay's, as its session began); null picks them as above.</summary>
    public IPreferenceStore? Prefs { get; init; }
    /// <summary>Record the session as replays (one per match, on this shelf); null records nothing.</summary>
    public Replays.ReplayRecording? Recording { get; init; }
}
