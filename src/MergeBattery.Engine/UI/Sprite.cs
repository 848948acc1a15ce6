namespace MergeBattery.Engine.UI;

/// <summary>The shapes the desktop program knows how to draw; icons fill a square, shapes stretch.</summary>
public enum SpriteKind
{
    // Stretchable shapes.
    Rect,
    /// <summary>Rectangle with <see cref="Sprite.cornerRadius"/> corners.</summary>
    RoundedRect,
    /// <summary>Rectangle with fully round ends.</summary>
    Pill,
    Circle,
    /// <summary>Circle outline, <see cref="Sprite.outlineWidth"/> thick (a tenth of the size when 0).</summary>
    Ring,
    /// <summary>Rounded card with a darker header band (<see cref="Sprite.secondary"/>).</summary>
    CardFrame,
    /// <summary>Soft round glow fading out to the edge.</summary>
    Glow,

    // Icons.
    Coin,
    Energy,
    Star,
    Heart,
    Gear,
    Pause,
    Play,
    Home,
    Retry,
    Sound,
    Music,
    Vibration,
    Arrow,
    Shield,
    Trash,
    Close,
    Check,
    Plus,
    Cannon,
    Lock,
}

/// <summary>
/// A picture made in code: a kind plus its colours and style. The desktop program draws each kind
/// with shapes; the image's colour multiplies <see cref="tint"/> (white keeps the sprite's own
/// colours). Sprites are immutable and can be shared by any number of images and games.
/// </summary>
public sealed class Sprite
{
    public Sprite(SpriteKind kind) => this.kind = kind;

    public SpriteKind kind { get; }
    /// <summary>Main colour.</summary>
    public Color tint { get; init; } = Color.white;
    /// <summary>Second colour (rim, header band, detail); derived from the tint when left transparent.</summary>
    public Color secondary { get; init; } = Color.clear;
    /// <summary>Corner radius in UI units (rounded rectangles and card frames).</summary>
    public float cornerRadius { get; init; } = 24;
    /// <summary>Vertical shading, 0..1: the top is lightened and the bottom darkened by half of it each.</summary>
    public float gradient { get; init; }
    public float outlineWidth { get; init; }
    public Color outlineColor { get; init; } = new(0, 0, 0, 0.35f);
    /// <summary>Height of a darker lip under the shape, in UI units (the raised look of phone-game buttons).</summary>
    public float depth { get; init; }
    /// <summary>Soft shadow under the shape.</summary>
    public bool dropShadow { get; init; }

    /// <summary>Width over height the picture wants (1 for icons, 0 for shapes that stretch).</summary>
    public float aspect => kind >= SpriteKind.Coin ? 1f : 0f;

    public bool isIcon => kind >= SpriteKind.Coin;

    /// <summary>The second colour, or a darker shade of the tint when none was given.</summary>
    public Color secondaryOrDerived => secondary.a > 0 ? secondary : tint.Scaled(0.7f);

    // ---- the game's palette ----
    public static readonly Color EnergyCyan = Color.FromHex(0x2FD8F5);
    public static readonly Color CoinGold = Color.FromHex(0xFFC21A);
    public static readonly Color XpPurple = Color.FromHex(0x9B4DFF);
    public static readonly Color HealthRed = Color.FromHex(0xF0443A);
    public static readonly Color GoodGreen = Color.FromHex(0x4CD964);
    public static readonly Color PanelCream = Color.FromHex(0xFFF6E6);
    public static readonly Color PanelNavy = Color.FromHex(0x243055);
    public static readonly Color ButtonOrange = Color.FromHex(0xFF9A1F);
    public static readonly Color ButtonBlue = Color.FromHex(0x3AA0FF);

    // ---- ready-made sprites ----
    public static readonly Sprite Square = new(SpriteKind.Rect);
    public static readonly Sprite Circle = new(SpriteKind.Circle);
    public static readonly Sprite Pill = new(SpriteKind.Pill);
    public static readonly Sprite Glow = new(SpriteKind.Glow);
    public static readonly Sprite Coin = new(SpriteKind.Coin) { tint = CoinGold };
    public static readonly Sprite Energy = new(SpriteKind.Energy) { tint = EnergyCyan };
    public static readonly Sprite Star = new(SpriteKind.Star) { tint = XpPurple };
    public static readonly Sprite Heart = new(SpriteKind.Heart) { tint = HealthRed };
    public static readonly Sprite Gear = new(SpriteKind.Gear);
    public static readonly Sprite Pause = new(SpriteKind.Pause);
    public static readonly Sprite Play = new(SpriteKind.Play);
    public static readonly Sprite Home = new(SpriteKind.Home);
    public static readonly Sprite Retry = new(SpriteKind.Retry);
    public static readonly Sprite Sound = new(SpriteKind.Sound);
    public static readonly Sprite Music = new(SpriteKind.Music);
    public static readonly Sprite Vibration = new(SpriteKind.Vibration);
    public static readonly Sprite Arrow = new(SpriteKind.Arrow);
    public static readonly Sprite Shield = new(SpriteKind.Shield) { tint = ButtonBlue };
    public static readonly Sprite Trash = new(SpriteKind.Trash);
    public static readonly Sprite Close = new(SpriteKind.Close);
    public static readonly Sprite Check = new(SpriteKind.Check);
    public static readonly Sprite Plus = new(SpriteKind.Plus);
    public static readonly Sprite Cannon = new(SpriteKind.Cannon) { tint = Color.FromHex(0x5A6A8A) };
    public static readonly Sprite Lock = new(SpriteKind.Lock);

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

    /// <summary>What <c>&lt;sprite=N&gt;</c> draws in a text that names no sprite set: energy, coin, XP star, heart.</summary>
    public static readonly IReadOnlyList<Sprite> DefaultInlineSet = Array.AsReadOnly(new[] { Energy, Coin, Star, Heart });
}
