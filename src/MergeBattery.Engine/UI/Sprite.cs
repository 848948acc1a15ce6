namespace MergeBattery.Engine.UI;

/// <summary>The shapes the desktop program knows how to draw; icons fill a square, shapes stretch.</summary>
public enum SpriteKind
{
    // Stretchable shapes.
    Rect,
    /// <summary>Rectangle with <see cref="Sprite.CornerRadius"/> corners.</summary>
    RoundedRect,
    /// <summary>Rectangle with fully round ends.</summary>
    Pill,
    Circle,
    /// <summary>Circle outline, <see cref="Sprite.OutlineWidth"/> thick (a tenth of the size when 0).</summary>
    Ring,
    /// <summary>Rounded card with a darker header band (<see cref="Sprite.Secondary"/>).</summary>
    CardFrame,
    /// <summary>Soft round glow fading out to the edge.</summary>
    Glow,

    /// <summary>A square picture named by <see cref="Sprite.Icon"/>; the game owns the set, the program that draws paints it.</summary>
    Icon,
}

/// <summary>
/// Names one icon of a game's icon set. The engine only carries the number: which picture it is
/// belongs to the game, and how it looks to the program that draws it. 0 names no icon.
/// </summary>
public readonly struct IconId : IEquatable<IconId>
{
    public IconId(int value) => this.Value = value;

    public int Value { get; }

    public bool Equals(IconId other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is IconId o && Equals(o);
    public override int GetHashCode() => Value;
    public static bool operator ==(IconId a, IconId b) => a.Value == b.Value;
    public static bool operator !=(IconId a, IconId b) => a.Value != b.Value;
    public override string ToString() => "icon " + Value;
}

/// <summary>
/// A picture made in code: a shape or an icon plus its colours and style. The desktop program draws
/// each with shapes; the image's colour multiplies <see cref="Tint"/> (white keeps the sprite's own
/// colours). Sprites are immutable and can be shared by any number of images and games.
/// </summary>
public sealed class Sprite
{
    public Sprite(SpriteKind kind)
    {
        // An icon without its id would draw nothing anyone chose.
        if (kind == SpriteKind.Icon) throw new ArgumentException("an icon sprite is made from its IconId", nameof(kind));
        this.Kind = kind;
    }

    public Sprite(IconId icon)
    {
        Kind = SpriteKind.Icon;
        this.Icon = icon;
    }

    public SpriteKind Kind { get; }
    /// <summary>Which icon, for <see cref="SpriteKind.Icon"/>; default otherwise.</summary>
    public IconId Icon { get; }
    /// <summary>Main colour.</summary>
    public Color Tint { get; init; } = Color.white;
    /// <summary>Second colour (rim, header band, detail); derived from the tint when left transparent.</summary>
    public Color Secondary { get; init; } = Color.clear;
    /// <summary>Corner radius in UI units (rounded rectangles and card frames).</summary>
    public float CornerRadius { get; init; } = 24;
    /// <summary>Vertical shading, 0..1: the top is lightened and the bottom darkened by half of it each.</summary>
    public float Gradient { get; init; }
    public float OutlineWidth { get; init; }
    public Color OutlineColor { get; init; } = new(0, 0, 0, 0.35f);
    /// <summary>Height of a darker lip under the shape, in UI units (the raised look of phone-game buttons).</summary>
    public float Depth { get; init; }
    /// <summary>Soft shadow under the shape.</summary>
    public bool DropShadow { get; init; }

    /// <summary>Width over height the picture wants (1 for icons, 0 for shapes that stretch).</summary>
    public float Aspect => IsIcon ? 1f : 0f;

    public bool IsIcon => Kind == SpriteKind.Icon;

    /// <summary>The second colour, or a darker shade of the tint when none was given.</summary>
    public Color SecondaryOrDerived => Secondary.A > 0 ? Secondary : Tint.Scaled(0.7f);

    // Plain white shapes; the image's colour tints them.
    public static readonly Sprite Square = new(SpriteKind.Rect);
    public static readonly Sprite Circle = new(SpriteKind.Circle);
    internal static readonly Sprite Pill = new(SpriteKind.Pill);
    public static readonly Sprite Glow = new(SpriteKind.Glow);
}
