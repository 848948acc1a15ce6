using MergeBattery.Engine;
using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests;

/// <summary>The loaded game scene's parts, reached the way the game reaches them: through the class-wide slots.</summary>
public sealed class LiveScene
{
    readonly Engine.Game _game;

    public LiveScene(Engine.Game game) => _game = game;

    // Plain reads, no closures: allocation tests read these between measured frames.
    T Slot<T>(T? value, string what) where T : class => value ?? throw new InvalidOperationException($"the scene has no {what}");

    // The game is made current first: arguments are read left to right, so the slot is this game's.
    T Slot<T>(Engine.Game current, T? value, string what) where T : class => Slot(value, what);

    Engine.Game Current
    {
        get
        {
            _game.MakeCurrent();
            return _game;
        }
    }

    public UnitManager Units => Slot(Current, UnitManager.Instance, "unit roster");
    public GridManager Grid => Slot(Current, GridManager.Instance, "board");
    public GameManager GameManager => Slot(Current, GameManager.Instance, "match controller");
    public LevelManager Level => Slot(Current, LevelManager.Instance, "level manager");
    public GamePlayScreenManager Hud => Slot(Current, GamePlayScreenManager.Instance, "HUD");
    public MatchState State => Slot(Current, MatchState.Instance, "match state");
    public RewardAnimation Rewards => Slot(Current, RewardAnimation.Instance, "reward animation");
    public Button SummonButton => Slot(Hud.spawnButton, "summon button");
    public PowerUpSystem.PowerUpManager PowerUps => Slot(Current, PowerUpSystem.PowerUpManager.Instance, "power-up manager");
    public CardUpgradeUIManager Cards => Slot(Current, CardUpgradeUIManager.Instance, "card panel");
    public Camera Camera => Slot(Current.MainCamera, "main camera");
    public Trash Trash => Slot(Current.FindObjectOfType<Trash>(), "bin");
    public TestPlayer Base => Slot(Current.FindObjectOfType<TestPlayer>(true), "base");
}
