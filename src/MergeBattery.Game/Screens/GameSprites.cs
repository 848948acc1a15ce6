using MergeBattery.Engine.UI;

/// <summary>The game's UI looks: its palette, its icons as sprites, its panels and buttons, and what &lt;sprite=N&gt; shows.</summary>
public static class GameSprites
{
    // ---- palette ----
    internal static readonly Color EnergyCyan = Color.FromHex(0x2FD8F5);
    internal static readonly Color CoinGold = Color.FromHex(0xFFC21A);
    internal static readonly Color XpPurple = Color.FromHex(0x9B4DFF);
    internal static readonly Color HealthRed = Color.FromHex(0xF0443A);
    internal static readonly Color GoodGreen = Color.FromHex(0x4CD964);
    internal static readonly Color PanelCream = Color.FromHex(0xFFF6E6);
    internal static readonly Color PanelNavy = Color.FromHex(0x243055);
    internal static readonly Color ButtonOrange = Color.FromHex(0xFF9A1F);
    internal static readonly Color ButtonBlue = Color.FromHex(0x3AA0FF);

    /// <summary>An icon sprite in a colour (white keeps it white for the image to tint).</summary>
    public static Sprite Icon(GameIcon icon, Color tint) => new(icon.Id()) { Tint = tint };

    public static Sprite Icon(GameIcon icon) => new(icon.Id());

    // ---- icons ----
    internal static readonly Sprite Coin = Icon(GameIcon.Coin, CoinGold);
    public static readonly Sprite Energy = Icon(GameIcon.Energy, EnergyCyan);
    public static readonly Sprite Star = Icon(GameIcon.Star, XpPurple);
    public static readonly Sprite Heart = Icon(GameIcon.Heart, HealthRed);
    internal static readonly Sprite Gear = Icon(GameIcon.Gear);
    public static readonly Sprite Pause = Icon(GameIcon.Pause);
    public static readonly Sprite Play = Icon(GameIcon.Play);
    public static readonly Sprite Home = Icon(GameIcon.Home);
    internal static readonly Sprite Retry = Icon(GameIcon.Retry);
    public static readonly Sprite Sound = Icon(GameIcon.Sound);
    public static readonly Sprite Music = Icon(GameIcon.Music);
    internal static readonly Sprite Vibration = Icon(GameIcon.Vibration);
    internal static readonly Sprite Arrow = Icon(GameIcon.Arrow);
    public static readonly Sprite Shield = Icon(GameIcon.Shield, ButtonBlue);
    public static readonly Sprite Trash = Icon(GameIcon.Trash);
    internal static readonly Sprite Close = Icon(GameIcon.Close);
    internal static readonly Sprite Check = Icon(GameIcon.Check);
    internal static readonly Sprite Plus = Icon(GameIcon.Plus);
    public static readonly Sprite Cannon = Icon(GameIcon.Cannon, Color.FromHex(0x5A6A8A));
    internal static readonly Sprite Lock = Icon(GameIcon.Lock);
    internal static readonly Sprite Gamepad = Icon(GameIcon.Gamepad);

    // ---- panels and buttons ----

    /// <summary>A light panel with rounded corners and a soft shadow.</summary>
    internal static readonly Sprite Panel = new(SpriteKind.RoundedRect) { Tint = PanelCream, CornerRadius = 48, Gradient = 0.08f, DropShadow = true };

    /// <summary>A dark translucent strip for HUD counters.</summary>
    internal static readonly Sprite HudPill = new(SpriteKind.Pill) { Tint = new Color(0.08f, 0.1f, 0.2f, 0.6f) };

    /// <summary>A raised button face in a colour.</summary>
    public static Sprite Button(Color color, float cornerRadius = 36) =>
        new(SpriteKind.RoundedRect) { Tint = color, CornerRadius = cornerRadius, Gradient = 0.3f, Depth = 10, DropShadow = true };

    /// <summary>A rounded rectangle in a colour.</summary>
    internal static Sprite Rounded(Color color, float cornerRadius = 24, float gradient = 0) =>
        new(SpriteKind.RoundedRect) { Tint = color, CornerRadius = cornerRadius, Gradient = gradient };

    /// <summary>What <c>&lt;sprite=N&gt;</c> draws in the game's texts: energy, coin, XP star, heart.</summary>
    internal static readonly IReadOnlyList<Sprite> InlineSet = Array.AsReadOnly(new[] { Energy, Coin, Star, Heart });
}
