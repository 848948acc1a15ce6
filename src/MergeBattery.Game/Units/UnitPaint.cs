namespace MergeBattery.Units;

/// <summary>
/// The colours a unit model is built in. Unskinned, everything comes from the kind's own colour, shaded as each part
/// needs. A skin paints the body in its body colour and the barrels in its trim; the kind's own colour stays on the
/// plinth's ring and the level pips, so the kinds still tell apart by colour as well as by shape, and the top level's
/// gold stays where it was.
/// </summary>
public readonly struct UnitPaint
{
    readonly Color _body;
    readonly Color _trim;
    readonly bool _skinned;

    UnitPaint(Color kind, Color body, Color trim, bool skinned)
    {
        Kind = kind;
        _body = body;
        _trim = trim;
        _skinned = skinned;
    }

    /// <summary>The kind's own colour: the plinth's ring and the level pips wear it under any skin.</summary>
    public Color Kind { get; }

    /// <summary>The body's colour.</summary>
    public Color Body => _skinned ? _body : Kind;

    /// <summary>The barrels' colour: the kind's own at <paramref name="shade"/> unskinned, the skin's trim otherwise.</summary>
    public Color Trim(float shade) => _skinned ? _trim : Kind.Scaled(shade);

    /// <summary>A part in a colour of its own unskinned (<paramref name="own"/>) takes the skin's trim.</summary>
    public Color TrimOr(Color own) => _skinned ? _trim : own;

    /// <summary>The kind's own colours throughout.</summary>
    public static UnitPaint Own(Color kind) => new(kind, kind, kind, skinned: false);

    /// <summary>The kind in <paramref name="skin"/>; the factory skin is the kind's own colours.</summary>
    internal static UnitPaint Of(Color kind, SkinId skin)
    {
        if (skin == SkinId.Factory) return Own(kind);
        var info = Cosmetics.Skin(skin);
        return new(kind, info.Body, info.Trim, skinned: true);
    }

    /// <summary>A kind's colour builds it in its own colours.</summary>
    public static implicit operator UnitPaint(Color kind) => Own(kind);

    public static UnitPaint FromColor(Color kind) => Own(kind);
}
