using MergeBattery.Engine.UI;

namespace MergeBattery.Game.Tests;

/// <summary>The loaded game scene's parts, reached the way the game reaches them: through the class-wide slots.</summary>
public sealed class LiveScene
{
    readonly Engine.Game _game;

    public LiveScene(Engine.Game game) => _game = game;

    // Static lambdas, made once: allocation tests read these between measured frames.
    T Slot<T>(T? value, string what) where T : class => value ?? throw new InvalidOperationException($"the scene has no {what}");

    // Read as this game's code, so the slot is this game's.
    T Read<T>(Func<T?> read, string what) where T : class => Slot(_game.Run(read), what);

    public UnitManager Units => Read(static () => UnitManager.Instance, "unit roster");
    public GridManager Grid => Read(static () => GridManager.Instance, "board");
    public GameManager GameManager => Read(static () => GameManager.Instance, "match controller");
    public LevelManager Level => Read(static () => LevelManager.Instance, "level manager");
    public GamePlayScreenManager Hud => Read(static () => GamePlayScreenManager.Instance, "HUD");
    public MatchState State => Read(static () => MatchState.Instance, "match state");
    public RewardAnimation Rewards => Read(static () => RewardAnimation.Instance, "reward animation");
    public Button SummonButton => Slot(Hud.spawnButton, "summon button");
    public PowerUpSystem.PowerUpManager PowerUps => Read(static () => PowerUpSystem.PowerUpManager.Instance, "power-up manager");
    public CardUpgradeUIManager Cards => Read(static () => CardUpgradeUIManager.Instance, "card panel");
    public Camera Camera => Slot(_game.MainCamera, "main camera");
    public Trash Trash => Slot(_game.FindObjectOfType<Trash>(), "bin");
    public TestPlayer Base => Slot(_game.FindObjectOfType<TestPlayer>(true), "base");
}
