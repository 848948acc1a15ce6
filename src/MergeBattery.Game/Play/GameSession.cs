using MergeBattery.Content;
using MergeBattery.Engine;

namespace MergeBattery.Play;

/// <summary>One running game with its scene built: what the desktop program and the headless runs drive.</summary>
public sealed class GameSession
{
    public Game Game { get; }
    public GameSceneBuilder.SceneRefs Scene { get; }
    public SessionOptions Options { get; }
    public ContentLibrary Content { get; }

    public GameSession(SessionOptions options)
    {
        Options = options;
        Game = new Game(options.Seed);
        Content = options.ContentDirectory is { } dir ? ContentLibrary.Load(dir) : ContentLibrary.Default;
        Scene = GameSceneBuilder.Build(Game, Content);
        StarterUnits.Add(Game);
    }

    /// <summary>Numbers a run reports at its end, after the timing figures (name, value).</summary>
    public IReadOnlyList<KeyValuePair<string, double>> Report()
    {
        Game.MakeCurrent();
        var units = UnitManager.Instance;
        var gm = GameManager.Instance;
        return new List<KeyValuePair<string, double>>
        {
            new("units", units != null ? units.activeUnits.Count : 0),
            new("picks", gm != null ? gm.pickUpCount : 0),
        };
    }

    /// <summary>Runs one frame of the game.</summary>
    public void Step(float realDelta) => Game.Step(realDelta);
}
