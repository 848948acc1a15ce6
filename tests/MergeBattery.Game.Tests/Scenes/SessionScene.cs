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
        Game.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        Game.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
    }

    public Engine.Game Game => session.Game;
    public LiveScene Live => new(Game);

    public SceneLoader Loader => Game.Run(static () => SceneLoader.instance) ?? throw new InvalidOperationException("no scene loader");

    public bool LoadingShown => Loader.UIParent!.ActiveSelf;

    public string Label => Loader.loadingText!.Value;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) session.Step(Dt);
    }

    /// <summary>A press and a release on the button's middle, one frame each.</summary>
    public void Tap(Engine.UI.Button b)
    {
        var at = b.RectTransform.ScreenPosition;
        Game.Pointer.Stage(at, true);
        Frame();
        Game.Pointer.Stage(at, false);
        Frame();
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>. Returns the frames it took.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Game.Run(condition)) return i;
            Frame();
        }
        Assert.Fail("condition not reached in " + maxFrames + " frames: " + what);
        return maxFrames;
    }

    public void UntilGameSceneUp() => StepUntil(() => session.GameSceneUp, 120, "the game scene is up");
}
