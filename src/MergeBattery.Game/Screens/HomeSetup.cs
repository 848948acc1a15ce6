using System.Numerics;
using MergeBattery.Engine.UI;

/// <summary>
/// Lays out the coin overlay, the coin pool and the home screen on the 1080 x 1920 canvas,
/// phone-game style: counters on dark pills at the top, the name big in the upper third, a raised
/// orange play button in the lower third, and the field left visible behind it all.
/// </summary>
public static class HomeSetup
{
    public sealed class CoinOverlayRefs
    {
        public required PersistantScreen Screen;
        /// <summary>The counter's coin: where flying coins land.</summary>
        public required Image CoinIcon;
        public required Text CoinText;
        /// <summary>The round gear button; the settings panel gives it its action.</summary>
        public required Button SettingsButton;
        public required Currency_PoolManager Pool;
    }

    public sealed class HomeScreenRefs
    {
        public required HomeScreenManager Home;
        public required Button PlayButton;
        public required Text LevelText;
        /// <summary>The game's name, two lines of text.</summary>
        public required UIRect Title;
    }

    public sealed class HomeRefs
    {
        public required CoinOverlayRefs Overlay;
        public required HomeScreenRefs Home;
    }

    // ---- the look ----
    static readonly Color TitleGold = Color.FromHex(0xFFD23F);
    static readonly Color TitleOutline = Color.FromHex(0x1B2347);
    static readonly Color PlayOutline = Color.FromHex(0x8A3A00);
    static readonly Color Shade = new(0.04f, 0.06f, 0.16f, 0.28f);
    static readonly Color TitleHalo = new(0.04f, 0.06f, 0.18f, 0.6f);
    static readonly Color EnergyHalo = GameSprites.EnergyCyan.WithAlpha(0.55f);
    static readonly Sprite GearFace = new(SpriteKind.Circle) { Tint = GameSprites.ButtonBlue, Gradient = 0.3f, Depth = 8, DropShadow = true };

    const int CoinPoolSize = 20;
    static readonly Vector2 CoinIconSize = new(90, 90);
    const float CoinTurnTime = 0.9f;

    /// <summary>A flying coin turning about its face, a turn every <see cref="CoinTurnTime"/> seconds.</summary>
    static readonly AnimationClip CoinSpin = new("CoinSpin", CoinTurnTime, loop: true,
        pose: static (root, t) => root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Tau * t / CoinTurnTime));

    /// <summary>The home screen and its shop under the coin overlay, then the coin flight layer over all.</summary>
    public static HomeRefs Build(Canvas canvas)
    {
        var home = BuildHomeScreen(canvas);
        MergeBattery.Screens.ShopSetup.Build(canvas, home);
        var overlay = BuildCoinOverlay(canvas);
        return new HomeRefs { Overlay = overlay, Home = home };
    }

    /// <summary>The coin counter and settings button (top corners), and the coin pool on a layer over the canvas.</summary>
    internal static CoinOverlayRefs BuildCoinOverlay(Canvas canvas)
    {
        var root = UIFactory.CreateStretched("PersistantScreen", canvas);

        var coins = UIFactory.CreateRect("CoinContainer", root, new Vector2(360, 130));
        Anchor(coins, 0, 1, new Vector2(215, -100));
        var pill = UIFactory.CreateImage("CoinPill", coins, new Vector2(300, 100), GameSprites.HudPill, Color.white);
        Anchor(pill.RectTransform, 1, 0.5f, new Vector2(-150, 0));
        pill.raycastTarget = false;
        // The coin overlaps the pill's left end, as counters on phone games do.
        var coin = UIFactory.CreateImage("CoinIcon", coins, new Vector2(130, 130), GameSprites.Coin, Color.white);
        Anchor(coin.RectTransform, 0, 0.5f, new Vector2(65, 0));
        coin.raycastTarget = false;
        var count = UIFactory.CreateText("CoinCount", coins, new Vector2(200, 90), "0", 64, Color.white);
        Anchor(count.RectTransform, 1, 0.5f, new Vector2(-125, 0));
        count.outline = true;
        // Big balances shrink instead of running off the pill.
        count.bestFit = true;
        count.wrap = false;
        count.minFontSize = 32;

        var settings = UIFactory.CreateRect("SettingBConatiner", root, new Vector2(150, 150));
        Anchor(settings, 1, 1, new Vector2(-100, -100));
        var gear = UIFactory.CreateButton("SettingsButton", settings, new Vector2(130, 130), GearFace, Color.white).WithPressFeedback();
        var gearIcon = UIFactory.CreateImage("GearIcon", gear, new Vector2(86, 86), GameSprites.Gear, Color.white);
        gearIcon.raycastTarget = false;

        // Added once its tree is built, as in an authored scene: a second screen takes all of it away.
        var screen = root.GameObject.AddComponent<PersistantScreen>();
        screen.CoinContainer = coins.GameObject;
        screen.SettingBConatiner = settings.GameObject;
        screen.coinCountText = count;

        var pool = BuildCoinPool(canvas);
        return new CoinOverlayRefs { Screen = screen, CoinIcon = coin, CoinText = count, SettingsButton = gear, Pool = pool };
    }

    /// <summary>
    /// The flying coins' layer: it fills the canvas, so its local frame is the canvas centre, and it
    /// is the canvas's last child, so coins fly over everything built before it.
    /// </summary>
    static Currency_PoolManager BuildCoinPool(Canvas canvas)
    {
        var layer = UIFactory.CreateStretched("CoinFlightLayer", canvas);
        var pool = layer.GameObject.AddComponent<Currency_PoolManager>();
        pool.parentTransform = layer.Transform;
        pool.poolSize = CoinPoolSize;

        var template = GameObject.CreateTemplate("Singlereward");
        var rect = template.AddComponent<UIRect>();
        rect.sizeDelta = CoinIconSize;
        var image = template.AddComponent<Image>();
        image.sprite = GameSprites.Coin;
        image.raycastTarget = false;
        image.preserveAspect = true;
        // The reward animation fades whole icons through this group.
        var group = template.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        // Its own spin, off until a reward run that turns its coins switches it on.
        var spin = template.AddComponent<ClipPlayer>();
        spin.clip = CoinSpin;
        spin.Enabled = false;
        pool.Singlereward_Prefab = template;
        return pool;
    }

    /// <summary>The home screen: its name, the level to play and the play button.</summary>
    internal static HomeScreenRefs BuildHomeScreen(Canvas canvas)
    {
        var screenRect = UIFactory.CreateStretched("HomeScreen", canvas);
        var main = UIFactory.CreateStretched("HomeScreenMain", screenRect);

        // A light shade only: the field stays in view behind the menu.
        var shade = UIFactory.CreateImage("Shade", main, Vector2.Zero, Sprite.Square, Shade);
        shade.RectTransform.Stretch();
        shade.raycastTarget = false;

        var title = UIFactory.CreateRect("Title", main, new Vector2(1000, 560));
        Anchor(title, 0.5f, 1, new Vector2(0, -600));
        var halo = UIFactory.CreateImage("TitleHalo", title, new Vector2(1250, 1250), Sprite.Glow, TitleHalo);
        halo.raycastTarget = false;
        var spark = UIFactory.CreateImage("EnergyHalo", title, new Vector2(330, 330), Sprite.Glow, EnergyHalo);
        Anchor(spark.RectTransform, 0.5f, 1, new Vector2(0, -40));
        spark.raycastTarget = false;
        var bolt = UIFactory.CreateImage("Bolt", title, new Vector2(190, 190), GameSprites.Energy, Color.white);
        Anchor(bolt.RectTransform, 0.5f, 1, new Vector2(0, -40));
        bolt.raycastTarget = false;
        TitleLine(title, "MERGE", 180, Color.white, -250);
        TitleLine(title, "BATTERY", 200, TitleGold, -430);

        var levelPill = UIFactory.CreateImage("LevelPill", main, new Vector2(420, 120), GameSprites.HudPill, Color.white);
        Anchor(levelPill.RectTransform, 0.5f, 1, new Vector2(0, -960));
        levelPill.raycastTarget = false;
        var level = UIFactory.CreateText("LevelText", levelPill, new Vector2(380, 100), "Level 1", 70, Color.white);
        level.outline = true;

        var play = UIFactory.CreateButton("PlayButton", main, new Vector2(660, 230), GameSprites.Button(GameSprites.ButtonOrange, 48), Color.white).WithPressFeedback();
        Anchor(play.RectTransform, 0.5f, 0, new Vector2(0, 600));
        var playIcon = UIFactory.CreateImage("PlayIcon", play, new Vector2(110, 110), GameSprites.Play, Color.white);
        Anchor(playIcon.RectTransform, 0.5f, 0.5f, new Vector2(-170, 6));
        playIcon.raycastTarget = false;
        var playLabel = UIFactory.CreateText("PlayLabel", play, new Vector2(360, 160), "PLAY", 130, Color.white);
        Anchor(playLabel.RectTransform, 0.5f, 0.5f, new Vector2(60, 6));
        playLabel.outline = true;
        playLabel.outlineColor = PlayOutline;
        ReplayOffers.AddToHome(main, main);

        // Added last, like the overlay's screen: a second home screen takes its whole tree away.
        var home = screenRect.GameObject.AddComponent<HomeScreenManager>();
        home.mainHomeScreenObj = main.GameObject;
        home.playButton = play;
        play.focusFirst = true;
        home.levelText = level;

        return new HomeScreenRefs { Home = home, PlayButton = play, LevelText = level, Title = title };
    }

    static void TitleLine(UIRect title, string text, float size, Color color, float y)
    {
        var line = UIFactory.CreateText(text, title, new Vector2(1000, size * 1.1f), text, size, color);
        Anchor(line.RectTransform, 0.5f, 1, new Vector2(0, y));
        line.outline = true;
        line.outlineColor = TitleOutline;
        line.outlineWidth = 4;
        line.shadowDistance = 0.08f;
        line.shadowColor = new Color(0, 0, 0, 0.5f);
    }

    static void Anchor(UIRect r, float ax, float ay, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        r.anchoredPosition = pos;
    }
}
