namespace MergeBattery.Analytics;

/// <summary>
/// The publisher's SDK as it runs here: nothing leaves the machine. It becomes ready a few frames after
/// start, raising its ready event from <see cref="Poll"/> on the loop's thread, and writes every call to
/// the analytics journal. Completions and failures carry no level of their own, so they go down under
/// the level last started.
/// </summary>
internal sealed class LocalPublisherSdk : IPublisherSdk
{
    /// <summary>Frames the SDK takes to get ready: half a second at 60 frames per second.</summary>
    public const int DefaultReadyFrames = 30;

    readonly AnalyticsJournal? _journal;
    readonly int _readyFrames;
    int _frames;
    int? _level;

    /// <param name="journal">Where the events go; none drops them (a run that keeps no files).</param>
    public LocalPublisherSdk(AnalyticsJournal? journal, int readyFrames = DefaultReadyFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(readyFrames);
        _journal = journal;
        _readyFrames = readyFrames;
    }

    public AnalyticsJournal? Journal => _journal;

    public bool IsInitialized { get; private set; }

    public event Action? Initialized;

    /// <summary>Once a frame, after the game's step: counts toward ready and raises the event once.</summary>
    public void Poll()
    {
        if (IsInitialized || ++_frames < _readyFrames) return;
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void MainMenuLoaded() => _journal?.Write(JournalEvents.MainMenuLoaded);
    public void GameplayStarted() => _journal?.Write(JournalEvents.GameplayStarted);

    public void LevelStarted(int levelId)
    {
        _level = levelId;
        _journal?.Write(JournalEvents.LevelStarted, levelId);
    }

    public void LevelCompleted() => _journal?.Write(JournalEvents.LevelCompleted, _level);
    public void LevelFailed(string reason, float? completionPercent = null) => _journal?.Write(JournalEvents.LevelFailed, _level, reason);
    public void TutorialStepStarted(int stepId) => _journal?.Write(JournalEvents.TutorialStepStarted, step: stepId);
    public void TutorialStepFailed() => _journal?.Write(JournalEvents.TutorialStepFailed);
    public void TutorialStepCompleted() => _journal?.Write(JournalEvents.TutorialStepCompleted);
}

/// <summary>The event names of the journal's lines.</summary>
internal static class JournalEvents
{
    public const string MainMenuLoaded = "mainMenuLoaded";
    public const string GameplayStarted = "gameplayStarted";
    public const string LevelStarted = "levelStarted";
    public const string LevelCompleted = "levelCompleted";
    public const string LevelFailed = "levelFailed";
    public const string TutorialStepStarted = "tutorialStepStarted";
    public const string TutorialStepFailed = "tutorialStepFailed";
    public const string TutorialStepCompleted = "tutorialStepCompleted";

    public static readonly string[] All =
    {
        MainMenuLoaded, GameplayStarted, LevelStarted, LevelCompleted, LevelFailed,
        TutorialStepStarted, TutorialStepFailed, TutorialStepCompleted,
    };
}
