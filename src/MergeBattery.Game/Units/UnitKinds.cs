using Units;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Units;

/// <summary>
/// The unit kinds an authored definition can name, each described once (<see cref="UnitKind"/>): its template,
/// look, launcher and what it takes from its shot. A new kind joins here; a behaviour left out fails the test
/// that every unit behaviour is listed.
/// </summary>
public static class UnitKinds
{
    internal static readonly IReadOnlyList<UnitKind> All = new[]
    {
        UnitKind.Artillery<Mortarix>(new("mortar", UnitLooks.Mortar),
            (mortar, s) => mortar.projectileType = s.Shot.ProjectileType),
        UnitKind.Artillery<Bombslinger>(new("slinger", UnitLooks.Slinger),
            (slinger, s) =>
            {
                slinger.projectileType = s.Shot.ProjectileType;
                slinger.blastRadius = s.Shot.BlastRadius;
                slinger.blastDamageFalloff = s.Shot.BlastDamageFalloff;
                slinger.blastEffectPrefab = s.Settings.blastEffectPrefab;
                // The slinger writes its spread into the launcher at every set-up.
                slinger.spreadAngle = s.Launcher.RandomSpreadAngle;
            },
            new[]
            {
                KindSetting.WholeNumber<Bombslinger>("burstCount", 1, 20, "bursts", (u, v) => u.burstCount = v),
                KindSetting.Number<Bombslinger>("burstDelay", 0, 5, "bursts", (u, v) => u.burstDelay = v),
            }),
        UnitKind.Artillery<RollBlaster>(new("roller", UnitLooks.Roller),
            (roller, s) => roller.projectileType = s.Shot.ProjectileType,
            new[] { KindSetting.Number<RollBlaster>("moveFactor", 0, 100, "drops a charge", (u, v) => u.moveFactor = v) }),
        UnitKind.Artillery<BounceBlaster>(new("bouncer", UnitLooks.Bouncer),
            (bouncer, s) =>
            {
                bouncer.projectileType = s.Shot.ProjectileType;
                bouncer.maxBounces = s.Shot.MaxBounces;
                bouncer.damageReductionPerBounce = s.Shot.DamageReductionPerBounce;
                bouncer.bounceBlastRadius = s.Shot.BounceBlastRadius;
            }),
        UnitKind.Artillery<TwinBlaster>(new("twin", UnitLooks.Twin),
            (twin, s) =>
            {
                twin.projectileType = s.Shot.ProjectileType;
                // The second barrel aims as the first does.
                if (twin.secondaryTrajectory != null) s.Aim(twin.secondaryTrajectory);
            },
            new[] { KindSetting.Number<TwinBlaster>("secondaryFireDelay", 0, 5, "has a second barrel", (u, v) => u.secondaryFireDelay = v) },
            // The second barrel has a launcher of its own.
            equip: twin => twin.secondaryTrajectory = twin.GameObject.AddComponent<Trajectory>(),
            // Its cycle follows the level's own fire interval.
            ignored: new[] { StatType.FireRate }),
        // Its damage, reach and timing are its own settings.
        UnitKind.Launchless<Burnzo>(new("flamer", UnitLooks.Flamer),
            ignored: new[] { StatType.Damage, StatType.FireRate, StatType.Range, StatType.ProjectileSpeed }),
    };

    static readonly Dictionary<string, UnitKind> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);
    static readonly Dictionary<Type, UnitKind> ByType = All.ToDictionary(k => k.Behaviour);

    /// <summary>The looks of the kinds, by name, in the kinds' order.</summary>
    internal static readonly IReadOnlyList<UnitLook> AllLooks = All.Select(k => k.Look).ToArray();

    internal static IEnumerable<string> Names => All.Select(k => k.Name);

    internal static IEnumerable<UnitKind> Artillery => All.Where(k => k.Launches);

    internal static UnitKind? Named(string behaviour) => ByName.GetValueOrDefault(behaviour);

    /// <summary>The kind a unit is, also for a behaviour derived from one.</summary>
    public static UnitKind? Of(UnitBase unit) => OfType(unit.GetType());

    internal static UnitKind? OfType(Type behaviour)
    {
        for (var t = behaviour; t is not null && t != typeof(UnitBase); t = t.BaseType)
        {
            if (ByType.TryGetValue(t, out var kind)) return kind;
        }
        return null;
    }

    internal static UnitLook? Look(string name)
    {
        foreach (var look in AllLooks)
        {
            if (look.Name == name) return look;
        }
        return null;
    }

    internal static GameObject BuildTemplate(string behaviour, string name, Color color)
    {
        var kind = Named(behaviour) ?? throw new ArgumentException($"unknown unit behaviour '{behaviour}'", nameof(behaviour));
        var template = kind.BuildTemplate(name);
        var unit = template.GetComponent<UnitBase>()!;
        if (unit.spawnParticle != null) UnitLooks.AddSpawnBurst(unit.spawnParticle, color);
        if (unit.upgradeParticle != null) UnitLooks.AddUpgradeSparkle(unit.upgradeParticle);
        return template;
    }
}
