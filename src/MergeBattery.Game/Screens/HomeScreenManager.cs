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
        // Both outlive reloads: the scene coming up may be a match's, and the menu is reported once a run.
        internal bool matchFollows;
        internal bool menuReported;
    }

    static Statics S => ClassWide<Statics>.Running;

    public static HomeScreenManager? Instance => S.Instance.Value;

    internal GameObject? mainHomeScreenObj;
    internal Button? playButton;
    /// <summary>Shows "Level N", N counted from 1.</summary>
    internal Text? levelText;
    /// <summary>The name of the level the play button starts.</summary>
    internal Text? levelNameText;

    protected override void Awake() => S.Instance.Claim(this);

    protected override void Start()
    {
        if (playButton != null) playButton.onClick.AddListener(StartGame);
        ShowHomeScreen();
    }

    internal void ShowHomeScreen()
    {
        if (mainHomeScreenObj != null) mainHomeScreenObj.SetActive(true);
        // The level may have changed while the screen was away (a won match).
        if (levelText != null) levelText.Value = "Level " + NumberText.Of(GameUsedValues.GetCurrentLevel() + 1);
        if (levelNameText != null)
        {
            var levels = LevelManager.Instance;
            levelNameText.Value = (levels != null ? levels.GetLevelCurrentData()?.name : null) ?? "";
        }
        var overlay = PersistantScreen.Instance;
        if (overlay != null) overlay.ShowPersistantUI(true);
        ReportMenu();
    }

    /// <summary>
    /// The game scene coming up goes straight into a match (next level, retry, a run given a level): its
    /// home screen shows itself only to be hidden by <see cref="StartMatch"/>, so it is no menu.
    /// </summary>
    internal static void MatchFollows() => S.matchFollows = true;

    // The first time the player is really shown the menu, whether or not the SDK is ready yet:
    // the level events do not wait for it either, and the menu must come before them.
    static void ReportMenu()
    {
        var s = S;
        if (s.matchFollows || s.menuReported) return;
        s.menuReported = true;
        AnalyticsScript.MainMenuOpenEvent();
    }

    /// <summary>
    /// Starts a match through the home screen when there is one (it has shown itself at its start and
    /// must hide with the overlay), else straight through the match controller.
    /// </summary>
    public static void StartMatch()
    {
        S.matchFollows = false;
        var home = Instance;
        if (home != null) home.StartGame();
        else if (GameManager.Instance != null) GameManager.Instance.StartGame();
    }

    internal void StartGame()
    {
        if (mainHomeScreenObj != null) mainHomeScreenObj.SetActive(false);
        var overlay = PersistantScreen.Instance;
        if (overlay != null) overlay.ShowPersistantUI(false);
        var gm = GameManager.Instance;
        if (gm != null) gm.StartGame();
    }
}
