using System.Numerics;
using MergeBattery.Engine.UI;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Screens;

/// <summary>
/// The HUD's parts that speak of units: the names shown at first sight, under the rest of the HUD, and the unit
/// card, over it. Both are on the HUD, so every panel opened over the match covers them; neither catches taps.
/// </summary>
public static class UnitCardSetup
{
    internal const float CardWidth = 480;
    internal const float TitleHeight = 56;
    internal const float LevelHeight = 40;
    internal const float RowHeight = 54;
    internal const float TitleSize = 42;
    internal const float LevelSize = 32;
    internal const float RowSize = 34;

    static readonly Color Gold = Color.FromHex(0xFFE08A);
    static readonly Color Pale = Color.FromHex(0xC9D3F2);
    static readonly Sprite CardBack = new(SpriteKind.RoundedRect) { Tint = new Color(0.09f, 0.11f, 0.22f, 0.92f), CornerRadius = 30, Gradient = 0.12f, DropShadow = true };
    static readonly Sprite TagBack = new(SpriteKind.Pill) { Tint = GameSprites.PanelCream, Gradient = 0.1f, Depth = 6, DropShadow = true };

    /// <summary>The stats the card shows, in its order, and what each line is called.</summary>
    internal static readonly (StatType Stat, string Label)[] Lines =
    {
        (StatType.Damage, "Damage"),
        (StatType.FireRate, "Reload"),
        (StatType.Range, "Range"),
    };

    /// <summary>Builds both on the HUD's <paramref name="root"/>: call it once the rest of the HUD is there.</summary>
    public static (UnitCard card, UnitNameTags tags) Build(UIRect root)
    {
        var tags = BuildTags(root);
        tags.GetComponent<UIRect>()!.SetSiblingIndex(0);
        return (BuildCard(root), tags);
    }

    static UnitNameTags BuildTags(UIRect root)
    {
        var layer = UIFactory.CreateStretched("UnitNameTags", root);
        var tags = layer.GameObject.AddComponent<UnitNameTags>();
        tags.tags = new UnitNameTags.Tag[3];
        for (var i = 0; i < tags.tags.Length; i++)
        {
            var back = UIFactory.CreateImage("UnitNameTag", layer, new Vector2(330, 62), TagBack, Color.white);
            back.raycastTarget = false;
            var label = UIFactory.CreateText("UnitName", back, Vector2.Zero, "", 36, GameSprites.PanelNavy);
            label.RectTransform.Stretch(8);
            label.shadow = false;
            label.wrap = false;
            back.GameObject.SetActive(false);
            tags.tags[i] = new UnitNameTags.Tag { root = back.RectTransform, back = back, label = label };
        }
        return tags;
    }

    static UnitCard BuildCard(UIRect root)
    {
        var layer = UIFactory.CreateStretched("UnitCardLayer", root);
        var card = layer.GameObject.AddComponent<UnitCard>();
        var height = 14 + TitleHeight + LevelHeight + Lines.Length * RowHeight + 16;
        var back = UIFactory.CreateImage("UnitCard", layer, new Vector2(CardWidth, height), CardBack, Color.white);
        back.raycastTarget = false;
        var top = height / 2 - 14;

        // Columns from the card's middle: the name, the level under it, then a line per stat with its icon, its
        // name, its value (right-aligned) and what the power-ups add.
        card.title = Line("UnitCardName", back, -216, 216, top - TitleHeight / 2, TitleHeight, TitleSize, Color.white, TextAnchor.MiddleLeft);
        card.level = Line("UnitCardLevel", back, -216, 216, top - TitleHeight - LevelHeight / 2, LevelHeight, LevelSize, Gold, TextAnchor.MiddleLeft);
        card.rows = new UnitCard.Row[Lines.Length];
        for (var i = 0; i < Lines.Length; i++)
        {
            var y = top - TitleHeight - LevelHeight - RowHeight * (i + 0.5f);
            var stat = PowerUpStat.Of(Lines[i].Stat);
            var icon = UIFactory.CreateImage("UnitCardIcon", back, new Vector2(44, 44), GameSprites.Icon(stat.Icon, stat.Color), Color.white, new Vector2(-194, y));
            icon.raycastTarget = false;
            var name = Line("UnitCardStat", back, -160, -30, y, RowHeight, RowSize, Pale, TextAnchor.MiddleLeft);
            name.Value = Lines[i].Label;
            var value = Line("UnitCardValue", back, -30, 100, y, RowHeight, RowSize, Color.white, TextAnchor.MiddleRight);
            var bonus = Line("UnitCardBonus", back, 114, 228, y, RowHeight, RowSize, UnitCard.BonusGreen, TextAnchor.MiddleLeft);
            card.rows[i] = new UnitCard.Row { value = value, bonus = bonus };
        }
        card.card = back.GameObject;
        card.cardRect = back.RectTransform;
        back.GameObject.SetActive(false);
        return card;
    }

    /// <summary>One line of text between <paramref name="left"/> and <paramref name="right"/> (from the card's middle), centred on <paramref name="y"/>.</summary>
    static Text Line(string name, Component card, float left, float right, float y, float height, float size, Color color, TextAnchor anchor)
    {
        var t = UIFactory.CreateText(name, card, new Vector2(right - left, height), "", size, color, anchor, new Vector2((left + right) / 2, y));
        t.wrap = false;
        return t;
    }
}
