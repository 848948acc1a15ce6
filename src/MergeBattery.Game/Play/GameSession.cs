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
    public MatchRecorder Recorder { get; }

    /// <summary>The level number being played (1 is the first).</summary>
    public int LevelNumber
    {
        get
        {
            Game.MakeCurrent();
            return GameUsedValues.GetCurrentLevel() + 1;
        }
    }

    public GameSession(SessionOptions options)
    {
        Options = options;
        Game = new Game(options.Seed);
        // Saved values go to --data-dir when given, else the user's data folder; tests keep them in memory.
        if (options.InMemoryPrefs || options.Level is not null) Game.Prefs = new MemoryPreferenceStore();
        else Game.Prefs = options.DataDir is { } dir ? new PreferenceStore(dir) : PreferenceStore.OpenDefault();
        if (options.Level is { } level)
        {
            if (level < 1) throw new ArgumentOutOfRangeException(nameof(options), "the level number starts at 1");
            Game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, level - 1);
        }
        Content = options.ContentDirectory is { } contentDir ? ContentLibrary.Load(contentDir) : ContentLibrary.Default;
        Scene = GameSceneBuilder.Build(Game, Content);
        Recorder = new GameObject("MatchRecorder").AddComponent<MatchRecorder>();
        if (options.StartMatch) new GameObject("MatchStarter").AddComponent<MatchStarter>();
    }

    /// <summary>Numbers a run reports at its end, after the timing figures (name, value).</summary>
    public IReadOnlyList<KeyValuePair<string, double>> Report()
    {
        Game.MakeCurrent();
        var units = UnitManager.Instance;
        var gm = GameManager.Instance;
        var board = 0;
        var cells = Scene.Grid.gridCells;
        for (var i = 0; i < cells.Count && i < 31; i++)
        {
            if (cells[i].isOccupied) board |= 1 << i;
        }
        return new List<KeyValuePair<string, double>>
        {
            new("units", units != null ? units.activeUnits.Count : 0),
            new("picks", gm != null ? gm.pickUpCount : 0),
            // Which cells hold a unit, one bit per cell in board order: replays compare it.
            new("board", board),
        };
    }

    /// <summary>The developer overlay's commands: "Spawn" summons a random unit for free.</summary>
    public bool RunDevCommand(string command)
    {
        Game.MakeCurrent();
        return command switch
        {
            "Spawn" => UnitManager.Instance != null && UnitManager.Instance.SpawnRandomUnit(),
            _ => throw new ArgumentException($"unknown developer command '{command}'", nameof(command)),
        };
    }

    /// <summary>Runs one frame of the game.</summary>
    public void Step(float realDelta) => Game.Step(realDelta);

    /// <summary>Writes unsaved values to disk (the store also saves on its own at the flushes the game asks for).</summary>
    public void Shutdown() => Game.Prefs.Save();
}
