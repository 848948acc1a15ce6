using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Scenes;

/// <summary>The whole game as the program runs it: first scene, loading screen, game scene with the shipped content.</summary>
public sealed class SessionScene
{
    public const float Dt = 1 / 60f;

    public readonly GameSession session;
    public readonly List<string> loaded = new();
    public readonly List<string> unloaded = new();

    /// <param name="publisher">The SDK from before the first scene wakes; none keeps the game's own.</param>
    public SessionScene(bool startMatch = false, int seed = 3, IPublisherSdk? publisher = null)
    {
        session = new GameSession(new SessionOptions { Seed = seed, InMemoryPrefs = true, StartMatch = startMatch, Publisher = publisher });
        game.Scenes.sceneLoaded += s => loaded.Add(s.name);
        game.Scenes.sceneUnloaded += s => unloaded.Add(s.name);
    }

    public Engine.Game game => session.Game;
    public LiveScene live => new(game);

    public SceneLoader loader => game.Run(static () => SceneLoader.instance) ?? throw new InvalidOperationException("no scene loader");

    public bool loadingShown => loader.UIParent!.activeSelf;

    public string label => loader.loadingText!.text;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) session.Step(Dt);
    }

    /// <summary>A press and a release on the button's middle, one frame each.</summary>
    public void Tap(Engine.UI.Button b)
    {
        var at = b.rectTransform.screenPosition;
        game.Pointer.Stage(at, true);
        Frame();
        game.Pointer.Stage(at, false);
        Frame();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>. Returns the frames it took.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (game.Run(condition)) return i;
            Frame();
        }
        Assert.Fail("condition not reached in " + maxFrames + " frames: " + what);
        return maxFrames;
    }

    public void UntilGameSceneUp() => StepUntil(() => session.GameSceneUp, 120, "the game scene is up");
}
