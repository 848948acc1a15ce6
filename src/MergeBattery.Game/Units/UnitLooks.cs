/*
 * Builds the templates that units are drawn with, out of primitive parts, and the particle effects
 * that go with them. Build finds a look by name in UnitKinds, whose table points back at the
 * builder methods here. Each builder calls Start for the plinth and platform, hangs its own parts
 * on the platform, and fills a VisualReferenceUpdate with the fire points and moving pieces it
 * made. Levels count from zero: parts added at level >= 1 stay on at level 2, which adds the gold.
 * The two burst methods at the end serve the unit templates instead, through
 * UnitKinds.BuildTemplate.
 */
using System.Numerics;
using MergeBattery.Engine.Effects;

namespace MergeBattery.Units;

/// <summary>
/// The procedural unit models, one per kind (each kind names its own in <see cref="UnitKinds"/>). Every kind has
/// its own silhouette and colour; each level is bigger and carries more parts, and the third is trimmed in gold. A skin
/// repaints the body and barrels (<see cref="UnitPaint"/>), never a shape or a size.
/// </summary>
public static partial class UnitLooks
{
    /// <summary>The looks' names, in the kinds' order.</summary>
    internal static IReadOnlyList<string> Names { get; } = UnitKinds.AllLooks.Select(l => l.Name).ToArray();

    /// <summary>
    /// Matches the name exactly, case included, and throws ArgumentException when no kind carries
    /// it rather than returning null. The name is the look's ("mortar"), not the behaviour's
    /// ("Mortarix"), and level is zero-based.
    /// </summary>
    public static GameObject Build(string look, UnitPaint paint, int level)
    {
        var found = UnitKinds.Look(look) ?? throw new ArgumentException($"unknown look '{look}'", nameof(look));
        return found.Build(paint, level);
    }

    /// <summary>
    /// Gives 0.9, 1.04 and 1.18 for levels 0, 1 and 2. Builders multiply offsets and sizes alike by
    /// it, so parts stay joined as the model grows; a measure left without it stays the same at
    /// each level.
    /// </summary>
    static float Size(int level) => 0.9f + 0.14f * level;

    /// <summary>
    /// Makes what the looks have in common. The caller hangs its parts on the returned platform,
    /// whose origin is 0.3 above the ground, and must apply s itself, since nothing here is
    /// multiplied by it. The caller also has to set the fire point and moving pieces on refs; only
    /// the scale and the platform are filled in here.
    /// </summary>
    static (GameObject look, VisualReferenceUpdate refs, Transform platform, float s) Start(string name, int level, UnitPaint paint)
    {
        // The name counts from one while level counts from zero: "Mortarix" at level 0 becomes
        // "Mortarix_L1".
        var look = GameObject.CreateTemplate(name + "_L" + (level + 1));
        var refs = look.AddComponent<VisualReferenceUpdate>();
        // A touch larger than the unit's footprint so the models read well from the camera.
        refs.visualScale = new Vector3(1.18f);
        var s = Size(level);
        var t = look.transform;
        // Stone plinth, wider and taller with each level.
        Looks.Part(t, "Plinth", Primitive.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(1.55f, 0.24f, 1.55f), Looks.StoneDark);
        // Spans heights 0.23 to 0.31, so it sinks a little into the plinth, whose top is at 0.24,
        // and leaves no gap. It is coloured from paint.Kind, as the pips are, where the builders
        // colour bodies from paint.Body.
        Looks.Part(t, "PlinthTop", Primitive.Cylinder, new Vector3(0, 0.27f, 0), new Vector3(1.35f, 0.08f, 1.35f) * new Vector3(1, 1, 1), paint.Kind.Scaled(0.55f));
        if (level >= 1)
        {
            for (var i = 0; i < 4; i++)
            {
                // Quarter turns offset by 45 degrees put the rivets on the diagonals, about 0.44
                // from the centre on each axis, clear of the pips at the front.
                var a = i * MathF.PI / 2 + MathF.PI / 4;
                Looks.Part(t, "Rivet", Primitive.Sphere, new Vector3(MathF.Cos(a) * 0.62f, 0.26f, MathF.Sin(a) * 0.62f), new Vector3(0.16f), level == 2 ? Looks.Gold : Looks.Stone);
            }
        }
        LevelPips(t, level, paint.Kind);
        if (level == 2) Looks.Part(t, "GoldRing", Primitive.Torus, new Vector3(0, 0.3f, 0), new Vector3(1.5f, 0.35f, 1.5f), Looks.Gold, emission: 0.15f);
        // Parts hung on the platform turn with it; plinth, rivets, ring and pips are children of
        // the look itself and stay put.
        var platform = Looks.NewChild(t, "Platform", new Vector3(0, 0.3f, 0));
        refs.rotatingPlatform = platform.transform;
        return (look, refs, platform.transform, s);
    }

    /// <summary>The level at rest: one pip per level on the plinth's camera-facing rim, gold at the top level.</summary>
    static void LevelPips(Transform t, int level, Color color)
    {
        var pipColor = level == 2 ? Looks.Gold : color.Scaled(1.2f);
        const float Spacing = 0.36f;
        for (var i = 0; i <= level; i++)
        {
            // Centres the row on x = 0 whatever the count: level 1 gives -0.18 and 0.18, level 2
            // gives -0.36, 0 and 0.36. Pips are 0.32 wide, so the spacing leaves 0.04 between
            // them.
            var x = (i - level * 0.5f) * Spacing;
            Looks.Part(t, "LevelPip", Primitive.Sphere, new Vector3(x, 0.16f, -0.78f), new Vector3(0.32f), pipColor, emission: 0.25f);
        }
    }

    /// <summary>
    /// Puts the pivot at the barrel's rear end and hangs tube and muzzle ring on it, so moving the
    /// pivot takes both along with whatever the caller adds. Length and width must come already
    /// scaled. Pitch is in degrees, and its sign is turned so that a positive one lifts the muzzle.
    /// </summary>
    static Transform Barrel(Transform parent, string name, Vector3 pos, float length, float width, float pitch, Color color, int level)
    {
        var pivot = Looks.NewChild(parent, name, pos);
        pivot.transform.LocalRotation = MathEx.Euler(-pitch, 0, 0);
        // Barrels point along local +z of their pivot.
        Looks.Part(pivot.transform, "Tube", Primitive.Cylinder, new Vector3(0, 0, length * 0.5f), new Vector3(width, length, width), color, new Vector3(90, 0, 0));
        Looks.Part(pivot.transform, "Muzzle", Primitive.Cylinder, new Vector3(0, 0, length), new Vector3(width * 1.3f, 0.18f, width * 1.3f), level == 2 ? Looks.Gold : color.Scaled(0.6f), new Vector3(90, 0, 0));
        return pivot.transform;
    }

    /// <summary>
    /// The length must be the one given to Barrel: the point then sits 0.15 past the tube's end and
    /// 0.06 clear of the muzzle ring, which is 0.18 thick and centred on that end. As a child of
    /// the barrel it follows the barrel's pitch and movement. Flamer counts the same 0.15 into its
    /// flame's reach, so change both together.
    /// </summary>
    static Transform FirePoint(Transform barrel, float length)
    {
        var fp = Looks.NewChild(barrel, "FirePoint", new Vector3(0, 0, length + 0.15f));
        return fp.transform;
    }

    /// <summary>
    /// The barrel's pivot, at 0.65 * s, lies inside the dome, which spans 0.15 * s to 0.85 * s, so
    /// the steep tube seems to grow out of it.
    /// </summary>
    internal static GameObject Mortar(UnitPaint paint, int level)
    {
        var c = paint.Body;
        var (look, refs, p, s) = Start("Mortarix", level, paint);
        Looks.Part(p, "Base", Primitive.Cylinder, new Vector3(0, 0.25f * s, 0), new Vector3(1.15f, 0.5f, 1.15f) * s, c);
        Looks.Part(p, "Dome", Primitive.Sphere, new Vector3(0, 0.5f * s, 0), new Vector3(1.0f, 0.7f, 1.0f) * s, c.Scaled(1.1f));
        var barrel = Barrel(p, "Barrel", new Vector3(0, 0.65f * s, 0), 0.8f * s, 0.55f * s, 50f, paint.Trim(0.75f), level);
        refs.canonNozle = barrel;
        refs.firePoint = FirePoint(barrel, 0.8f * s);
        if (level >= 1) Looks.Part(p, "Shield", Primitive.Cube, new Vector3(0, 0.45f * s, -0.45f * s), new Vector3(0.9f, 0.5f, 0.12f) * s, Looks.Stone);
        return look;
    }

    /// <summary>
    /// The arms and the level 2 tip are children of the barrel, so they share its 25-degree pitch
    /// and move with it; body and quiver stay on the platform.
    /// </summary>
    internal static GameObject Slinger(UnitPaint paint, int level)
    {
        var c = paint.Body;
        var (look, refs, p, s) = Start("Bombslinger", level, paint);
        Looks.Part(p, "Body", Primitive.Cube, new Vector3(0, 0.35f * s, 0), new Vector3(0.8f, 0.5f, 1.0f) * s, c);
        var barrel = Barrel(p, "Rail", new Vector3(0, 0.7f * s, -0.2f * s), 1.2f * s, 0.3f * s, 25f, paint.Trim(0.7f), level);
        refs.canonNozle = barrel;
        refs.firePoint = FirePoint(barrel, 1.2f * s);
        // Bow arms give the slinger its cross silhouette.
        Looks.Part(barrel, "ArmL", Primitive.Cube, new Vector3(-0.45f * s, 0, 0.7f * s), new Vector3(0.8f, 0.1f, 0.12f) * s, Looks.Wood, new Vector3(0, -20, 0));
        // Mirrors the left arm with opposite x and opposite yaw, so both outer ends sweep back by
        // the same 20 degrees.
        Looks.Part(barrel, "ArmR", Primitive.Cube, new Vector3(0.45f * s, 0, 0.7f * s), new Vector3(0.8f, 0.1f, 0.12f) * s, Looks.Wood, new Vector3(0, 20, 0));
        if (level >= 1) Looks.Part(p, "Quiver", Primitive.Cylinder, new Vector3(0.45f * s, 0.6f * s, -0.3f * s), new Vector3(0.22f, 0.6f, 0.22f) * s, Looks.Wood);
        if (level == 2) Looks.Part(barrel, "Tip", Primitive.Cone, new Vector3(0, 0, 1.45f * s), new Vector3(0.25f, 0.35f, 0.25f) * s, Looks.Gold, new Vector3(90, 0, 0));
        return look;
    }

    /// <summary>
    /// Scale of the roller's rack: the charge and its clamps move in rack units, so the authored drop (10 units)
    /// stays a short fall into the hopper. Parts under the rack undo it.
    /// </summary>
    const float RollerRackScale = 0.05f;

    /// <summary>
    /// Has no barrel, so canonNozle stays unset; the moving pieces are the charge and its four
    /// clamps, handed over as tnt_Transform and tnt_Hook1 to 4. Frame and posts are placed in
    /// platform units, but positions directly under the rack are in rack units.
    /// </summary>
    internal static GameObject Roller(UnitPaint paint, int level)
    {
        var c = paint.Body;
        var (look, refs, p, s) = Start("RollBlaster", level, paint);
        // Fixed rather than taken from the paint, so a skin leaves the charge red.
        var tntRed = Color.FromHex(0xE53935);
        Looks.Part(p, "Frame", Primitive.Cube, new Vector3(0, 0.22f * s, 0), new Vector3(1.1f, 0.34f, 1.1f) * s, c.Scaled(0.8f));
        Looks.Part(p, "FrameLip", Primitive.Cube, new Vector3(0, 0.4f * s, 0), new Vector3(1.0f, 0.06f, 1.0f) * s, c);
        // The dark mouth of the hopper the charge drops into.
        Looks.Part(p, "Hopper", Primitive.Cylinder, new Vector3(0, 0.44f * s, 0), new Vector3(0.78f, 0.04f, 0.78f) * s, Color.FromHex(0x1E1A17));
        Looks.Part(p, "Chute", Primitive.Cube, new Vector3(0, 0.3f * s, 0.52f * s), new Vector3(0.5f, 0.2f, 0.2f) * s, paint.TrimOr(Looks.StoneDark));

        // Hinge posts at the corners of the rack: the clamps swing about them.
        const float HingeX = 0.37f, HingeZ = 0.4f, RackY = 1.0f;
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -HingeX : HingeX;
            var z = i < 2 ? -HingeZ : HingeZ;
            // Runs from the top of the frame lip (0.4 + 0.03 = 0.43) to 0.08 above the rack:
            // height 0.65 and centre 0.755, both times s.
            Looks.Part(p, "Post", Primitive.Cylinder, new Vector3(x * s, (0.43f + RackY + 0.08f) * 0.5f * s, z * s), new Vector3(0.08f, RackY + 0.08f - 0.43f, 0.08f) * s, Looks.StoneDark);
        }
        if (level == 2)
        {
            for (var i = 0; i < 4; i++)
            {
                var x = i % 2 == 0 ? -HingeX : HingeX;
                var z = i < 2 ? -HingeZ : HingeZ;
                Looks.Part(p, "PostCap", Primitive.Sphere, new Vector3(x * s, (RackY + 0.1f) * s, z * s), new Vector3(0.14f) * s, Looks.Gold);
            }
        }

        // At level 0 the rack hangs at 0.9 and the hopper mouth lies at about 0.4. A drop of 10
        // rack units is 10 * 0.05 = 0.5, which brings the charge down to the mouth.
        var rack = Looks.NewChild(p, "Rack", new Vector3(0, RackY * s, 0));
        rack.transform.LocalScale = new Vector3(RollerRackScale);
        var unscale = new Vector3(1f / RollerRackScale);
        var tnt = Looks.NewChild(rack.transform, "TNT", Vector3.Zero);
        // Two nodes keep motion and size apart: TNT is moved in rack units, while Charge scales by
        // 20 to cancel the rack's 0.05, so the parts below are sized as elsewhere in the model.
        var charge = Looks.NewChild(tnt.transform, "Charge").transform;
        charge.LocalScale = unscale;
        Looks.Part(charge, "Stick1", Primitive.Cylinder, new Vector3(-0.16f * s, 0, 0), new Vector3(0.3f, 0.62f, 0.3f) * s, tntRed);
        Looks.Part(charge, "Stick2", Primitive.Cylinder, new Vector3(0.16f * s, 0, 0), new Vector3(0.3f, 0.62f, 0.3f) * s, tntRed);
        if (level >= 1) Looks.Part(charge, "Stick3", Primitive.Cylinder, new Vector3(0, 0.04f * s, 0.1f * s), new Vector3(0.26f, 0.66f, 0.26f) * s, tntRed.Scaled(0.85f));
        Looks.Part(charge, "Band", Primitive.Cube, Vector3.Zero, new Vector3(0.66f, 0.12f, 0.32f) * s, level == 2 ? Looks.Gold : Color.FromHex(0x3A2A1A));
        Looks.Part(charge, "Fuse", Primitive.Sphere, new Vector3(0, 0.38f * s, 0), new Vector3(0.12f) * s, Color.FromHex(0xFFD54F), emission: 0.8f);
        refs.tnt_Transform = tnt.transform;

        // Clamps 1 and 3 open by turning -15 degrees, 2 and 4 by +15: hinged at opposite corners with their arms
        // reaching along the charge's sides, each of those turns swings its claw outward, away from the charge.
        var hooks = new Transform[4];
        var claw = level == 2 ? Looks.Gold : Looks.Stone;
        for (var i = 0; i < 4; i++)
        {
            // Goes round the corners: back-left, back-right, front-right, front-left. The posts'
            // loop zigzags instead, and its order must not be used here: clamp 3 would land
            // front-left, where its -15 degree turn swings the claw into the charge.
            var right = i == 1 || i == 2;
            var back = i < 2;
            var x = (right ? HingeX : -HingeX) * s;
            var z = (back ? -HingeZ : HingeZ) * s;
            // The rack's scale multiplies the position back, so it is divided out first: at level
            // 0, x is 0.37 * 0.9 = 0.333 and is stored as 6.66.
            var hook = Looks.NewChild(rack.transform, "Hook" + (i + 1), new Vector3(x, 0, z) / RollerRackScale);
            var model = Looks.NewChild(hook.transform, "Claw").transform;
            model.LocalScale = unscale;
            // Each arm points from its hinge toward the other end of the charge, and the tip bends
            // inward from the arm's far end.
            var along = back ? 1f : -1f;
            var inward = right ? -1f : 1f;
            Looks.Part(model, "Arm", Primitive.Cube, new Vector3(0, 0, along * 0.18f * s), new Vector3(0.09f, 0.16f, 0.36f) * s, claw);
            Looks.Part(model, "Tip", Primitive.Cube, new Vector3(inward * 0.05f * s, 0, along * 0.34f * s), new Vector3(0.14f, 0.2f, 0.08f) * s, claw);
            hooks[i] = hook.transform;
        }
        refs.tnt_Hook1 = hooks[0];
        refs.tnt_Hook2 = hooks[1];
        refs.tnt_Hook3 = hooks[2];
        refs.tnt_Hook4 = hooks[3];
        // Hangs on the platform, not the rack, so the rack's scale does not touch it. It lies just
        // in front of the chute, whose face is at 0.62 * s.
        refs.firePoint = Looks.NewChild(p, "FirePoint", new Vector3(0, 0.45f * s, 0.65f * s)).transform;
        // One cylinder laid across x stands for both wheels: at 1.3 long through a frame 1.1 wide,
        // it shows 0.1 on each side, times s.
        if (level >= 1) Looks.Part(p, "Wheels", Primitive.Cylinder, new Vector3(0, 0.16f * s, 0), new Vector3(0.36f, 1.3f, 0.36f) * s, Looks.Wood, new Vector3(0, 0, 90));
        return look;
    }

    internal static GameObject Bouncer(UnitPaint paint, int level)
    {
        var c = paint.Body;
        var (look, refs, p, s) = Start("BounceBlaster", level, paint);
        Looks.Part(p, "Spring", Primitive.Cylinder, new Vector3(0, 0.2f * s, 0), new Vector3(0.7f, 0.4f, 0.7f) * s, Looks.StoneDark);
        Looks.Part(p, "Coil", Primitive.Torus, new Vector3(0, 0.22f * s, 0), new Vector3(0.82f, 0.3f, 0.82f) * s, Looks.Stone);
        // The squash runs along the pivot's z, which points up: the whole ball squashes onto its spring.
        var squash = Looks.NewChild(p, "Squash", new Vector3(0, 0.38f * s, 0));
        squash.transform.LocalRotation = MathEx.Euler(-90f, 0, 0);
        var upright = Looks.NewChild(squash.transform, "Upright").transform;
        // Cancels the pivot's turn, so the parts below are placed with y up again while a scale
        // along the pivot's z still squashes them vertically.
        upright.LocalRotation = MathEx.Euler(90f, 0, 0);
        // The ball's radius. Centring the ball at y = r puts its lowest point on the pivot, so a
        // squash presses it down onto the spring instead of pulling it off.
        var r = 0.6f * s;
        Looks.Part(upright, "Ball", Primitive.Sphere, new Vector3(0, r, 0), new Vector3(2 * r), c);
        Looks.Part(upright, "Belly", Primitive.Sphere, new Vector3(0, r * 0.8f, r * 0.35f), new Vector3(1.3f * r, 1.2f * r, 1.3f * r), c.Scaled(1.15f));
        var barrel = Barrel(upright, "Nozzle", new Vector3(0, r * 1.15f, r * 0.35f), 0.6f * s, 0.62f * s, 35f, paint.Trim(0.7f), level);
        // The nozzle handed over is the squash pivot, not the barrel, so what is done to a nozzle
        // acts on the whole ball. The real barrel and the fire point hang beneath it and move
        // along.
        refs.canonNozle = squash.transform;
        refs.firePoint = FirePoint(barrel, 0.6f * s);
        if (level >= 1)
        {
            Looks.Part(upright, "EarL", Primitive.Sphere, new Vector3(-0.5f * r * 1.6f, r * 1.55f, 0), new Vector3(0.55f * r), c.Scaled(1.2f));
            Looks.Part(upright, "EarR", Primitive.Sphere, new Vector3(0.5f * r * 1.6f, r * 1.55f, 0), new Vector3(0.55f * r), c.Scaled(1.2f));
        }
        if (level == 2) Looks.Part(upright, "Band", Primitive.Torus, new Vector3(0, r, 0), new Vector3(2.02f * r, 0.5f * r, 2.02f * r), Looks.Gold);
        return look;
    }

    /// <summary>
    /// Both barrels share one length, and both FirePoint calls below must repeat it.
    /// </summary>
    internal static GameObject Twin(UnitPaint paint, int level)
    {
        var c = paint.Body;
        var (look, refs, p, s) = Start("TwinBlaster", level, paint);
        Looks.Part(p, "Body", Primitive.Cube, new Vector3(0, 0.4f * s, 0), new Vector3(1.1f, 0.6f, 0.9f) * s, c);
        Looks.Part(p, "Cap", Primitive.Cylinder, new Vector3(0, 0.75f * s, 0), new Vector3(0.8f, 0.2f, 0.8f) * s, c.Scaled(1.15f));
        var left = Barrel(p, "BarrelL", new Vector3(-0.3f * s, 0.65f * s, 0.1f), 0.95f * s, 0.32f * s, 30f, paint.Trim(0.7f), level);
        var right = Barrel(p, "BarrelR", new Vector3(0.3f * s, 0.65f * s, 0.1f), 0.95f * s, 0.32f * s, 30f, paint.Trim(0.7f), level);
        // The first barrel to fire is the second nozzle, through the unit's own launcher; the first nozzle
        // follows through the second launcher.
        refs.canonNozle = left;
        refs.canonNozle2 = right;
        // The pairs are crossed: firePoint belongs to canonNozle2 and secondaryFirePoint to
        // canonNozle. Swapping only the nozzles or only the points would make a shot leave one
        // barrel while the other acts as its nozzle.
        refs.firePoint = FirePoint(right, 0.95f * s);
        refs.secondaryFirePoint = FirePoint(left, 0.95f * s);
        if (level >= 1) Looks.Part(p, "Antenna", Primitive.Cylinder, new Vector3(0.35f * s, 1.1f * s, -0.35f * s), new Vector3(0.06f, 0.7f, 0.06f) * s, Looks.StoneDark);
        // Sits on the antenna's top end, at 1.1 + 0.35 = 1.45 times s, so it has to move whenever
        // the antenna does.
        if (level == 2) Looks.Part(p, "Star", Primitive.Sphere, new Vector3(0.35f * s, 1.5f * s, -0.35f * s), new Vector3(0.2f) * s, Looks.Gold, emission: 0.5f);
        return look;
    }

    /// <summary>
    /// Builds the tank and nozzle first, then hangs the flame on the fire point, so the streams
    /// follow the barrel. The nozzle's colour is fixed; a skin shows on the tank and, through
    /// TrimOr, on the valve.
    /// </summary>
    internal static GameObject Flamer(UnitPaint paint, int level)
    {
        var c = paint.Body;
        var (look, refs, p, s) = Start("Burnzo", level, paint);
        var dark = Color.FromHex(0x37323A);
        var fuel = Color.FromHex(0xE53935);
        var trim = level == 2 ? Looks.Gold : dark;

        // A squat fuel tank with a hazard band, and the nozzle reaching out in front of it.
        Looks.Part(p, "Tank", Primitive.Cylinder, new Vector3(0, 0.5f * s, -0.15f * s), new Vector3(0.9f, 0.9f, 0.9f) * s, c);
        Looks.Part(p, "TankTop", Primitive.Sphere, new Vector3(0, 0.95f * s, -0.15f * s), new Vector3(0.9f, 0.45f, 0.9f) * s, c.Scaled(1.1f));
        // Slightly wider than the tank, 0.94 against 0.9, so the band shows around it instead of
        // being buried.
        Looks.Part(p, "Band", Primitive.Cylinder, new Vector3(0, 0.62f * s, -0.15f * s), new Vector3(0.94f, 0.12f, 0.94f) * s, trim);
        Looks.Part(p, "Valve", Primitive.Cylinder, new Vector3(0, 1.18f * s, -0.15f * s), new Vector3(0.16f, 0.14f, 0.16f) * s, paint.TrimOr(dark));
        // The pivot's z offset and the length are repeated in nozzleDistance below; change them
        // together or the flame's tip misses its range.
        var barrel = Barrel(p, "Nozzle", new Vector3(0, 0.55f * s, 0.25f * s), 0.8f * s, 0.28f * s, 5f, Looks.StoneDark, level);
        refs.canonNozle = barrel;
        refs.firePoint = FirePoint(barrel, 0.8f * s);
        Looks.Part(barrel, "Flare", Primitive.Cylinder, new Vector3(0, 0, 0.92f * s), new Vector3(0.42f, 0.1f, 0.42f) * s, trim, new Vector3(90, 0, 0));
        Looks.Part(barrel, "Pilot", Primitive.Sphere, new Vector3(0, -0.12f * s, 0.9f * s), new Vector3(0.12f) * s, Color.FromHex(0xFF9800), emission: 1f);
        if (level >= 1)
        {
            // Two fuel canisters on the back, hosed to the nozzle, and a heat shield over the barrel.
            for (var side = -1; side <= 1; side += 2)
            {
                // Side is -1 for the left canister and 1 for the right; multiplying x and the
                // hose's yaw by it mirrors the whole set.
                var x = side * 0.5f * s;
                Looks.Part(p, side < 0 ? "FuelL" : "FuelR", Primitive.Cylinder, new Vector3(x, 0.45f * s, -0.35f * s), new Vector3(0.3f, 0.7f, 0.3f) * s, fuel);
                Looks.Part(p, side < 0 ? "CapL" : "CapR", Primitive.Sphere, new Vector3(x, 0.8f * s, -0.35f * s), new Vector3(0.24f, 0.14f, 0.24f) * s, trim);
                Looks.Part(p, side < 0 ? "HoseL" : "HoseR", Primitive.Cylinder, new Vector3(side * 0.28f * s, 0.5f * s, 0.05f * s), new Vector3(0.07f, 0.75f, 0.07f) * s, dark, new Vector3(90, side * -25f, 0));
            }
            Looks.Part(barrel, "Shield", Primitive.Cube, new Vector3(0, 0.2f * s, 0.35f * s), new Vector3(0.36f, 0.05f, 0.55f) * s, Looks.Stone);
            Looks.Part(p, "Gauge", Primitive.Sphere, new Vector3(0.3f * s, 0.75f * s, 0.2f * s), new Vector3(0.15f) * s, Color.white);
        }
        if (level == 2)
        {
            Looks.Part(p, "Crown", Primitive.Torus, new Vector3(0, 1.05f * s, -0.15f * s), new Vector3(0.7f, 0.3f, 0.7f) * s, Looks.Gold, emission: 0.15f);
            Looks.Part(barrel, "GoldRing", Primitive.Torus, new Vector3(0, 0, 0.45f * s), new Vector3(0.36f, 0.3f, 0.36f) * s, Looks.Gold, new Vector3(90, 0, 0));
        }

        // The flame: a looping stream whose tip reaches the unit's flame range, inside its cone. Particles
        // slow by drag, so the fastest one, living longest, travels speed * (1 - e^(-drag * life)) / drag.
        var nozzleDistance = 0.25f * s + 0.8f * s + 0.15f;
        // The range is measured from the unit's centre but the particles start at the fire point,
        // so the way there is taken off: 0.25 * s + 0.8 * s + 0.15, about 1.1 at level 0 and 1.39
        // at level 2. A bigger model thus gets a shorter stream with its tip in the same place.
        // The floor of 1 keeps a visible flame should the range be tuned very low.
        var reach = MathF.Max(Burnzo.DefaultFlameRange - nozzleDistance, 1f);
        // Solves the drag formula for the starting speed. For the core, with drag 1.2 and life
        // 0.5, the divisor is 1 - e^-0.6 = 0.451, giving about 2.66 times the distance. Drag and
        // life must be above zero, as a zero in either makes the divisor zero.
        static float SpeedFor(float distance, float drag, float life) => distance * drag / (1f - MathF.Exp(-drag * life));

        // Adds one continuous emitter to the host. Travel is how far the fastest, longest-lived
        // particle gets; the effect is returned so that the caller can override the shared
        // settings afterwards.
        ParticleEffect Stream(GameObject host, float rate, int max, float cone, float life, float drag, float travel, float sizeStart, float sizeEnd, Color from, Color to)
        {
            var fx = host.AddComponent<ParticleEffect>();
            fx.looping = true;
            // The stream does not start with its object; it has to be played. With no burst and
            // looping on, the rate alone feeds it.
            fx.playOnEnable = false;
            fx.deactivateWhenDone = false;
            fx.burstCount = 0;
            fx.rate = rate;
            fx.maxParticles = max;
            fx.emitUp = false;
            fx.coneAngle = cone;
            // Shorter lives and, below, lower speeds spread the particles along the stream: in the
            // core the slowest and shortest-lived cover about 57 percent of the travel, so only
            // the best reach the tip.
            fx.lifeMin = life * 0.7f;
            fx.lifeMax = life;
            fx.drag = drag;
            fx.speedMax = SpeedFor(travel, drag, life);
            fx.speedMin = fx.speedMax * 0.75f;
            fx.sizeStart = sizeStart;
            fx.sizeEnd = sizeEnd;
            // A negative value lifts the particles, as hot gas rises; the embers and the spawn
            // burst use a positive one to fall.
            fx.gravity = -1.5f;
            fx.spawnRadius = 0.05f;
            fx.colorStart = from;
            fx.colorEnd = to;
            fx.emission = 1f;
            return fx;
        }

        // Grows rate and particle cap together, by 1, 1.3 and 1.6 over the levels, so the denser
        // flame is not cut short. At level 2 the core emits 88 a second for at most 0.5 seconds,
        // about 44 alive under a cap of 64.
        var richer = 1f + 0.3f * level;
        var flame = Looks.NewChild(refs.firePoint, "Flame");
        // Hot core: pale yellow to orange, narrow, to the very tip.
        Stream(flame, 55f * richer, (int)(40 * richer), Burnzo.DefaultFlameAngle * 0.55f, 0.5f, 1.2f, reach,
            0.18f, 0.7f, Color.FromHex(0xFFF176), Color.FromHex(0xFF6F00, 0.55f));
        // Outer flame: orange to a fading red, filling the cone.
        var outer = Looks.NewChild(flame.transform, "FlameOuter");
        Stream(outer, 45f * richer, (int)(36 * richer), Burnzo.DefaultFlameAngle * 1.2f, 0.45f, 1.5f, reach * 0.9f,
            0.3f, 1.05f, Color.FromHex(0xFF9800, 0.95f), Color.FromHex(0xB71C1C, 0.1f));
        // Heat glow at the nozzle: big, faint and short-lived.
        var glow = Looks.NewChild(flame.transform, "HeatGlow");
        // Travels only 0.5 whatever the flame's reach, so the glow stays at the nozzle. Its sizes
        // are scaled by s to keep covering the larger muzzle.
        var heat = Stream(glow, 22f, 10, 60f, 0.18f, 2f, 0.5f, 0.7f * s, 1.3f * s, Color.FromHex(0xFFE0B2, 0.3f), Color.FromHex(0xFF5722, 0f));
        heat.gravity = 0f;
        if (level >= 1)
        {
            // Dark smoke curling up from the flame's end.
            var smoke = Looks.NewChild(flame.transform, "Smoke");
            // The rate is 10 a second at level 1 and 20 at level 2, while the cap stays at 14.
            var fx = Stream(smoke, 10f * level, 14, Burnzo.DefaultFlameAngle * 0.8f, 0.9f, 2.2f, reach * 0.8f,
                0.3f, 1.2f, Color.FromHex(0x3E2723, 0.5f), Color.FromHex(0x5D5D5D, 0f));
            // Rises twice as fast as the flame's own pull and barely glows, so it reads as smoke
            // and not as fire.
            fx.gravity = -3f;
            fx.emission = 0.1f;
        }
        if (level == 2)
        {
            // Golden embers spat out of the top level's flame.
            var sparks = Looks.NewChild(flame.transform, "Embers");
            var fx = Stream(sparks, 18f, 16, Burnzo.DefaultFlameAngle * 0.8f, 0.6f, 0.6f, reach,
                0.09f, 0.03f, Looks.Gold.Scaled(1.2f), Color.FromHex(0xFF5722, 0f));
            // Replaces the stream's lift with a downward pull, so the embers drop out of the
            // flame.
            fx.gravity = 2f;
            fx.shape = Primitive.Cube;
        }
        // The outer flame, glow, smoke and embers are children of this object, so this one
        // reference leads to the whole flame.
        refs.flameParticleSystem = flame;
        return look;
    }

    /// <summary>The burst of sparks when a unit lands or a merge completes.</summary>
    internal static void AddSpawnBurst(GameObject host, Color color)
    {
        // Runs on the unit template's spawnParticle, which is made once per behaviour and not per
        // level, so no size here depends on a level.
        var fx = host.AddComponent<ParticleEffect>();
        fx.burstCount = 26;
        // Kept above the burst count so that the whole burst fits; raise both together.
        fx.maxParticles = 32;
        fx.coneAngle = 120f;
        fx.speedMin = 2.5f;
        fx.speedMax = 5f;
        fx.lifeMin = 0.35f;
        fx.lifeMax = 0.7f;
        fx.sizeStart = 0.28f;
        fx.sizeEnd = 0.02f;
        fx.gravity = 6f;
        fx.colorStart = color.Scaled(1.3f);
        // Fades to transparent white while shrinking to almost nothing, so sparks do not vanish
        // abruptly at the end of their life.
        fx.colorEnd = Color.white.WithAlpha(0);
        fx.shape = Primitive.Cube;
    }

    /// <summary>The rising golden sparkle of an upgrade.</summary>
    internal static void AddUpgradeSparkle(GameObject host)
    {
        var fx = host.AddComponent<ParticleEffect>();
        fx.burstCount = 36;
        fx.maxParticles = 40;
        // Much narrower than the spawn burst's 120 and paired with a slight lift below, which
        // makes a rising column instead of a splash.
        fx.coneAngle = 50f;
        fx.speedMin = 2f;
        fx.speedMax = 5.5f;
        fx.lifeMin = 0.5f;
        fx.lifeMax = 1.0f;
        fx.sizeStart = 0.22f;
        fx.sizeEnd = 0.0f;
        fx.gravity = -0.5f;
        // Starts the sparkles spread around the unit rather than at a single point.
        fx.spawnRadius = 0.6f;
        fx.colorStart = Looks.Gold.Scaled(1.2f);
        fx.colorEnd = Color.FromHex(0xFFFFFF, 0f);
        fx.emission = 1f;
    }
}
