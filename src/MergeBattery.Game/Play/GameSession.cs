using MergeBattery.Content;
using MergeBattery.Engine;
using MergeBattery.Replays;
using MergeBattery.Scenes;

namespace MergeBattery.Play;

/// <summary>
/// One running game: the first scene loads and brings up the game scene behind its loading screen.
/// What the desktop program and the headless runs drive. Everything in the scenes is reached through
/// the class-wide slots, so it keeps working across reloads.
/// </summary>
public sealed class GameSession
{
    public Game Game { get; }
    internal SessionOptions Options { get; }
    public ContentLibrary Content { get; }
    /// <summary>Notes how matches went; it lives across reloads.</summary>
    public MatchRecorder Recorder { get; }
    /// <summary>Records the session as replays, when asked to.</summary>
    internal ReplayRecorder? Replay { get; }
    /// <summary>Keys and pads: the host lets it act before each frame (<see cref="Controls.PlayerInput.Stage"/>).</summary>
    public Controls.PlayerInput Input { get; }

    /// <summary>The level number being played (1 is the first).</summary>
    public int LevelNumber => Game.Run(static () => GameUsedValues.GetCurrentLevel() + 1);

    public GameSession(SessionOptions options)
    {
        Options = options;
        Game = new Game(options.Seed) { Headless = options.Headless };
        if (options.Publisher is { } sdk) Game.Publisher = sdk;
        // Saved values go to --data-dir when given, else the user's data folder; tests keep them in memory.
        if (options.Prefs is { } given) Game.Prefs = given;
        else if (options.InMemoryPrefs || options.Level is not null) Game.Prefs = InMemory(options.SettingsFrom);
        else Game.Prefs = options.DataDir is { } dir ? new PreferenceStore(dir) : PreferenceStore.OpenDefault();
        if (options.Level is { } level)
        {
            if (level < 1) throw new ArgumentOutOfRangeException(nameof(options), "the level number starts at 1");
            Game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, level - 1);
        }
        // The player's keys, before anything can read them.
        Controls.Bindings.Of(Game).Load(Game.Prefs, options.Errors ?? Console.Error);
        Screens.ShopLedger.LoadFor(Game, options.Errors ?? Console.Error);
        Input = new Controls.PlayerInput(Game);
        Content = options.ContentDirectory is { } contentDir ? ContentLibrary.Load(contentDir) : ContentLibrary.Default;
        if (options.Recording is { } recording)
        {
            // What the session begins with, before anything reads or changes it.
            Replay = new ReplayRecorder(this, recording, Header(options, recording));
            Game.InputTap = Replay;
            var desk = ReplayDesk.Of(Game);
            desk.Shelf = recording.Shelf;
            desk.Recorder = Replay;
        }
        // Sound goes where the host says before anything can play.
        if (options.Audio is { } audio) Game.Audio = audio;
        if (options.Haptics is { } haptics) Game.Haptics = haptics;
        FirstScene.Register(Game, Content.Sounds);
        GameScene.Register(Game, Content);
        Game.Scenes.LoadScene(FirstScene.Name);

        Recorder = Game.Run(() => AddKeeper(options.StartMatch));
    }

    static MatchRecorder AddKeeper(bool startMatch)
    {
        var keeper = new GameObject("Session");
        GameObject.DontDestroyOnLoad(keeper);
        var recorder = keeper.AddComponent<MatchRecorder>();
        if (startMatch) keeper.AddComponent<DirectStart>();
        return recorder;
    }

    ReplayHeader Header(SessionOptions options, ReplayRecording recording)
    {
        var header = new ReplayHeader
        {
            GameVersion = recording.GameVersion,
            Commit = recording.Commit,
            Content = Content.Hash,
            Seed = options.Seed,
            DirectStart = options.StartMatch,
            Headless = options.Headless,
            CanvasWidth = (int)Game.ScreenSize.X,
            CanvasHeight = (int)Game.ScreenSize.Y,
            Recorded = recording.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
        };
        if (Game.Prefs is PreferenceValues values)
        {
            foreach (var (key, value) in values.AllValues()) header.Prefs[key] = value;
        }
        return header;
    }

    /// <summary>The settings the player chose, which a run kept in memory still honours; progress is not among them.</summary>
    internal static readonly IReadOnlyList<string> SettingKeys =
    [
        GameUsedValues.MUSIC_VOLUME, GameUsedValues.SOUND_VOLUME, Settings.PREVIOUS_MUSIC_VALUE, Settings.PREVIOUS_SOUND_VALUE, ZumviController.VibrationPrefs,
        AccessSettings.ReducedMotionKey, AccessSettings.RelaxedModeKey,
        Art.Cosmetics.ThemeChoiceKey, Art.Cosmetics.SkinChoiceKey, Art.Cosmetics.OwnedKey,
        .. Controls.Bindings.PrefKeys,
    ];

    static MemoryPreferenceStore InMemory(string? settingsFrom)
    {
        var store = new MemoryPreferenceStore();
        if (settingsFrom is null) return store;
        var saved = PreferenceStore.ReadOnly(settingsFrom);
        foreach (var key in SettingKeys) saved.CopyKey(key, store);
        return store;
    }

    /// <summary>True once the game scene is up (its managers have registered).</summary>
    public bool GameSceneUp => Game.Scenes.ActiveScene.Name == GameScene.Name && Game.Run(static () => GameManager.Instance != null);

    /// <summary>True while a match is being played (not on the home, loading or end screens).</summary>
    public bool MatchPlaying => Game.Run(static () => LevelManager.Instance is var level && level != null && level.isPlaying);

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    internal bool StepUntil(Func<bool> condition, int maxFrames, float delta = 1 / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Game.Run(condition)) return true;
            Step(delta);
        }
        return Game.Run(condition);
    }

    /// <summary>Numbers a run reports at its end, after the timing figures (name, value).</summary>
    public IReadOnlyList<KeyValuePair<string, double>> Report() => Game.Run(ReportNow);

    static List<KeyValuePair<string, double>> ReportNow()
    {
        var units = UnitManager.Instance;
        var gm = GameManager.Instance;
        var grid = GridManager.Instance;
        var board = 0;
        if (grid != null)
        {
            var cells = grid.gridCells;
            for (var i = 0; i < cells.Count && i < 31; i++)
            {
                if (cells[i].isOccupied) board |= 1 << i;
            }
        }
        return new List<KeyValuePair<string, double>>
        {
            new("units", units != null ? units.activeUnits.Count : 0),
            new("picks", gm != null ? gm.PickUpCount : 0),
            // Which cells hold a unit, one bit per cell in board order: replays compare it.
            new("board", board),
        };
    }

    /// <summary>The name of the power-up the last "Apply PowerUp" applied, for the overlay to show.</summary>
    public string? LastDevPowerUp { get; private set; }

    int _devPowerUps;

    /// <summary>
    /// The developer overlay's commands: "Spawn" summons a random unit for free, "Load" shows the timed loading
    /// screen, "Apply PowerUp" applies the next power-up of the authored pool in turn, "Remove All PowerUps"
    /// clears them and "Fill Board" puts a top-level unit of every kind in turn on each free cell.
    /// </summary>
    public bool RunDevCommand(string command) => Game.Run(() => RunDevCommandNow(command));

    bool RunDevCommandNow(string command)
    {
        Replay?.Command(command);
        switch (command)
        {
            case "Apply PowerUp":
                return ApplyNextPowerUp();
            case "Remove All PowerUps":
                var tester = Game.FindObjectOfType<PowerUpExample>();
                if (tester == null) return false;
                tester.RemoveAllPowerUps();
                return true;
            case "Spawn":
                return UnitManager.Instance != null && UnitManager.Instance.SpawnRandomUnit();
            case "Fill Board":
                return FullBoard.Fill() > 0;
            case "Load":
                var loader = SceneLoader.instance;
                if (loader == null) return false;
                loader.StartFK();
                return true;
            default:
                throw new ArgumentException($"unknown developer command '{command}'", nameof(command));
        }
    }

    bool ApplyNextPowerUp()
    {
        var pool = GameAssets.Of(Game).PowerUps(Content);
        var tester = Game.FindObjectOfType<PowerUpExample>();
        if (pool.Count == 0 || tester == null) return false;
        tester.powerUpSO = pool[_devPowerUps++ % pool.Count];
        tester.ApplyPowerUp();
        LastDevPowerUp = tester.powerUpSO.powerUpName;
        return true;
    }

    /// <summary>Key of an exception's data naming the replay a crash left, for the program's error line.</summary>
    public const string CrashReplayKey = "merge-battery.replay";

    /// <summary>Runs one frame of the game; a recorded session keeps what led to an exception before passing it on.</summary>
    public void Step(float realDelta)
    {
        if (Replay is null)
        {
            Game.Step(realDelta);
            return;
        }
        try
        {
            Game.Step(realDelta);
        }
        catch (Exception e)
        {
            if (Replay.Crashed(e) is { } file) e.Data[CrashReplayKey] = file;
            throw;
        }
        Replay.AfterStep();
    }

    /// <summary>Writes unsaved values to disk (the store also saves on its own at the flushes the game asks for), and a match still being recorded.</summary>
    public void Shutdown()
    {
        Replay?.Close();
        Game.Prefs.Save();
    }
}

/// <summary>
/// Starts a match as soon as the game scene is up, as a press of Play would (a run given a level,
/// tests); then it is done.
/// </summary>
public sealed class DirectStart : Behaviour
{
    // Before the game scene is up, so its home screen is not taken for a menu.
    protected override void Awake() => HomeScreenManager.MatchFollows();

    protected override void Update()
    {
        if (GameManager.Instance == null || Game.Scenes.ActiveScene.Name != GameScene.Name) return;
        // Updates come after every Start of the frame, so the home screen has shown itself by now.
        HomeScreenManager.StartMatch();
        Enabled = false;
    }
}
