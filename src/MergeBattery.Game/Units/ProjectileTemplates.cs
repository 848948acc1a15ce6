using MergeBattery.Content;
using Units;

namespace MergeBattery.Units;

/// <summary>Builds a projectile template: a rigid body under gravity, a small trigger sphere, the shot's settings and its look.</summary>
public static class ProjectileTemplates
{
    public static GameObject Build(ProjectileRecord r)
    {
        var root = GameObject.CreateTemplate(r.Name);
        root.layer = GameLayers.Projectiles;
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = true;
        // No drag: the launcher's solvers assume a clean ballistic arc.
        body.drag = 0;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = r.ColliderRadius;
        sphere.isTrigger = true;

        var p = root.AddComponent<UnitProjectile>();
        p.projectileType = r.ProjectileType;
        p.blastRadius = r.BlastRadius;
        p.blastDamageFalloff = r.BlastDamageFalloff;
        p.blastLayerMask = r.BlastLayerMask;
        p.blastEffectPrefab = r.BlastEffect is { } effect ? ProjectileLooks.BuildEffect(effect) : null;
        p.canBounce = r.CanBounce;
        p.maxBounces = r.MaxBounces;
        p.damageReductionPerBounce = r.DamageReductionPerBounce;
        p.bounceHeight = r.BounceHeight;
        p.bounceDuration = r.BounceDuration;
        p.bounceBlastRadius = r.BounceBlastRadius;
        p.dotDamage = r.DotDamage;
        p.dotDuration = r.DotDuration;
        p.dotTickRate = r.DotTickRate;
        p.torqueMultiplier = r.TorqueMultiplier;

        ProjectileLooks.BuildShell(root.transform, r.Look, r.ColliderRadius);
        return root;
    }

    /// <summary>A plain shot for scenes made in code: sphere trigger, gravity, the given type and blast.</summary>
    internal static GameObject BuildPlain(string name, UnitProjectile.ProjectileType type, float blastRadius, int blastLayerMask, float colliderRadius = 0.2f)
    {
        var record = new ProjectileRecord(name, "shell", colliderRadius, type, blastRadius, 0.5f, blastLayerMask, null,
            false, 0, 0, 2f, 1f, 3f, 0, 0, 0.5f, 10f);
        return Build(record);
    }
}
