/*
 * Checks when a VeltoController runs its authored actions: at once if the publisher SDK is ready
 * at creation, otherwise when the SDK raises its initialized event. The helper Game puts the
 * recording SDK on the game before Build makes the controller, and that order matters because
 * readiness is read at creation. The recorder's handler count shows whether the controller still
 * listens, and its event list shows what ran.
 */
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Feedback;

public class VeltoControllerTests
{
    static (Engine.Game game, RecordingPublisherSdk sdk) Game(bool ready)
    {
        var game = new Engine.Game();
        var sdk = new RecordingPublisherSdk(ready);
        game.Publisher = sdk;
        return (game, sdk);
    }

    // An authored action that needs the SDK.
    static VeltoController Build(Engine.Game game) => game.Run(static () => AnalyticsSetup.Build(AnalyticsScript.GameplayStartEvent));

    [Fact]
    public void SdkReadyAtCreation_RunsTheActionsAtOnce_AndAddsNoHandler()
    {
        var (game, sdk) = Game(ready: true);
        Build(game);
        Assert.Equal(new[] { "GameplayStarted" }, sdk.events);
        Assert.Equal(0, sdk.InitializedHandlerCount);
    }

    [Fact]
    public void SdkNotReady_WaitsForItsEvent_RunsOnce_AndLetsGoWhenDisabled()
    {
        var (game, sdk) = Game(ready: false);
        var velto = Build(game);
        game.Step(1 / 60f);
        Assert.Empty(sdk.events);
        Assert.Equal(1, sdk.InitializedHandlerCount);

        sdk.Initialize();
        Assert.Equal(new[] { "GameplayStarted" }, sdk.events);
        // Running the actions does not end the subscription; only disabling the controller does,
        // as the next step shows.
        Assert.Equal(1, sdk.InitializedHandlerCount);

        velto.Enabled = false;
        Assert.Equal(0, sdk.InitializedHandlerCount);
        sdk.Initialize();
        Assert.Single(sdk.events);
    }

    [Fact]
    public void DisabledAndEnabledAgainBeforeReady_DoesNotHearTheEvent()
    {
        var (game, sdk) = Game(ready: false);
        var velto = Build(game);
        velto.Enabled = false;
        velto.Enabled = true;
        // Disabling dropped the handler and enabling does not add it again, so the later event
        // finds no listener.
        Assert.Equal(0, sdk.InitializedHandlerCount);
        sdk.Initialize();
        Assert.Empty(sdk.events);
    }

    [Fact]
    public void TheFirstScenesController_StillWaitsForTheSdk_AfterTheReloadIntoTheGameScene()
    {
        var sdk = new RecordingPublisherSdk(initialized: false);
        var s = new GameSession(new SessionOptions { Seed = 1, InMemoryPrefs = true, StartMatch = false, Publisher = sdk });
        Assert.True(s.StepUntil(() => s.GameSceneUp, 120), "the game scene came up");
        var velto = s.Game.FindObjectOfType<VeltoController>();
        Assert.NotNull(velto);
        // Being in the persistent scene is what carries the controller, and its handler, through
        // the reload.
        Assert.Same(s.Game.Scenes.PersistentScene, velto!.GameObject.Scene);
        Assert.Equal(1, sdk.InitializedHandlerCount);
    }
}
