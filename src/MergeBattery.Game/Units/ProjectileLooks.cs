using System.Numerics;
using MergeBattery.Engine.Effects;

namespace MergeBattery.Units;

/// <summary>The procedural looks of shots and their blasts, each named once with what builds it.</summary>
public static class ProjectileLooks
{
    static readonly (string Name, Action<Transform, float> Build)[] Shells =
    {
        ("shell", Shell),
        ("arrow", Arrow),
        ("charge", Charge),
        ("ball", Ball),
    };

    static readonly (string Name, Func<GameObject> Build)[] Effects =
    {
        ("groundBlast", GroundBlast),
        ("airBurst", AirBurst),
        ("bounceBlast", BounceBlast),
    };

    internal static readonly string[] ShellNames = Array.ConvertAll(Shells, s => s.Name);
    internal static readonly string[] EffectNames = Array.ConvertAll(Effects, e => e.Name);

    static readonly Color ShellDark = Color.FromHex(0x2B2D33);
    static readonly Color ShellBand = Color.FromHex(0x4A4D57);
    static readonly Color FuseGlow = Color.FromHex(0xFFB300);
    static readonly Color FlashCore = Color.FromHex(0xFFE08A);
    static readonly Color FlashRing = Color.FromHex(0xFF7A1A);

    /// <summary>Adds the shot's look under <paramref name="root"/>, sized to its collider.</summary>
    internal static void BuildShell(Transform root, string look, float radius)
    {
        var i = Array.IndexOf(ShellNames, look);
        if (i < 0) throw new ArgumentException($"unknown shell look '{look}'", nameof(look));
        Shells[i].Build(root, radius);
    }

    /// <summary>A template of the effect shown where a shot explodes or bounces.</summary>
    internal static GameObject BuildEffect(string effect)
    {
        var i = Array.IndexOf(EffectNames, effect);
        if (i < 0) throw new ArgumentException($"unknown blast effect '{effect}'", nameof(effect));
        return Effects[i].Build();
    }

    /// <summary>A dark round shell with a band and a glowing fuse that trails sparks.</summary>
    static void Shell(Transform root, float radius)
    {
        var d = radius * 2.2f;
        Looks.Part(root, "Shell", Primitive.Sphere, Vector3.Zero, new Vector3(d), ShellDark);
        Looks.Part(root, "Band", Primitive.Torus, Vector3.Zero, new Vector3(d * 1.02f, d * 0.35f, d * 1.02f), ShellBand);
        Looks.Part(root, "FuseCap", Primitive.Cylinder, new Vector3(0, d * 0.5f, 0), new Vector3(d * 0.3f, d * 0.18f, d * 0.3f), ShellBand);
        var fuse = Looks.Part(root, "Fuse", Primitive.Sphere, new Vector3(0, d * 0.66f, 0), new Vector3(d * 0.22f), FuseGlow, emission: 1f);
        Sparks(fuse.transform, radius);
    }

    /// <summary>A slim bolt along +z (the way an arrow shot keeps facing), with a glowing head and fletching.</summary>
    static void Arrow(Transform root, float radius)
    {
        var length = radius * 7f;
        var w = radius * 0.45f;
        Looks.Part(root, "Shaft", Primitive.Cylinder, new Vector3(0, 0, -length * 0.15f), new Vector3(w, length * 0.7f, w), Looks.Wood, new Vector3(90, 0, 0));
        Looks.Part(root, "Head", Primitive.Cone, new Vector3(0, 0, length * 0.3f), new Vector3(w * 2.6f, length * 0.3f, w * 2.6f), ShellDark, new Vector3(90, 0, 0));
        Looks.Part(root, "Charge", Primitive.Sphere, new Vector3(0, 0, length * 0.17f), new Vector3(w * 2.2f), FuseGlow, emission: 0.9f);
        for (var i = 0; i < 3; i++)
        {
            var a = i * 120f;
            var fin = Looks.NewChild(root, "Fin", new Vector3(0, 0, -length * 0.45f));
            fin.transform.LocalRotation = MathEx.Euler(0, 0, a);
            Looks.Part(fin.transform, "Vane", Primitive.Cube, new Vector3(0, w * 1.4f, 0), new Vector3(w * 0.25f, w * 2.2f, length * 0.16f), Color.FromHex(0xF5F5F5));
        }
    }

    /// <summary>A bundle of red sticks with a burning fuse.</summary>
    static void Charge(Transform root, float radius)
    {
        var d = radius * 1.1f;
        var red = Color.FromHex(0xE53935);
        Looks.Part(root, "StickL", Primitive.Cylinder, new Vector3(-d * 0.5f, 0, 0), new Vector3(d, d * 2.2f, d), red);
        Looks.Part(root, "StickR", Primitive.Cylinder, new Vector3(d * 0.5f, 0, 0), new Vector3(d, d * 2.2f, d), red);
        Looks.Part(root, "Band", Primitive.Cube, Vector3.Zero, new Vector3(d * 2.2f, d * 0.4f, d * 1.1f), Color.FromHex(0x3A2A1A));
        var fuse = Looks.Part(root, "Fuse", Primitive.Sphere, new Vector3(0, d * 1.3f, 0), new Vector3(d * 0.45f), FuseGlow, emission: 1f);
        Sparks(fuse.transform, radius);
    }

    /// <summary>A polished cannonball with a bright ring, for the bouncing shots.</summary>
    static void Ball(Transform root, float radius)
    {
        var d = radius * 2.1f;
        Looks.Part(root, "Ball", Primitive.Sphere, Vector3.Zero, new Vector3(d), Color.FromHex(0x1F3D2B));
        Looks.Part(root, "Ring", Primitive.Torus, Vector3.Zero, new Vector3(d * 1.03f, d * 0.3f, d * 1.03f), Color.FromHex(0x7CFC9A), emission: 0.6f);
        Looks.Part(root, "Shine", Primitive.Sphere, new Vector3(d * 0.2f, d * 0.25f, -d * 0.2f), new Vector3(d * 0.25f), Color.FromHex(0xDDEEDD));
    }

    static void Sparks(Transform host, float radius)
    {
        var trail = Looks.NewChild(host, "Sparks");
        var fx = trail.AddComponent<ParticleEffect>();
        fx.looping = true;
        fx.burstCount = 0;
        fx.rate = 30f;
        fx.maxParticles = 24;
        fx.deactivateWhenDone = false;
        fx.coneAngle = 120f;
        fx.speedMin = 0.3f;
        fx.speedMax = 1.2f;
        fx.lifeMin = 0.2f;
        fx.lifeMax = 0.45f;
        fx.sizeStart = radius * 0.7f;
        fx.sizeEnd = 0f;
        fx.gravity = -0.5f;
        fx.drag = 2f;
        fx.spawnRadius = radius * 0.2f;
        fx.colorStart = FuseGlow;
        fx.colorEnd = Color.FromHex(0x6B6B6B, 0f);
        fx.emission = 1f;
    }

    /// <summary>A burst in the air where a bolt strikes: a hot ball, a flat ring and sparks, shown upright as created.</summary>
    static GameObject AirBurst()
    {
        var root = GameObject.CreateTemplate("AirBurst");
        // Sparks: the longest-lived part, so their end (which switches the effect off) ends the whole burst.
        var sparks = root.AddComponent<ParticleEffect>();
        sparks.burstCount = 18;
        sparks.maxParticles = 20;
        sparks.coneAngle = 180f;
        sparks.speedMin = 3f;
        sparks.speedMax = 6f;
        sparks.lifeMin = 0.3f;
        sparks.lifeMax = 0.6f;
        sparks.sizeStart = 0.14f;
        sparks.sizeEnd = 0f;
        sparks.gravity = 6f;
        sparks.drag = 1.5f;
        sparks.spawnRadius = 0.15f;
        sparks.colorStart = FlashCore;
        sparks.colorEnd = FlashRing.WithAlpha(0f);
        sparks.emission = 1f;

        // The core is round and the ring lies flat as built, so the burst needs no turning.
        var core = Looks.Part(root.transform, "Flash", Primitive.Sphere, Vector3.Zero, new Vector3(0.7f), FlashCore, emission: 1f);
        var ring = Looks.Part(root.transform, "Ring", Primitive.Torus, Vector3.Zero, new Vector3(1f, 0.3f, 1f), FlashRing, emission: 0.8f);
        var blast = root.AddComponent<ProjectileBlastFlash>();
        blast.flash = core.transform;
        blast.ring = ring.transform;
        blast.flashSize = 2.2f;
        blast.ringSize = 3.4f;
        return root;
    }

    /// <summary>A puff of dust and a low ring where a bouncing ball touches down, built lying flat.</summary>
    static GameObject BounceBlast()
    {
        var root = GameObject.CreateTemplate("BounceBlast");
        var dust = root.AddComponent<ParticleEffect>();
        dust.burstCount = 14;
        dust.maxParticles = 16;
        dust.emitUp = true;
        dust.coneAngle = 160f;
        dust.speedMin = 1.5f;
        dust.speedMax = 3.5f;
        dust.lifeMin = 0.35f;
        dust.lifeMax = 0.6f;
        dust.sizeStart = 0.35f;
        dust.sizeEnd = 0.7f;
        dust.gravity = 2f;
        dust.drag = 2.5f;
        dust.spawnRadius = 0.3f;
        dust.colorStart = Color.FromHex(0xC8B89A, 0.9f);
        dust.colorEnd = Color.FromHex(0x8D7F66, 0f);
        dust.emission = 0f;

        var flash = Looks.Part(root.transform, "Flash", Primitive.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.02f, 0.8f), Color.FromHex(0xB9F6CA), emission: 0.9f);
        var ring = Looks.Part(root.transform, "Ring", Primitive.Torus, Vector3.Zero, new Vector3(0.8f, 0.25f, 0.8f), Color.FromHex(0x69F0AE), emission: 0.7f);
        var blast = root.AddComponent<ProjectileBlastFlash>();
        blast.flash = flash.transform;
        blast.ring = ring.transform;
        blast.flashSize = 2f;
        blast.ringSize = 3f;
        return root;
    }

    /// <summary>
    /// A ground flash with a shock ring, debris and smoke. The flash and ring are authored in the local x-y plane,
    /// so the blast placed lying flat (turned 90 degrees about x) spreads them over the ground.
    /// </summary>
    static GameObject GroundBlast()
    {
        var root = GameObject.CreateTemplate("GroundBlast");
        // Debris: the longest-lived part, so its end (which switches the effect off) ends the whole blast.
        var debris = root.AddComponent<ParticleEffect>();
        debris.burstCount = 22;
        debris.maxParticles = 24;
        debris.emitUp = true;
        debris.coneAngle = 80f;
        debris.speedMin = 4f;
        debris.speedMax = 8f;
        debris.lifeMin = 0.5f;
        debris.lifeMax = 0.9f;
        debris.sizeStart = 0.22f;
        debris.sizeEnd = 0.08f;
        debris.gravity = 14f;
        debris.drag = 0.5f;
        debris.spawnRadius = 0.3f;
        debris.colorStart = Color.FromHex(0x7A5A3A);
        debris.colorEnd = Color.FromHex(0x4A3A2A, 0.2f);
        debris.shape = Primitive.Cube;
        debris.emission = 0f;

        var flash = Looks.Part(root.transform, "Flash", Primitive.Cylinder, Vector3.Zero, new Vector3(1f, 0.02f, 1f), FlashCore, new Vector3(90, 0, 0), emission: 1f);
        var ring = Looks.Part(root.transform, "Ring", Primitive.Torus, Vector3.Zero, new Vector3(1f, 0.3f, 1f), FlashRing, new Vector3(90, 0, 0), emission: 0.8f);

        var smokeObj = Looks.NewChild(root.transform, "Smoke");
        var smoke = smokeObj.AddComponent<ParticleEffect>();
        smoke.burstCount = 10;
        smoke.maxParticles = 12;
        smoke.emitUp = true;
        smoke.coneAngle = 140f;
        smoke.speedMin = 0.8f;
        smoke.speedMax = 2f;
        smoke.lifeMin = 0.4f;
        smoke.lifeMax = 0.7f;
        smoke.sizeStart = 0.6f;
        smoke.sizeEnd = 1.4f;
        smoke.gravity = -1f;
        smoke.drag = 2f;
        smoke.spawnRadius = 0.4f;
        smoke.colorStart = Color.FromHex(0x9E9E9E, 0.8f);
        smoke.colorEnd = Color.FromHex(0x616161, 0f);

        var blast = root.AddComponent<ProjectileBlastFlash>();
        blast.flash = flash.transform;
        blast.ring = ring.transform;
        blast.flashSize = 2.4f;
        blast.ringSize = 4.2f;
        return root;
    }
}
