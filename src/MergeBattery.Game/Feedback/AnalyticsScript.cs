using MergeBattery.Engine;

/// <summary>
/// The game's one door to the publisher's analytics: each call sends one progression event at once;
/// nothing is queued, batched or retried.
/// </summary>
public class AnalyticsScript : Behaviour
{
    static IPublisherSdk Sdk => Game.Current.Publisher;

    public static void MainMenuOpenEvent() => Sdk.MainMenuLoaded();

    public static void GameplayStartEvent() => Sdk.GameplayStarted();

    public static void LevelStartProgressionEvent(int levelId) => Sdk.LevelStarted(levelId);

    public static void LevelCompleteProgressionEvent() => Sdk.LevelCompleted();

    public static void LevelFailProgressionEvent(string reason) => Sdk.LevelFailed(reason);

    public static void TutorialStepStartEvent(int stepId) => Sdk.TutorialStepStarted(stepId);

    public static void TutorialStepFailEvent() => Sdk.TutorialStepFailed();

    public static void TutorialStepCompleteEvent() => Sdk.TutorialStepCompleted();
}
