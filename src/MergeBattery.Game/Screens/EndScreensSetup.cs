/*
 * Builds both end screens from one generic method that differs by component type, texts, colours
 * and reward. Each has an active holder carrying the EndScreen component and, under it, an
 * inactive main object with all that is drawn. The starting state here is what EndScreen animates
 * from: on opening it fills the figures, activates the main object, fades the backdrop's group to
 * 1 and then scales the title, cannon, reward panel and button row to 1. Closing reverses this.
 */
using System.Numerics;
using MergeBattery.Engine.UI;

/// <summary>
/// Lays out the win and lose screens on the main canvas, under the coin overlay (whose counter they
/// show and whose coins fly over them): a dark backdrop, a ribbon title, the cannon, the reward panel
/// and the two buttons. Everything starts hidden, panels at scale 0 and the backdrop clear.
/// </summary>
public static class EndScreensSetup
{
    /// <summary>
    /// Handles to the built parts for the caller. The members are required, so an initializer that
    /// leaves one out does not compile.
    /// </summary>
    public sealed class EndScreenRefs
    {
        public required EndScreen Screen;
        public required Button FirstButton;
        public required Button HomeButton;
        public required Text RewardText;
        public required GameObject RewardPanel;
    }

    /// <summary>
    /// Coins per outcome. The number goes into rewardCount, which EndScreen both counts up on
    /// screen and pays out on a claim, so the two cannot differ.
    /// </summary>
    internal const int WinReward = 50;
    internal const int LoseReward = 20;

    static readonly Color Backdrop = new(0.03f, 0.04f, 0.12f, 0.78f);
    static readonly Color WinRibbon = Color.FromHex(0x2FB456);
    static readonly Color LoseRibbon = Color.FromHex(0xD9413A);
    static readonly Color TitleOutline = Color.FromHex(0x1B2347);
    static readonly Color NextGreen = Color.FromHex(0x3CC25B);

    /// <summary>Both screens, placed just under <paramref name="overlayRoot"/> in draw order.</summary>
    public static (EndScreenRefs win, EndScreenRefs lose) Build(Canvas canvas, UIRect overlayRoot)
    {
        var win = BuildScreen<WinScreenManager>(canvas, "WinScreen", "VICTORY!", WinRibbon, WinReward, "NEXT", GameSprites.Arrow, NextGreen);
        var lose = BuildScreen<LoseScreenManager>(canvas, "LoseScreen", "DEFEAT", LoseRibbon, LoseReward, "RETRY", GameSprites.Retry, GameSprites.ButtonOrange);
        // The counter and the flying coins stay on top of both.
        var at = overlayRoot.GetSiblingIndex();
        ((UIRect)win.Screen.GetComponent<UIRect>()!).SetSiblingIndex(at);
        ((UIRect)lose.Screen.GetComponent<UIRect>()!).SetSiblingIndex(at + 1);
        return (win, lose);
    }

    /// <summary>
    /// T decides the behaviour and the arguments the look. A new screen type also needs its own
    /// case in the switch below, or its root, backdrop and buttons stay unassigned.
    /// </summary>
    static EndScreenRefs BuildScreen<T>(Canvas canvas, string name, string title, Color ribbon, int reward, string firstLabel, Sprite firstIcon, Color firstColor)
        where T : EndScreen, new()
    {
        // The component's object stays active: it must hear the end of every match.
        var holder = UIFactory.CreateStretched(name, canvas);
        // The part that is shown and hidden, kept apart from the holder so that hiding it does not
        // disable the component listening there.
        var main = UIFactory.CreateStretched(name + "Main", holder);

        var back = UIFactory.CreateImage("Background", main, Vector2.Zero, Sprite.Square, Backdrop);
        back.RectTransform.Stretch();
        // The group sits on the backdrop alone. The title, cannon, reward and buttons are its
        // siblings, so the fade does not touch them and their scale is what reveals them.
        var backGroup = back.GameObject.AddComponent<CanvasGroup>();
        backGroup.alpha = 0;

        var titleRect = UIFactory.CreateRect("Title", main, new Vector2(900, 220));
        Anchor(titleRect, 0.5f, 1, new Vector2(0, -400));
        var band = UIFactory.CreateImage("Ribbon", titleRect, new Vector2(900, 190), GameSprites.Button(ribbon, 40), Color.white);
        band.raycastTarget = false;
        var titleText = UIFactory.CreateText("TitleText", titleRect, new Vector2(860, 190), title, 130, Color.white);
        titleText.outline = true;
        titleText.outlineColor = TitleOutline;
        titleText.outlineWidth = 4;

        var cannon = UIFactory.CreateRect("Cannon", main, new Vector2(420, 420));
        Anchor(cannon, 0.5f, 1, new Vector2(0, -760));
        // Larger than the cannon's 420 box, so it spills 100 past each side, and made before the
        // icon so that it lies behind it.
        var glow = UIFactory.CreateImage("Glow", cannon, new Vector2(620, 620), Sprite.Glow, ribbon.WithAlpha(0.55f));
        glow.raycastTarget = false;
        var cannonIcon = UIFactory.CreateImage("CannonIcon", cannon, new Vector2(380, 380), GameSprites.Cannon, Color.white);
        cannonIcon.raycastTarget = false;

        var rewardPanel = UIFactory.CreateImage("RewardContainer", main, new Vector2(560, 170), GameSprites.Panel, Color.white);
        Anchor(rewardPanel.RectTransform, 0.5f, 0.5f, new Vector2(0, -190));
        rewardPanel.raycastTarget = false;
        var coin = UIFactory.CreateImage("RewardCoin", rewardPanel, new Vector2(120, 120), GameSprites.Coin, Color.white);
        Anchor(coin.RectTransform, 0, 0.5f, new Vector2(110, 0));
        coin.raycastTarget = false;
        // A placeholder until the count-up writes the amount. The text spans 190 to 510 from the
        // panel's left edge, clear of the coin, which ends at 170.
        var rewardText = UIFactory.CreateText("RewardText", rewardPanel, new Vector2(320, 130), "+0", 96, GameSprites.CoinGold, TextAnchor.MiddleLeft);
        Anchor(rewardText.RectTransform, 0, 0.5f, new Vector2(350, 0));
        rewardText.outline = true;
        rewardText.outlineColor = TitleOutline;
        // Parented to the reward panel, so the figures scale with it and need no tween of their
        // own.
        var figures = BuildFigures(rewardPanel.RectTransform);

        var buttons = UIFactory.CreateRect("ButtonContainer", main, new Vector2(900, 220));
        Anchor(buttons, 0.5f, 0, new Vector2(0, 420));
        // At 400 wide and 220 either side of the middle, the two buttons leave a gap of 40 between
        // them.
        var first = Button(buttons, "FirstButton", firstLabel, firstIcon, firstColor, new Vector2(-220, 0));
        first.focusFirst = true;
        var home = Button(buttons, "HomeButton", "HOME", GameSprites.Home, GameSprites.ButtonBlue, new Vector2(220, 0));
        // Passed the button row itself, so anything parented there grows and shrinks with the
        // buttons.
        ReplayOffers.AddToEndScreen(buttons);

        // These are the four parts EndScreen grows and shrinks. One zeroed here but missing from
        // its opening steps would stay invisible.
        foreach (var part in new UIRect[] { titleRect, cannon, rewardPanel.RectTransform, buttons }) part.Transform.LocalScale = Vector3.Zero;
        main.GameObject.SetActive(false);

        // Added once its tree is built, as on an authored scene object.
        var screen = holder.GameObject.AddComponent<T>();
        // Set straight after the add because the component's Start reads them: it attaches the
        // click listeners to the buttons and runs the closing animation once, which ends with the
        // root hidden.
        screen.rewardContainer = rewardPanel.GameObject;
        screen.buttonContainer = buttons.GameObject;
        screen.cannonTransform = cannon.GameObject;
        screen.titleTransform = titleRect.GameObject;
        screen.rewardText = rewardText;
        screen.rewardCount = reward;
        screen.figures = figures;
        // Each screen type keeps its root, backdrop and buttons in fields of its own, so they are
        // assigned per type; the shared fields above belong to EndScreen.
        switch (screen)
        {
            case WinScreenManager w:
                w.winScreenMainonj = main.GameObject;
                w.winBackground = backGroup;
                w.nextButton = first;
                w.homeButton = home;
                break;
            case LoseScreenManager l:
                l.loseScreenMainonj = main.GameObject;
                l.loseBackground = backGroup;
                l.retryButton = first;
                l.homeButton = home;
                break;
        }
        return new EndScreenRefs { Screen = screen, FirstButton = first, HomeButton = home, RewardText = rewardText, RewardPanel = rewardPanel.GameObject };
    }

    /// <summary>
    /// The order must match the fields assigned from values at the end of BuildFigures: index 0 is
    /// the time, 3 the cards picked.
    /// </summary>
    static readonly string[] FigureCaptions = { "TIME", "KILLS", "BASE", "CARDS" };

    /// <summary>
    /// Under the reward, in the gap above the buttons, growing with it: four figures in a row and the level's best
    /// under them.
    /// </summary>
    static EndFigures BuildFigures(UIRect rewardPanel)
    {
        var panel = UIFactory.CreateImage("MatchFigures", rewardPanel, new Vector2(840, 156), GameSprites.Panel, Color.white);
        Anchor(panel.RectTransform, 0.5f, 0.5f, new Vector2(0, -172));
        panel.raycastTarget = false;
        var values = new Text[FigureCaptions.Length];
        for (var i = 0; i < FigureCaptions.Length; i++)
        {
            // Centres the row on the panel at a pitch of 200: four captions land at -300, -100,
            // 100 and 300. Each text is 190 wide, so neighbours stay 10 apart.
            var x = (i - (FigureCaptions.Length - 1) * 0.5f) * 200;
            var caption = UIFactory.CreateText("Caption" + i, panel, new Vector2(190, 36), FigureCaptions[i], 28, GameSprites.PanelNavy.WithAlpha(0.7f));
            Anchor(caption.RectTransform, 0.5f, 1, new Vector2(x, -28));
            caption.shadow = false;
            values[i] = UIFactory.CreateText("Figure" + i, panel, new Vector2(190, 52), "", 46, GameSprites.PanelNavy);
            Anchor(values[i].RectTransform, 0.5f, 1, new Vector2(x, -72));
            values[i].shadow = false;
        }
        var best = UIFactory.CreateText("Best", panel, new Vector2(800, 40), "", 30, GameSprites.ButtonOrange);
        Anchor(best.RectTransform, 0.5f, 0, new Vector2(0, 26));
        best.shadow = false;
        // EndFigures writes straight into these texts, so EndScreen can fill them while the main
        // object is still inactive.
        var figures = panel.GameObject.AddComponent<EndFigures>();
        figures.time = values[0];
        figures.kills = values[1];
        figures.baseHealth = values[2];
        figures.cards = values[3];
        figures.best = best;
        return figures;
    }

    /// <summary>
    /// The label is a separate text, not CreateButton's own caption, to leave room for the icon:
    /// the icon spans 30 to 114 from the left edge and the label 117 to 387.
    /// </summary>
    static Button Button(UIRect parent, string name, string label, Sprite icon, Color color, Vector2 at)
    {
        var b = UIFactory.CreateButton(name, parent, new Vector2(400, 190), GameSprites.Button(color, 44), Color.white).WithPressFeedback();
        Anchor(b.RectTransform, 0.5f, 0.5f, at);
        var i = UIFactory.CreateImage("Icon", b, new Vector2(84, 84), icon, Color.white);
        Anchor(i.RectTransform, 0, 0.5f, new Vector2(72, 4));
        i.raycastTarget = false;
        var t = UIFactory.CreateText("Label", b, new Vector2(270, 120), label, 76, Color.white);
        Anchor(t.RectTransform, 0.5f, 0.5f, new Vector2(52, 4));
        t.outline = true;
        t.outlineColor = TitleOutline;
        return b;
    }

    /// <summary>
    /// Pins the rect to a single point of its parent, keeping its size; pos is the offset from
    /// there, with y upward. The title hangs 400 below the top edge, the buttons stand 420 above
    /// the bottom.
    /// </summary>
    static void Anchor(UIRect r, float ax, float ay, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        r.anchoredPosition = pos;
    }
}
