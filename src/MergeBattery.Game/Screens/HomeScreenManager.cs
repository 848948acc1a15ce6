using MergeBattery.Engine;
using MergeBattery.Engine.UI;

/// <summary>
/// The screen between matches: the game's name, the level to play and the play button, shown
/// with the coin and settings overlay. Play hides both and starts a match at once.
/// </summary>
public class HomeScreenManager : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<HomeScreenManager> Instance = new();
    }

    static Statics S => Game.Current.ClassWide<Statics>();

    public static HomeScreenManager? Instance => S.Instance.Value;

    public GameObject? mainHomeScreenObj;
    public Button? playButton;
    /// <summary>Shows "Level N", N counted from 1.</summary>
    public Text? levelText;

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start()
    {
        if (playButton != null) playButton.onClick.AddListener(StartGame);
        ShowHomeScreen();
    }

    public void ShowHomeScreen()
    {
        if (mainHomeScreenObj != null) mainHomeScreenObj.SetActive(true);
        // The level may have changed while the screen was away (a won match).
        if (levelText != null) levelText.text = "Level " + NumberText.Of(GameUsedValues.GetCurrentLevel() + 1);
        var overlay = PersistantScreen.Instance;
        if (overlay != null) overlay.ShowPersistantUI(true);
    }

    /// <summary>
    /// Starts a match through the home screen when there is one (it has shown itself at its start and
    /// must hide with the overlay), else straight through the match controller.
    /// </summary>
    public static void StartMatch()
    {
        var home = Instance;
        if (home != null) home.StartGame();
        else if (GameManager.Instance != null) GameManager.Instance.StartGame();
    }

    public void StartGame()
    {
        if (mainHomeScreenObj != null) mainHomeScreenObj.SetActive(false);
        var overlay = PersistantScreen.Instance;
        if (overlay != null) overlay.ShowPersistantUI(false);
        var gm = GameManager.Instance;
        if (gm != null) gm.StartGame();
    }
}
