/*
 * Checks which analytics events the game sends by putting a RecordingPublisherSdk in place as
 * game.Publisher and comparing its list of events with the expected one. The recorder has to be
 * set before the first call, or that event is not in the list.
 */
namespace MergeBattery.Game.Tests.Feedback;

public class AnalyticsTests
{
    /// <summary>
    /// A negative save counts as level 0 and so reports 1, while int.MaxValue is reported as it is
    /// because adding 1 would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 7)]
    // Edited saves: the level reported never wraps to a negative number.
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-5, 1)]
    public void StartingAMatch_ReportsTheSavedLevelPlusOne(int savedLevel, int reported)
    {
        var f = new MatchFixture();
        var sdk = new RecordingPublisherSdk();
        f.game.Publisher = sdk;
        f.game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, savedLevel);
        f.game.Run(() => f.Gm.StartGame());
        Assert.Equal(new[] { "LevelStarted " + reported }, sdk.events);
    }

    [Fact]
    public void EveryCall_SendsExactlyOneEvent_AtOnce()
    {
        var game = new Engine.Game();
        var sdk = new RecordingPublisherSdk();
        game.Publisher = sdk;
        game.Run(() => AnalyticsScript.MainMenuOpenEvent());
        game.Run(() => AnalyticsScript.GameplayStartEvent());
        game.Run(() => AnalyticsScript.LevelStartProgressionEvent(3));
        game.Run(() => AnalyticsScript.LevelCompleteProgressionEvent());
        game.Run(() => AnalyticsScript.LevelFailProgressionEvent(""));
        game.Run(() => AnalyticsScript.TutorialStepStartEvent(2));
        game.Run(() => AnalyticsScript.TutorialStepFailEvent());
        game.Run(() => AnalyticsScript.TutorialStepCompleteEvent());
        // Comparing the whole list in order catches an event that is missing, doubled or out of
        // turn. The game is never stepped, so an event held back for a later frame would be
        // missing too.
        Assert.Equal(new[]
        {
            "MainMenuLoaded", "GameplayStarted", "LevelStarted 3", "LevelCompleted", "LevelFailed ''",
            "TutorialStepStarted 2", "TutorialStepFailed", "TutorialStepCompleted",
        }, sdk.events);
    }
}
