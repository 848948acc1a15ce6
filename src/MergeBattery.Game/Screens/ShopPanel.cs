using MergeBattery.Engine.UI;

namespace MergeBattery.Screens;

/// <summary>
/// The shop, opened from the home screen: a tile per theme and per skin, with "Level's own" first among the themes.
/// A tap (a click, or Enter or A on it) on something owned puts it in use; on something not owned buys it and puts
/// it in use when the coins cover it, and says so when they do not. The coin counter follows every purchase. A skin
/// goes on the units at once; a new theme shows on the field from the next load, so closing the shop after one
/// reloads the game scene behind the loading screen, back on the home screen.
/// </summary>
public sealed class ShopPanel : Behaviour
{
    sealed class Statics
    {
        public readonly InstanceSlot<ShopPanel> Instance = new();
    }

    static Statics S => ClassWide<Statics>.Running;

    public static ShopPanel? Instance => S.Instance.Value;

    internal static readonly Color Ink = GameSprites.PanelNavy;
    internal static readonly Color RefusedInk = Color.FromHex(0xC62828);
    internal static readonly Color DoneInk = Color.FromHex(0x2E7D32);
    internal static readonly Color PriceInk = Color.FromHex(0x8A5A00);

    internal GameObject? backdrop;
    internal Button? openButton;
    internal Button? backButton;
    /// <summary>"Level's own" theme.</summary>
    internal Button? levelsOwnTile;
    internal Text? levelsOwnStatus;
    internal GameObject? levelsOwnFrame;
    /// <summary>One tile per <see cref="ShopItem.All"/>, in its order, with its status line and its in-use frame.</summary>
    internal Button[] tiles = [];
    internal Text[] statuses = [];
    internal GameObject[] frames = [];
    public Text? message;

    int _shownVersion = -1;
    ThemeId? _themeOnField;

    internal bool IsOpen => backdrop != null && backdrop.ActiveSelf;

    protected override void Awake()
    {
        S.Instance.Claim(this);
        // The field is built with the theme in use now.
        _themeOnField = Ledger.Theme;
    }

    protected override void Start()
    {
        if (openButton != null) openButton.onClick.AddListener(Open);
        if (backButton != null) backButton.onClick.AddListener(Close);
        if (levelsOwnTile != null) levelsOwnTile.onClick.AddListener(TakeLevelsOwn);
        for (var i = 0; i < tiles.Length; i++)
        {
            var item = ShopItem.All[i];
            tiles[i].onClick.AddListener(() => Take(item));
        }
    }

    ShopLedger Ledger => ShopLedger.Of(Game);

    internal void Open()
    {
        if (backdrop == null) return;
        backdrop.SetActive(true);
        // The gear would open the settings over the shop; the coins stay in view.
        if (PersistantScreen.Instance is { } overlay) overlay.ShowSettingContainer(false);
        Say("", Ink);
        Show();
    }

    internal void Close()
    {
        if (!IsOpen) return;
        backdrop!.SetActive(false);
        if (PersistantScreen.Instance is { } overlay) overlay.ShowSettingContainer(true);
        if (openButton != null) UIFocus.Of(Game).focused = openButton;
        if (Ledger.Theme != _themeOnField && SceneLoader.instance is { } loader)
        {
            _themeOnField = Ledger.Theme;
            loader.LoadGameSceneWithBar(null);
        }
    }

    protected override void Update()
    {
        if (IsOpen && _shownVersion != Ledger.Version) Show();
    }

    internal void Take(ShopItem item)
    {
        var ledger = Ledger;
        var outcome = ledger.Take(Game.Prefs, item);
        switch (outcome)
        {
            case ShopOutcome.Bought:
                Say($"Bought {item.Name}: in use now", DoneInk);
                if (PersistantScreen.Instance is { } overlay) overlay.SetCoinText(GameUsedValues.GetMoneyCount());
                if (AudioManager.instance is { } audio) audio.PlaySFXClip(audio.coinCollection);
                break;
            case ShopOutcome.Used:
                Say($"{item.Name} in use", DoneInk);
                break;
            case ShopOutcome.AlreadyInUse:
                Say($"{item.Name} is already in use", Ink);
                break;
            default:
                Say($"Not enough coins: {item.Name} costs {NumberText.Of(item.Price)}, you have {NumberText.Of(ledger.Coins(Game.Prefs))}", RefusedInk);
                break;
        }
        if (item.Shelf == ShopShelf.Skin && outcome is ShopOutcome.Bought or ShopOutcome.Used) UnitSkins.Of(Game).Wear(ledger.Skin);
        Show();
    }

    internal void TakeLevelsOwn()
    {
        Say(Ledger.UseLevelsOwnTheme(Game.Prefs) ? "Every level on its own theme" : "Every level is already on its own theme", Ink);
        Show();
    }

    void Say(string text, Color ink)
    {
        if (message == null) return;
        message.Value = text;
        message.color = ink;
    }

    void Show()
    {
        var ledger = Ledger;
        _shownVersion = ledger.Version;
        var levelsOwn = ledger.Theme is null;
        if (levelsOwnStatus != null) Status(levelsOwnStatus, levelsOwn ? "IN USE" : "FREE", levelsOwn ? DoneInk : Ink);
        if (levelsOwnFrame != null) levelsOwnFrame.SetActive(levelsOwn);
        for (var i = 0; i < tiles.Length && i < statuses.Length && i < frames.Length; i++)
        {
            var item = ShopItem.All[i];
            var inUse = ledger.InUse(item);
            if (inUse) Status(statuses[i], "IN USE", DoneInk);
            else if (ledger.Owns(item)) Status(statuses[i], "OWNED", Ink);
            else Status(statuses[i], "<sprite=1> " + NumberText.Of(item.Price), PriceInk);
            frames[i].SetActive(inUse);
        }
    }

    static void Status(Text text, string value, Color ink)
    {
        if (text.Value != value) text.Value = value;
        text.color = ink;
    }
}
