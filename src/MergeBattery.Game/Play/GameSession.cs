using MergeBattery.Content;
using MergeBattery.Engine;

namespace MergeBattery.Play;

/// <summary>One running game with its scene built: what the desktop program and the headless runs drive.</summary>
public sealed class GameSession
{
    public Game Game { get; }
    public GameSceneBuilder.SceneRefs Scene { get; }
    public SessionOptions Options { get; }

    public GameSession(SessionOptions options)
    {
        Options = options;
        Game = new Game(options.Seed);
        Scene = GameSceneBuilder.Build(Game);
        StarterUnits.Add(Game, Scene);
    }

    /// <summary>Runs one frame of the game.</summary>
    public void Step(float realDelta) => Game.Step(realDelta);
}
