using System.Numerics;
using MergeBattery.Engine.UI;
using MergeBattery.Scenes;

namespace MergeBattery.Screens;

/// <summary>
/// Lays out the power-up card panel over the HUD, phone-game style: a dark backdrop, a gold heading and a row of
/// three cards, each a cream card with a navy title band, the power-up's medal and its description. A chosen
/// card slides to the middle and grows.
/// </summary>
public static class CardSetup
{
    internal const int CardCount = 3;
    internal static readonly Vector2 CardSize = new(320, 520);
    /// <summary>Centre-to-centre distance of two cards in the row.</summary>
    internal const float CardSpacing = 350;
    /// <summary>
    /// Every title is drawn at this one size, none shrunk to fit its band: the longest name of the pool fits it.
    /// </summary>
    internal const float TitleSize = 36;
    internal static readonly Vector2 TitleBand = new(296, 110);

    static readonly Color Backdrop = new(0.02f, 0.03f, 0.09f, 0f);
    static readonly Color TitleGold = Color.FromHex(0xFFD23F);
    static readonly Color TitleOutline = Color.FromHex(0x1B2347);
    static readonly Color MedalHalo = new(1f, 0.93f, 0.7f, 0.75f);
    static readonly Sprite CardFace = new(SpriteKind.CardFrame)
    {
        Tint = GameSprites.PanelCream,
        Secondary = GameSprites.PanelNavy,
        CornerRadius = 40,
        Gradient = 0.08f,
        DropShadow = true,
    };

    public static CardUpgradeUIManager Build(GameSceneParts parts)
    {
        var canvas = parts.MainCanvas ?? throw new InvalidOperationException("the card panel goes on the HUD's canvas");
        var root = UIFactory.CreateStretched("CardUpgradePanel", canvas);
        var main = UIFactory.CreateStretched("CardUpgradeMain", root);
        var group = main.GameObject.AddComponent<CanvasGroup>();

        // The backdrop takes every tap the cards do not, so nothing under the panel can be touched.
        var backdrop = UIFactory.CreateImage("CardUpgradeBG", main, Vector2.Zero, Sprite.Square, Backdrop);
        backdrop.RectTransform.Stretch();

        var title = UIFactory.CreateText("Title", main, new Vector2(1000, 130), "CHOOSE A POWER-UP", 84, TitleGold);
        title.RectTransform.anchoredPosition = new Vector2(0, 470);
        title.outline = true;
        title.outlineColor = TitleOutline;
        title.outlineWidth = 4;
        title.bestFit = true;
        title.wrap = false;
        title.minFontSize = 40;

        var cards = new CardUpgradeUI[CardCount];
        for (var i = 0; i < CardCount; i++) cards[i] = BuildCard(main, i);

        var manager = root.GameObject.AddComponent<CardUpgradeUIManager>();
        manager.mainObject = main.GameObject;
        manager.cardUpgardeBGImage = backdrop;
        manager.mainCanvasGroup = group;
        manager.cardUpgradeUI = cards;
        manager.matchState = parts.State ?? throw new InvalidOperationException("the card panel reads the match state: the match set-up comes first");
        manager.pauseIcon = parts.PauseButton != null ? parts.PauseButton.targetGraphic as Image : null;
        main.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>Card <paramref name="i"/>: its place in the row, and the card body that drops in, slides and grows.</summary>
    static CardUpgradeUI BuildCard(UIRect panel, int i)
    {
        var x = (i - (CardCount - 1) * 0.5f) * CardSpacing;
        var slot = UIFactory.CreateRect("CardSlot" + i, panel, CardSize, new Vector2(x, 20));

        var button = UIFactory.CreateButton("Card", slot, CardSize, CardFace, Color.white).WithPressFeedback();
        var body = button.RectTransform;
        body.anchoredPosition = CardUpgradeUI.RestPosition;
        var group = body.GameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;

        var name = UIFactory.CreateText("CardName", body, TitleBand, "", TitleSize, Color.white);
        Place(name.RectTransform, 0.5f, 1, new Vector2(0, -64));
        name.outline = true;
        name.outlineColor = TitleOutline;
        name.wrap = false;

        var halo = UIFactory.CreateImage("MedalHalo", body, new Vector2(280, 280), Sprite.Glow, MedalHalo);
        Place(halo.RectTransform, 0.5f, 0.5f, new Vector2(0, 30));
        halo.raycastTarget = false;
        var icon = UIFactory.CreateImage("CardImage", body, new Vector2(180, 180), null, Color.white);
        Place(icon.RectTransform, 0.5f, 0.5f, new Vector2(0, 30));
        icon.raycastTarget = false;
        icon.preserveAspect = true;

        var description = UIFactory.CreateText("CardDescription", body, new Vector2(284, 160), "", 36, GameSprites.PanelNavy);
        Place(description.RectTransform, 0.5f, 0, new Vector2(0, 104));
        description.shadow = false;
        description.bestFit = true;
        description.minFontSize = 28;

        return new CardUpgradeUI
        {
            cardUpgradeParent = body,
            canvasGroup = group,
            cardNameText = name,
            cardImage = icon,
            cardDescriptionText = description,
            upgradeButton = button,
            index = i,
            // The chosen card slides to the middle of the row.
            movePosition = -x,
        };
    }

    static void Place(UIRect r, float ax, float ay, Vector2 position)
    {
        r.anchorMin = r.anchorMax = new Vector2(ax, ay);
        r.anchoredPosition = position;
    }
}
