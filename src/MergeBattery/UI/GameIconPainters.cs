/*
 * Draws the game's icons from simple shapes such as circles, triangles, rings and rounded bars,
 * placed in unit coordinates. Routines maps an icon to its drawing routine, and CreateTable hands
 * the same routines on under engine ids. Shapes are painted back to front, so a later one covers
 * an earlier one, and routines with inner details test p.Flat to leave them out of a silhouette
 * pass. The stat icons go through OnMedal, which paints the medal and then calls one symbol
 * routine repeatedly while it sets the pen's outline and shift. Bolt, Shield and HandShape let one
 * shape be painted at several sizes.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeBattery.UI;

/// <summary>
/// How each of the game's icons looks: a small table of shapes per icon, drawn in the pen's unit box.
/// A flat pass (shadow, outline) draws the same silhouette in one colour, without the details.
/// </summary>
internal static class GameIconPainters
{
    /// <summary>
    /// An icon without an entry here is also missing from the table CreateTable builds. The indexer
    /// form of the initialiser accepts a repeated key without an error, and the later routine wins.
    /// </summary>
    public static readonly IReadOnlyDictionary<GameIcon, IconRoutine> Routines = new Dictionary<GameIcon, IconRoutine>
    {
        [GameIcon.Coin] = Coin,
        [GameIcon.Energy] = Energy,
        [GameIcon.Star] = Star,
        [GameIcon.Heart] = Heart,
        [GameIcon.Gear] = Gear,
        [GameIcon.Pause] = Pause,
        [GameIcon.Play] = Play,
        [GameIcon.Home] = Home,
        [GameIcon.Retry] = Retry,
        [GameIcon.Sound] = Sound,
        [GameIcon.Music] = Music,
        [GameIcon.Vibration] = Vibration,
        [GameIcon.Arrow] = Arrow,
        [GameIcon.Shield] = Shield,
        [GameIcon.Trash] = Trash,
        [GameIcon.Close] = Close,
        [GameIcon.Check] = Check,
        [GameIcon.Plus] = Plus,
        [GameIcon.Cannon] = Cannon,
        [GameIcon.Lock] = Lock,
        [GameIcon.Sword] = Sword,
        [GameIcon.Stopwatch] = Stopwatch,
        [GameIcon.Crosshair] = Crosshair,
        [GameIcon.Shell] = Shell,
        [GameIcon.Summon] = Summon,
        [GameIcon.Hand] = Hand,
        [GameIcon.Enemy] = Enemy,
        [GameIcon.Gamepad] = Gamepad,
    };

    /// <summary>The routines by engine id, for the sprite painter.</summary>
    public static IconTable CreateTable() =>
        new(Routines.Select(r => KeyValuePair.Create(r.Key.Id(), r.Value)));

    /// <summary>
    /// The face sits 0.03 higher than the rim disc, so the rim shows unevenly: 0.03 at the top
    /// (0.02 to 0.05) and 0.09 at the bottom (0.89 to 0.98), which reads as the coin's thickness.
    /// </summary>
    static void Coin(IconPen p)
    {
        var b = p.Shapes;
        b.Circle(p.P(0.5f, 0.5f), p.L(0.48f), p.Second);
        b.Circle(p.P(0.5f, 0.47f), p.L(0.42f), p.M);
        if (p.Flat) return;
        Raylib.DrawRing(p.P(0.5f, 0.47f), p.L(0.28f), p.L(0.33f), 0, 360, 40, p.Shade(0.8f));
        p.Star(p.P(0.5f, 0.48f), p.L(0.2f), p.L(0.09f), p.Shade(0.82f));
        b.Circle(p.P(0.33f, 0.3f), p.L(0.07f), p.Hi);
    }

    /// <summary>
    /// The 1.16 bolt goes first and shows only as a margin round the full-size one. It leaves the
    /// unit box slightly: its ends lie at v = 0.5 - 0.48 * 1.16 = -0.057 and at 1.057.
    /// </summary>
    static void Energy(IconPen p)
    {
        Bolt(p, 0.5f, 0.5f, 1.16f, p.ShadeOrFlat(0.45f));
        Bolt(p, 0.5f, 0.5f, 1f, p.M);
        if (!p.Flat) Bolt(p, 0.46f, 0.36f, 0.42f, p.Hi);
    }

    /// <summary>
    /// Both stars share a centre, so the larger one remains visible only as a border. The flat pass
    /// still draws it, because it sets the silhouette's outer edge.
    /// </summary>
    static void Star(IconPen p)
    {
        p.Star(p.P(0.5f, 0.54f), p.L(0.52f), p.L(0.24f), p.ShadeOrFlat(0.55f));
        p.Star(p.P(0.5f, 0.54f), p.L(0.43f), p.L(0.19f), p.M);
        if (!p.Flat) p.Shapes.Circle(p.P(0.42f, 0.42f), p.L(0.06f), p.Hi);
    }

    static void Heart(IconPen p)
    {
        var b = p.Shapes;
        // Two circles make the lobes, and the quad fills the dip between them and tapers to the
        // point at v = 0.92. Its side corners at 0.09 and 0.91 lie just inside the circles' outer
        // edges at 0.08 and 0.92, so moving one part means moving the others.
        b.Circle(p.P(0.3f, 0.36f), p.L(0.22f), p.M);
        b.Circle(p.P(0.7f, 0.36f), p.L(0.22f), p.M);
        b.Quad(p.P(0.09f, 0.44f), p.P(0.5f, 0.2f), p.P(0.91f, 0.44f), p.P(0.5f, 0.92f), p.M);
        if (!p.Flat) b.Circle(p.P(0.3f, 0.32f), p.L(0.07f), p.Hi);
    }

    static void Gear(IconPen p)
    {
        // Eight square teeth stand 45 degrees apart. Each reaches from 0.26 to 0.46 from the
        // centre, so the 0.34 disc drawn afterwards hides the inner ends and leaves 0.12 of tooth
        // showing.
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            var c = p.P(0.5f + MathF.Cos(a) * 0.36f, 0.5f + MathF.Sin(a) * 0.36f);
            // DrawRectanglePro puts the origin point at the rectangle's X and Y and turns about it
            // in degrees. With half the side as origin the tooth is centred on c and turns in
            // place.
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, p.L(0.2f), p.L(0.2f)), new Vector2(p.L(0.1f), p.L(0.1f)), k * 45f, p.M);
        }
        p.Shapes.Circle(p.P(0.5f, 0.5f), p.L(0.34f), p.M);
        p.Shapes.Circle(p.P(0.5f, 0.5f), p.L(0.13f), p.ShadeOrFlat(0.55f));
    }

    static void Pause(IconPen p)
    {
        p.Rounded(0.2f, 0.14f, 0.22f, 0.72f, 0.07f, p.M);
        p.Rounded(0.58f, 0.14f, 0.22f, 0.72f, 0.07f, p.M);
    }

    static void Play(IconPen p) => p.Shapes.Triangle(p.P(0.26f, 0.12f), p.P(0.26f, 0.88f), p.P(0.88f, 0.5f), p.M);

    static void Home(IconPen p)
    {
        p.Shapes.Triangle(p.P(0.5f, 0.06f), p.P(0.02f, 0.5f), p.P(0.98f, 0.5f), p.M);
        // The chimney's foot at v = 0.38 is below the roof's slope, which passes v = 0.21 and 0.32
        // at the chimney's two sides, so no gap opens between them.
        Raylib.DrawRectangleRec(p.Box(0.66f, 0.12f, 0.12f, 0.26f), p.M);
        p.Rounded(0.16f, 0.44f, 0.68f, 0.48f, 0.05f, p.M);
        if (!p.Flat) p.Rounded(0.41f, 0.6f, 0.18f, 0.32f, 0.04f, p.Shade(0.6f));
    }

    static void Retry(IconPen p)
    {
        // Raylib's ring angles run clockwise on screen from the right, as y grows downward. The
        // arc from -60 to 220 covers 280 degrees and leaves an 80 degree gap across the top.
        Raylib.DrawRing(p.P(0.5f, 0.52f), p.L(0.25f), p.L(0.38f), -60f, 220f, 40, p.M);
        var a = -60f * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(a), -MathF.Cos(a)); // backward along the arc
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // 0.315 is the middle of the ring's band, (0.25 + 0.38) / 2, so the arrowhead sits centred
        // on the arc's starting end. Change it together with the radii above.
        var at = p.P(0.5f, 0.52f) + radial * p.L(0.315f);
        p.Shapes.Triangle(at + radial * p.L(0.2f), at - radial * p.L(0.2f), at + along * p.L(0.24f), p.M);
    }

    static void Sound(IconPen p)
    {
        Raylib.DrawRectangleRec(p.Box(0.1f, 0.36f, 0.2f, 0.28f), p.M);
        p.Shapes.Quad(p.P(0.28f, 0.36f), p.P(0.54f, 0.14f), p.P(0.54f, 0.86f), p.P(0.28f, 0.64f), p.M);
        // Both waves are centred on the middle of the speaker's mouth at u = 0.54. Each band is
        // 0.07 thick with a gap of 0.07 between them, and the outer one ends at u = 0.91.
        Raylib.DrawRing(p.P(0.54f, 0.5f), p.L(0.16f), p.L(0.23f), -50f, 50f, 16, p.M);
        Raylib.DrawRing(p.P(0.54f, 0.5f), p.L(0.3f), p.L(0.37f), -50f, 50f, 20, p.M);
    }

    static void Music(IconPen p)
    {
        p.Shapes.Circle(p.P(0.3f, 0.76f), p.L(0.14f), p.M);
        p.Shapes.Circle(p.P(0.74f, 0.66f), p.L(0.14f), p.M);
        // Each stem ends at its note head's centre height and shares its right edge: 0.3 + 0.14 =
        // 0.36 + 0.08 = 0.44, and likewise 0.88 for the second. The beam below then spans from the
        // first stem's left edge to the second's right edge.
        Raylib.DrawRectangleRec(p.Box(0.36f, 0.18f, 0.08f, 0.58f), p.M);
        Raylib.DrawRectangleRec(p.Box(0.8f, 0.08f, 0.08f, 0.58f), p.M);
        p.Shapes.Quad(p.P(0.36f, 0.18f), p.P(0.88f, 0.06f), p.P(0.88f, 0.22f), p.P(0.36f, 0.34f), p.M);
    }

    static void Vibration(IconPen p)
    {
        p.Rounded(0.3f, 0.1f, 0.4f, 0.8f, 0.09f, p.M);
        if (!p.Flat) p.Rounded(0.36f, 0.2f, 0.28f, 0.56f, 0.03f, p.Shade(0.55f));
        // The shake marks mirror each other about u = 0.5: 0.18 pairs with 0.82, and 0.07 with
        // 0.93.
        Raylib.DrawLineEx(p.P(0.18f, 0.3f), p.P(0.18f, 0.7f), p.L(0.06f), p.M);
        Raylib.DrawLineEx(p.P(0.07f, 0.38f), p.P(0.07f, 0.62f), p.L(0.06f), p.M);
        Raylib.DrawLineEx(p.P(0.82f, 0.3f), p.P(0.82f, 0.7f), p.L(0.06f), p.M);
        Raylib.DrawLineEx(p.P(0.93f, 0.38f), p.P(0.93f, 0.62f), p.L(0.06f), p.M);
    }

    static void Arrow(IconPen p)
    {
        // The shaft runs on to u = 0.6, past the head's base at 0.52, so the two overlap instead
        // of meeting at a seam.
        Raylib.DrawRectangleRec(p.Box(0.1f, 0.39f, 0.5f, 0.22f), p.M);
        p.Shapes.Triangle(p.P(0.52f, 0.14f), p.P(0.52f, 0.86f), p.P(0.92f, 0.5f), p.M);
    }

    static void Shield(IconPen p)
    {
        Shield(p, 1f, p.ShadeOrFlat(0.6f));
        Shield(p, 0.8f, p.M);
        if (!p.Flat) Shield(p, 0.38f, p.Hi);
    }

    static void Trash(IconPen p)
    {
        Raylib.DrawRectangleRec(p.Box(0.4f, 0.06f, 0.2f, 0.1f), p.M);
        p.Rounded(0.14f, 0.14f, 0.72f, 0.12f, 0.04f, p.M);
        p.Shapes.Quad(p.P(0.22f, 0.3f), p.P(0.78f, 0.3f), p.P(0.72f, 0.94f), p.P(0.28f, 0.94f), p.M);
        if (p.Flat) return;
        var d = p.Shade(0.6f);
        // The outer grooves lean inward by 0.02 towards the bottom, following the taper of the
        // can.
        Raylib.DrawLineEx(p.P(0.38f, 0.4f), p.P(0.4f, 0.84f), p.L(0.05f), d);
        Raylib.DrawLineEx(p.P(0.5f, 0.4f), p.P(0.5f, 0.84f), p.L(0.05f), d);
        Raylib.DrawLineEx(p.P(0.62f, 0.4f), p.P(0.6f, 0.84f), p.L(0.05f), d);
    }

    static void Gamepad(IconPen p)
    {
        // The body and its two grips.
        p.Rounded(0.06f, 0.26f, 0.88f, 0.42f, 0.2f, p.M);
        p.Shapes.Circle(p.P(0.24f, 0.66f), p.L(0.17f), p.M);
        p.Shapes.Circle(p.P(0.76f, 0.66f), p.L(0.17f), p.M);
        if (p.Flat) return;
        var d = p.Shade(0.45f);
        // The d-pad on the left, two face buttons on the right.
        p.Rounded(0.18f, 0.42f, 0.2f, 0.07f, 0.02f, d);
        // Both bars are centred on (0.28, 0.455), which makes them an even cross; move them
        // together.
        p.Rounded(0.245f, 0.355f, 0.07f, 0.2f, 0.02f, d);
        p.Shapes.Circle(p.P(0.68f, 0.42f), p.L(0.055f), d);
        p.Shapes.Circle(p.P(0.78f, 0.5f), p.L(0.055f), d);
    }

    static void Close(IconPen p)
    {
        p.Thick(p.P(0.2f, 0.2f), p.P(0.8f, 0.8f), 0.17f, p.M);
        p.Thick(p.P(0.8f, 0.2f), p.P(0.2f, 0.8f), 0.17f, p.M);
    }

    static void Check(IconPen p)
    {
        // The two strokes share the point (0.4, 0.78), which forms the corner of the tick.
        p.Thick(p.P(0.14f, 0.52f), p.P(0.4f, 0.78f), 0.17f, p.M);
        p.Thick(p.P(0.4f, 0.78f), p.P(0.88f, 0.24f), 0.17f, p.M);
    }

    static void Plus(IconPen p)
    {
        p.Rounded(0.4f, 0.1f, 0.2f, 0.8f, 0.06f, p.M);
        p.Rounded(0.1f, 0.4f, 0.8f, 0.2f, 0.06f, p.M);
    }

    static void Cannon(IconPen p)
    {
        // In degrees, and negative because y grows downward: the barrel points up to the right,
        // with dir about (0.87, -0.5). DrawRectanglePro takes the degrees, while the sine and
        // cosine need the radians in a.
        const float turn = -30f;
        var a = turn * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var barrel = p.P(0.5f, 0.5f);
        Raylib.DrawRectanglePro(new Rectangle(barrel.X, barrel.Y, p.L(0.7f), p.L(0.3f)), new Vector2(p.L(0.35f), p.L(0.15f)), turn, p.M);
        // A wider band at the muzzle and the bore.
        var muzzle = barrel + dir * p.L(0.33f);
        // The band is centred 0.33 along the barrel, whose end is at 0.35. Being 0.12 thick, it
        // covers 0.27 to 0.39 and so hides that end.
        Raylib.DrawRectanglePro(new Rectangle(muzzle.X, muzzle.Y, p.L(0.12f), p.L(0.38f)), new Vector2(p.L(0.06f), p.L(0.19f)), turn, p.ShadeOrFlat(0.8f));
        if (!p.Flat) p.Shapes.Circle(muzzle + dir * p.L(0.05f), p.L(0.09f), p.Shade(0.3f));
        p.Rounded(0.1f, 0.78f, 0.8f, 0.14f, 0.06f, p.ShadeOrFlat(0.7f));
        p.Shapes.Circle(p.P(0.38f, 0.68f), p.L(0.22f), p.ShadeOrFlat(0.55f));
        p.Shapes.Circle(p.P(0.38f, 0.68f), p.L(0.08f), p.Flat ? p.M : p.Hi);
    }

    static void Lock(IconPen p)
    {
        // 180 to 360 degrees is the upper half of the ring, as angles run clockwise on screen.
        Raylib.DrawRing(p.P(0.5f, 0.42f), p.L(0.14f), p.L(0.23f), 180f, 360f, 20, p.M);
        // The two short legs carry the shackle from the half ring's ends at v = 0.42 into the
        // body, which starts at 0.44. Their sides match the ring's radii: 0.5 - 0.23 = 0.27 and
        // 0.5 - 0.14 = 0.36.
        Raylib.DrawRectangleRec(p.Box(0.27f, 0.4f, 0.09f, 0.06f), p.M);
        Raylib.DrawRectangleRec(p.Box(0.64f, 0.4f, 0.09f, 0.06f), p.M);
        p.Rounded(0.18f, 0.44f, 0.64f, 0.5f, 0.08f, p.M);
        if (!p.Flat) p.Shapes.Circle(p.P(0.5f, 0.66f), p.L(0.07f), p.Shade(0.5f));
    }

    // ---- power-up stats: a symbol in the main colour on a round medal in the second ----

    /// <summary>The round medal under a stat's symbol: a darker rim, the face, a light arc at its top left.</summary>
    static void Medal(IconPen p)
    {
        var c = p.P(0.5f, 0.5f);
        p.Shapes.Circle(c, p.L(0.5f), p.SecondShade(0.62f));
        p.Shapes.Circle(c, p.L(0.44f), p.Second);
        // Angles run clockwise from the right, so 180 is the left and 270 the top; 200 to 290
        // therefore lights the upper left.
        if (!p.Flat) Raylib.DrawRing(c, p.L(0.36f), p.L(0.4f), 200f, 290f, 16, p.SecondShade(1.6f));
    }

    static void Sword(IconPen p) => OnMedal(p, SwordSymbol);

    static void Stopwatch(IconPen p) => OnMedal(p, StopwatchSymbol);

    static void Crosshair(IconPen p) => OnMedal(p, CrosshairSymbol);

    static void Shell(IconPen p) => OnMedal(p, ShellSymbol);

    static void Summon(IconPen p) => OnMedal(p, SummonSymbol);

    /// <summary>The medal, then the symbol with a dark outline of the medal's colour, as phone-game badges are drawn.</summary>
    static void OnMedal(IconPen p, IconRoutine symbol)
    {
        Medal(p);
        if (!p.Flat)
        {
            // The symbol runs eight times in the outline colour, shifted 0.028 in steps of 45
            // degrees, so its edges spread to all sides. A symbol routine is thus called nine
            // times for one icon and should do nothing but draw.
            p.BeginOutline(p.SecondShade(0.4f));
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                p.Shift(MathF.Cos(a) * 0.028f, MathF.Sin(a) * 0.028f);
                symbol(p);
            }
            p.EndOutline();
        }
        // Drawn after EndOutline and on top, or the shifted copies would cover the symbol's own
        // colours.
        symbol(p);
    }

    static void SwordSymbol(IconPen p)
    {
        // Point to the top right, hilt to the bottom left.
        var tip = p.P(0.77f, 0.23f);
        var baseOfBlade = p.P(0.42f, 0.58f);
        // The blade runs along (1, -1), so (1, 1) is at right angles to it. Once normalised and
        // scaled, this is half the blade's width. The blade, grip and pommel points all lie on the
        // line u + v = 1; a tip moved off it needs a new across.
        var across = Vector2.Normalize(new Vector2(1, 1)) * p.L(0.075f);
        var neck = baseOfBlade + (tip - baseOfBlade) * 0.8f;
        p.Shapes.Quad(baseOfBlade + across, baseOfBlade - across, neck - across, neck + across, p.M);
        p.Shapes.Triangle(neck + across, neck - across, tip, p.M);
        if (!p.Flat) Raylib.DrawLineEx(baseOfBlade, neck, p.L(0.035f), p.Shade(0.72f));
        p.Thick(p.P(0.3f, 0.52f), p.P(0.48f, 0.7f), 0.09f, p.ShadeOrFlat(0.8f));
        p.Thick(p.P(0.38f, 0.62f), p.P(0.28f, 0.72f), 0.075f, p.ShadeOrFlat(0.62f));
        p.Shapes.Circle(p.P(0.25f, 0.75f), p.L(0.06f), p.M);
    }

    static void StopwatchSymbol(IconPen p)
    {
        var c = p.P(0.56f, 0.56f);
        p.Rounded(0.5f, 0.15f, 0.12f, 0.07f, 0.02f, p.M);
        Raylib.DrawRectangleRec(p.Box(0.535f, 0.2f, 0.05f, 0.1f), p.M);
        Raylib.DrawRectanglePro(new Rectangle(p.P(0.77f, 0.3f).X, p.P(0.77f, 0.3f).Y, p.L(0.08f), p.L(0.06f)), new Vector2(p.L(0.04f), p.L(0.03f)), 45f, p.M);
        Raylib.DrawRing(c, p.L(0.195f), p.L(0.265f), 0, 360, 40, p.M);
        // This white does not come from the pen's colours, so the flat pass must skip it. Its
        // alpha is scaled by p.Main.A: 1 gives 40 of 255, and 0.5 gives 20.
        if (!p.Flat) p.Shapes.Circle(c, p.L(0.19f), new RlColor(255, 255, 255, (int)(40 * p.Main.A)));
        p.Thick(c, p.P(0.65f, 0.45f), 0.055f, p.M);
        p.Shapes.Circle(c, p.L(0.045f), p.M);
        // Speed lines: the time between shots gets shorter.
        p.Thick(p.P(0.1f, 0.46f), p.P(0.24f, 0.46f), 0.05f, p.M);
        p.Thick(p.P(0.14f, 0.57f), p.P(0.25f, 0.57f), 0.05f, p.M);
        p.Thick(p.P(0.1f, 0.68f), p.P(0.24f, 0.68f), 0.05f, p.M);
    }

    static void CrosshairSymbol(IconPen p)
    {
        var c = p.P(0.5f, 0.5f);
        Raylib.DrawRing(c, p.L(0.2f), p.L(0.26f), 0, 360, 40, p.M);
        // Each tick runs from 0.38 to 0.18 from the centre, so it crosses the ring (0.26 to 0.2)
        // and ends just inside it.
        p.Rounded(0.47f, 0.12f, 0.06f, 0.2f, 0.03f, p.M);
        p.Rounded(0.47f, 0.68f, 0.06f, 0.2f, 0.03f, p.M);
        p.Rounded(0.12f, 0.47f, 0.2f, 0.06f, 0.03f, p.M);
        p.Rounded(0.68f, 0.47f, 0.2f, 0.06f, 0.03f, p.M);
        p.Shapes.Circle(c, p.L(0.065f), p.ShadeOrFlat(0.85f));
    }

    static void ShellSymbol(IconPen p)
    {
        p.Rounded(0.36f, 0.39f, 0.34f, 0.22f, 0.03f, p.M);
        // The radius is half the case's height of 0.22, so the disc and the triangle's base below
        // both meet its edges at v = 0.39 and 0.61.
        p.Shapes.Circle(p.P(0.69f, 0.5f), p.L(0.11f), p.M);
        p.Shapes.Triangle(p.P(0.69f, 0.39f), p.P(0.69f, 0.61f), p.P(0.86f, 0.5f), p.M);
        Raylib.DrawRectangleRec(p.Box(0.33f, 0.37f, 0.05f, 0.26f), p.ShadeOrFlat(0.78f));
        if (!p.Flat) Raylib.DrawRectangleRec(p.Box(0.45f, 0.39f, 0.05f, 0.22f), p.Shade(0.7f));
        // Speed lines behind it.
        p.Thick(p.P(0.1f, 0.41f), p.P(0.25f, 0.41f), 0.05f, p.M);
        p.Thick(p.P(0.15f, 0.5f), p.P(0.25f, 0.5f), 0.05f, p.M);
        p.Thick(p.P(0.1f, 0.59f), p.P(0.25f, 0.59f), 0.05f, p.M);
    }

    static void SummonSymbol(IconPen p)
    {
        // A little turret with its barrel up, and a plus badge: one more unit.
        const float turn = -140f;
        var pivot = p.P(0.46f, 0.58f);
        // The origin is the middle of the bar's short side, not its centre, so the barrel swings
        // about the pivot and points up to the left, ending near (0.2, 0.36).
        Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, p.L(0.34f), p.L(0.13f)), new Vector2(0, p.L(0.065f)), turn, p.ShadeOrFlat(0.82f));
        p.Shapes.Circle(pivot, p.L(0.16f), p.M);
        p.Rounded(0.2f, 0.62f, 0.52f, 0.18f, 0.05f, p.M);
        if (!p.Flat) p.Rounded(0.24f, 0.66f, 0.44f, 0.04f, 0.02f, p.Shade(0.75f));
        p.Shapes.Circle(p.P(0.72f, 0.3f), p.L(0.15f), p.M);
        // The medal's colour makes the plus look cut out of the badge. In a flat pass it takes the
        // badge's own colour and disappears into the silhouette.
        var cut = p.Flat ? p.M : p.Second;
        p.Rounded(0.7f, 0.2f, 0.04f, 0.2f, 0.02f, cut);
        p.Rounded(0.62f, 0.28f, 0.2f, 0.04f, 0.02f, cut);
    }

    /// <summary>
    /// A cartoon glove, index finger up with its tip at (0.36, 0.03), a cuff in the second colour,
    /// outlined dark so it reads over the field and over buttons alike. The outline is the same
    /// silhouette grown once, not copies shifted around it: a big icon that shows every frame.
    /// </summary>
    static void Hand(IconPen p)
    {
        // The grown copy must come first, since the glove is painted over it and leaves 0.035
        // showing. It passes true so that the cuff takes the outline colour too.
        if (!p.Flat) HandShape(p, 0.035f, new RlColor(36, 48, 85, (int)(255 * p.Main.A)), true);
        HandShape(p, 0f, p.M, p.Flat);
        if (p.Flat) return;
        var crease = p.Shade(0.78f);
        p.Rounded(0.4875f, 0.5f, 0.025f, 0.1f, 0.0125f, crease);
        p.Rounded(0.5975f, 0.52f, 0.025f, 0.1f, 0.0125f, crease);
        p.Rounded(0.6975f, 0.55f, 0.025f, 0.09f, 0.0125f, crease);
        p.Rounded(0.31f, 0.1f, 0.05f, 0.2f, 0.025f, p.Hi);
        p.Rounded(0.36f, 0.88f, 0.4f, 0.035f, 0.017f, p.SecondShade(1.4f));
    }

    /// <summary>The glove's parts, each grown by <paramref name="g"/> (unit lengths) on every side.</summary>
    static void HandShape(IconPen p, float g, RlColor c, bool oneColour)
    {
        // Moving the corner by g and adding 2g to each size keeps the part's centre, and adding g
        // to the radius keeps the border even round the corners. With g = 0.035 the finger's top
        // goes from 0.03 to -0.005, just outside the unit box.
        void Part(float u, float v, float w, float h, float r, RlColor col) => p.Rounded(u - g, v - g, w + 2 * g, h + 2 * g, r + g, col);
        Part(0.28f, 0.03f, 0.16f, 0.6f, 0.08f, c);
        Part(0.27f, 0.44f, 0.53f, 0.4f, 0.14f, c);
        p.Shapes.Circle(p.P(0.55f, 0.5f), p.L(0.075f + g), c);
        p.Shapes.Circle(p.P(0.66f, 0.52f), p.L(0.075f + g), c);
        p.Shapes.Circle(p.P(0.75f, 0.56f), p.L(0.065f + g), c);
        // The thumb: a round-ended bar, kept in the shape batch (a line would break it into another draw).
        var a = p.P(0.33f, 0.72f);
        var b = p.P(0.17f, 0.55f);
        var half = p.L(0.07f + g);
        // Swapping the components of b - a and negating one gives a vector at right angles to the
        // thumb. The same half length is the radius of both end circles, so the ends join the bar
        // without a step.
        var across = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X)) * half;
        p.Shapes.Quad(a + across, b + across, b - across, a - across, c);
        p.Shapes.Circle(a, half, c);
        p.Shapes.Circle(b, half, c);
        Part(0.32f, 0.82f, 0.48f, 0.15f, 0.04f, oneColour ? c : p.Second);
    }

    /// <summary>A round enemy head with two horns and angry eyes, in the enemies' warm red.</summary>
    static void Enemy(IconPen p)
    {
        var dark = p.ShadeOrFlat(0.55f);
        // The horns come before the head so that its discs cover their bases. The second horn
        // mirrors the first about u = 0.5.
        p.Shapes.Triangle(p.P(0.14f, 0.06f), p.P(0.2f, 0.44f), p.P(0.42f, 0.3f), dark);
        p.Shapes.Triangle(p.P(0.86f, 0.06f), p.P(0.58f, 0.3f), p.P(0.8f, 0.44f), dark);
        p.Shapes.Circle(p.P(0.5f, 0.58f), p.L(0.4f), dark);
        p.Shapes.Circle(p.P(0.5f, 0.56f), p.L(0.35f), p.M);
        if (p.Flat) return;
        var eye = new RlColor(255, 240, 200, (int)(255 * p.Main.A));
        p.Shapes.Quad(p.P(0.24f, 0.5f), p.P(0.44f, 0.58f), p.P(0.42f, 0.68f), p.P(0.26f, 0.62f), eye);
        p.Shapes.Quad(p.P(0.56f, 0.58f), p.P(0.76f, 0.5f), p.P(0.74f, 0.62f), p.P(0.58f, 0.68f), eye);
        p.Rounded(0.36f, 0.76f, 0.28f, 0.06f, 0.03f, p.Shade(0.4f));
        p.Shapes.Circle(p.P(0.36f, 0.36f), p.L(0.06f), p.Hi);
    }

    /// <summary>A lightning bolt made of two overlapping triangles, scaled about (cu, cv).</summary>
    static void Bolt(IconPen p, float cu, float cv, float k, RlColor color)
    {
        // Scales a point of the full-size bolt about the box's middle and moves that middle to
        // (cu, cv); with k = 1 and a centre of 0.5 the points stay as written. The two triangles
        // overlap between v = 0.4 and 0.6, which joins them into one bolt.
        Vector2 Q(float u, float v) => p.P(cu + (u - 0.5f) * k, cv + (v - 0.5f) * k);
        p.Shapes.Triangle(Q(0.68f, 0.02f), Q(0.16f, 0.6f), Q(0.56f, 0.6f), color);
        p.Shapes.Triangle(Q(0.44f, 0.4f), Q(0.84f, 0.4f), Q(0.32f, 0.98f), color);
    }

    /// <summary>
    /// Corners in order round the edge, clockwise on screen from the top. The number of points is
    /// repeated as 6 in the buffer and the loop of Shield below, so a new corner needs all three
    /// changed.
    /// </summary>
    static readonly Vector2[] ShieldOutline =
    {
        new(0.5f, 0.04f), new(0.9f, 0.16f), new(0.86f, 0.56f), new(0.5f, 0.96f), new(0.14f, 0.56f), new(0.1f, 0.16f),
    };

    static void Shield(IconPen p, float k, RlColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var o = ShieldOutline[i];
            // Scales about the box's middle: with k = 0.8 the top corner moves from v = 0.04 to
            // 0.5 - 0.46 * 0.8 = 0.132. The smaller layers therefore stay centred inside the
            // larger ones.
            pts[i] = p.P(0.5f + (o.X - 0.5f) * k, 0.5f + (o.Y - 0.5f) * k);
        }
        p.Shapes.Fan(p.P(0.5f, 0.5f), pts, color);
    }
}
