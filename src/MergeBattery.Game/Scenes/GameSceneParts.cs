namespace MergeBattery.Scenes;

/// <summary>
/// What the set-ups of one game scene hand each other while the scene is built. Nothing keeps it
/// afterwards: once the scene is up, everyone reaches its managers through their class-wide slots.
/// </summary>
public sealed class GameSceneParts
{
    internal Camera? Camera;
    internal Camera? UICamera;
    internal GameObject? BaseModel;
    /// <summary>The match's numbers, made first; the screens that write them while the scene is asleep are handed it.</summary>
    internal MatchState? State;
    public GameManager? GameManager;
    public GridManager? Grid;
    public UnitManager? Units;
    internal PowerUpSystem.PowerUpManager? PowerUps;
    public LevelManager? Level;
    public Trash? Trash;
    public MergeBattery.Engine.UI.Canvas? MainCanvas;
    /// <summary>The HUD's pause button; the card panel stops it catching taps while it is up.</summary>
    internal MergeBattery.Engine.UI.Button? PauseButton;
    public HomeSetup.HomeRefs? Home;
    public EndScreensSetup.EndScreenRefs? WinScreen;
    public EndScreensSetup.EndScreenRefs? LoseScreen;
}
