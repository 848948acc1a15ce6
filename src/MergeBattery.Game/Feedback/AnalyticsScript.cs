using MergeBattery.Engine;

/// <summary>
/// The game's one door to the publisher's analytics: each call sends one progression event at once;
/// nothing is queued, batched or retried.
/// </summary>
public class AnalyticsScript : Behaviour
{
    static IPublisherSdk Sdk => Game.Current.Publisher;

    internal static void MainMenuOpenEvent() => Sdk.MainMenuLoaded();

    internal static void GameplayStartEvent() => Sdk.GameplayStarted();

    internal static void LevelStartProgressionEvent(int levelId) => Sdk.LevelStarted(levelId);

    internal static void LevelCompleteProgressionEvent() => Sdk.LevelCompleted();

    internal static void LevelFailProgressionEvent(string reason) => Sdk.LevelFailed(reason);

    internal static void TutorialStepStartEvent(int stepId) => Sdk.TutorialStepStarted(stepId);

    internal static void TutorialStepFailEvent() => Sdk.TutorialStepFailed();

    internal static void TutorialStepCompleteEvent() => Sdk.TutorialStepCompleted();
}
