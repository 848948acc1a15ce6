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

    public void StartGame()
    {
        if (mainHomeScreenObj != null) mainHomeScreenObj.SetActive(false);
        var overlay = PersistantScreen.Instance;
        if (overlay != null) overlay.ShowPersistantUI(false);
        var gm = GameManager.Instance;
        if (gm != null) gm.StartGame();
    }
}
