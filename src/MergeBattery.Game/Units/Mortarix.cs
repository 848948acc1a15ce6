using Units;

/// <summary>The mortar: keeps the unit base's plain firing and lobs blast shells.</summary>
public class Mortarix : UnitBase
{
    public UnitProjectile.ProjectileType projectileType = UnitProjectile.ProjectileType.Blast;

    public override void SetupUnit(UnitSO data, SequenceLevel level)
    {
        base.SetupUnit(data, level);
        // The template is shared: every shell made from it from now on is of this type.
        if (TryGetProjectileTemplate(out var template)) template.projectileType = projectileType;
    }
}
