using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.Effects;

namespace MergeBattery.Content;

/// <summary>The procedural looks of shots and their blasts.</summary>
public static class ProjectileLooks
{
    public static readonly string[] ShellNames = { "shell" };
    public static readonly string[] EffectNames = { "groundBlast" };

    static readonly Color ShellDark = Color.FromHex(0x2B2D33);
    static readonly Color ShellBand = Color.FromHex(0x4A4D57);
    static readonly Color FuseGlow = Color.FromHex(0xFFB300);
    static readonly Color FlashCore = Color.FromHex(0xFFE08A);
    static readonly Color FlashRing = Color.FromHex(0xFF7A1A);

    /// <summary>Adds the shot's look under <paramref name="root"/>, sized to its collider.</summary>
    public static void BuildShell(Transform root, string look, float radius)
    {
        switch (look)
        {
            case "shell": Shell(root, radius); break;
            default: throw new ArgumentException($"unknown shell look '{look}'", nameof(look));
        }
    }

    /// <summary>A template of the effect shown where a shot explodes or bounces.</summary>
    public static GameObject BuildEffect(string effect) => effect switch
    {
        "groundBlast" => GroundBlast(),
        _ => throw new ArgumentException($"unknown blast effect '{effect}'", nameof(effect)),
    };

    /// <summary>A dark round shell with a band and a glowing fuse that trails sparks.</summary>
    static void Shell(Transform root, float radius)
    {
        var d = radius * 2.2f;
        Looks.Part(root, "Shell", Primitive.Sphere, Vector3.Zero, new Vector3(d), ShellDark);
        Looks.Part(root, "Band", Primitive.Torus, Vector3.Zero, new Vector3(d * 1.02f, d * 0.35f, d * 1.02f), ShellBand);
        Looks.Part(root, "FuseCap", Primitive.Cylinder, new Vector3(0, d * 0.5f, 0), new Vector3(d * 0.3f, d * 0.18f, d * 0.3f), ShellBand);
        var fuse = Looks.Part(root, "Fuse", Primitive.Sphere, new Vector3(0, d * 0.66f, 0), new Vector3(d * 0.22f), FuseGlow, emission: 1f);

        var trail = Looks.NewChild(fuse.transform, "Sparks");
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
