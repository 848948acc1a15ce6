using MergeBattery.Engine.UI;

/// <summary>The game's UI looks: its palette, its icons as sprites, its panels and buttons, and what &lt;sprite=N&gt; shows.</summary>
public static class GameSprites
{
    // ---- palette ----
    public static readonly Color EnergyCyan = Color.FromHex(0x2FD8F5);
    public static readonly Color CoinGold = Color.FromHex(0xFFC21A);
    public static readonly Color XpPurple = Color.FromHex(0x9B4DFF);
    public static readonly Color HealthRed = Color.FromHex(0xF0443A);
    public static readonly Color GoodGreen = Color.FromHex(0x4CD964);
    public static readonly Color PanelCream = Color.FromHex(0xFFF6E6);
    public static readonly Color PanelNavy = Color.FromHex(0x243055);
    public static readonly Color ButtonOrange = Color.FromHex(0xFF9A1F);
    public static readonly Color ButtonBlue = Color.FromHex(0x3AA0FF);

    /// <summary>An icon sprite in a colour (white keeps it white for the image to tint).</summary>
    public static Sprite Icon(GameIcon icon, Color tint) => new(icon.Id()) { tint = tint };

    public static Sprite Icon(GameIcon icon) => new(icon.Id());

    // ---- icons ----
    public static readonly Sprite Coin = Icon(GameIcon.Coin, CoinGold);
    public static readonly Sprite Energy = Icon(GameIcon.Energy, EnergyCyan);
    public static readonly Sprite Star = Icon(GameIcon.Star, XpPurple);
    public static readonly Sprite Heart = Icon(GameIcon.Heart, HealthRed);
    public static readonly Sprite Gear = Icon(GameIcon.Gear);
    public static readonly Sprite Pause = Icon(GameIcon.Pause);
    public static readonly Sprite Play = Icon(GameIcon.Play);
    public static readonly Sprite Home = Icon(GameIcon.Home);
    public static readonly Sprite Retry = Icon(GameIcon.Retry);
    public static readonly Sprite Sound = Icon(GameIcon.Sound);
    public static readonly Sprite Music = Icon(GameIcon.Music);
    public static readonly Sprite Vibration = Icon(GameIcon.Vibration);
    public static readonly Sprite Arrow = Icon(GameIcon.Arrow);
    public static readonly Sprite Shield = Icon(GameIcon.Shield, ButtonBlue);
    public static readonly Sprite Trash = Icon(GameIcon.Trash);
    public static readonly Sprite Close = Icon(GameIcon.Close);
    public static readonly Sprite Check = Icon(GameIcon.Check);
    public static readonly Sprite Plus = Icon(GameIcon.Plus);
    public static readonly Sprite Cannon = Icon(GameIcon.Cannon, Color.FromHex(0x5A6A8A));
    public static readonly Sprite Lock = Icon(GameIcon.Lock);
    public static readonly Sprite Gamepad = Icon(GameIcon.Gamepad);

    // ---- panels and buttons ----

    /// <summary>A light panel with rounded corners and a soft shadow.</summary>
    public static readonly Sprite Panel = new(SpriteKind.RoundedRect) { tint = PanelCream, cornerRadius = 48, gradient = 0.08f, dropShadow = true };

    /// <summary>A dark translucent strip for HUD counters.</summary>
    public static readonly Sprite HudPill = new(SpriteKind.Pill) { tint = new Color(0.08f, 0.1f, 0.2f, 0.6f) };

    /// <summary>A raised button face in a colour.</summary>
    public static Sprite Button(Color color, float cornerRadius = 36) =>
        new(SpriteKind.RoundedRect) { tint = color, cornerRadius = cornerRadius, gradient = 0.3f, depth = 10, dropShadow = true };

    /// <summary>A rounded rectangle in a colour.</summary>
    public static Sprite Rounded(Color color, float cornerRadius = 24, float gradient = 0) =>
        new(SpriteKind.RoundedRect) { tint = color, cornerRadius = cornerRadius, gradient = gradient };

    /// <summary>What <c>&lt;sprite=N&gt;</c> draws in the game's texts: energy, coin, XP star, heart.</summary>
    public static readonly IReadOnlyList<Sprite> InlineSet = Array.AsReadOnly(new[] { Energy, Coin, Star, Heart });
}
