namespace MergeBattery.Engine.Analytics;

/// <summary>
/// The publisher's SDK as the game sees it: whether it is ready, its ready event (raised on the main
/// thread), and the progression events it collects. The game never reads a result back.
/// </summary>
public interface IPublisherSdk
{
    bool IsInitialized { get; }

    event Action? Initialized;

    void MainMenuLoaded();
    void GameplayStarted();
    void LevelStarted(int levelId);
    void LevelCompleted();
    void LevelFailed(string reason, float? completionPercent = null);
    void TutorialStepStarted(int stepId);
    void TutorialStepFailed();
    void TutorialStepCompleted();
}

/// <summary>No SDK: ready from the start, and every event goes nowhere.</summary>
public sealed class NoPublisherSdk : IPublisherSdk
{
    public bool IsInitialized => true;

    public event Action? Initialized
    {
        add { }
        remove { }
    }

    public void MainMenuLoaded() { }
    public void GameplayStarted() { }
    public void LevelStarted(int levelId) { }
    public void LevelCompleted() { }
    public void LevelFailed(string reason, float? completionPercent = null) { }
    public void TutorialStepStarted(int stepId) { }
    public void TutorialStepFailed() { }
    public void TutorialStepCompleted() { }
}

/// <summary>Writes down every event, for tests and tools; ready when told.</summary>
public sealed class RecordingPublisherSdk : IPublisherSdk
{
    internal readonly List<string> events = new();
    bool _initialized;

    public RecordingPublisherSdk(bool initialized = true) => _initialized = initialized;

    public bool IsInitialized => _initialized;

    public event Action? Initialized;

    /// <summary>Becomes ready and raises the ready event.</summary>
    internal void Initialize()
    {
        _initialized = true;
        Initialized?.Invoke();
    }

    internal int InitializedHandlerCount => Initialized?.GetInvocationList().Length ?? 0;

    public void MainMenuLoaded() => events.Add("MainMenuLoaded");
    public void GameplayStarted() => events.Add("GameplayStarted");
    public void LevelStarted(int levelId) => events.Add("LevelStarted " + levelId);
    public void LevelCompleted() => events.Add("LevelCompleted");
    public void LevelFailed(string reason, float? completionPercent = null) => events.Add("LevelFailed '" + reason + "'" + (completionPercent is { } p ? " " + p : ""));
    public void TutorialStepStarted(int stepId) => events.Add("TutorialStepStarted " + stepId);
    public void TutorialStepFailed() => events.Add("TutorialStepFailed");
    public void TutorialStepCompleted() => events.Add("TutorialStepCompleted");
}
