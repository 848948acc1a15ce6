/*
 * Maps the behaviour name in a unit definition to the code that builds its template, then dresses
 * that template with its particle effects.
 */
using MergeBattery.Engine;
using Units;

namespace MergeBattery.Content;

/// <summary>The unit behaviours an authored definition can name, and their templates.</summary>
public static class UnitKinds
{
    /// <summary>
    /// Names match by exact case. The entries are method references, so nothing is built until
    /// BuildTemplate calls one.
    /// </summary>
    static readonly Dictionary<string, Func<string, GameObject>> Builders = new(StringComparer.Ordinal)
    {
        ["Mortarix"] = UnitTemplates.BuildUnit<Mortarix>,
        ["Bombslinger"] = UnitTemplates.BuildUnit<Bombslinger>,
        ["RollBlaster"] = UnitTemplates.BuildUnit<RollBlaster>,
        ["BounceBlaster"] = UnitTemplates.BuildUnit<BounceBlaster>,
        ["TwinBlaster"] = UnitTemplates.BuildUnit<TwinBlaster>,
        ["Burnzo"] = UnitTemplates.BuildUnit<Burnzo>,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool IsKnown(string behaviour) => Builders.ContainsKey(behaviour);

    /// <summary>
    /// Check the name with IsKnown first: an unknown one throws KeyNotFoundException here. The
    /// colour reaches only the spawn burst, and a template without a particle object skips that
    /// effect.
    /// </summary>
    public static GameObject BuildTemplate(string behaviour, string name, Color color)
    {
        var template = Builders[behaviour](name);
        var unit = template.GetComponent<UnitBase>()!;
        if (unit.spawnParticle != null) UnitLooks.AddSpawnBurst(unit.spawnParticle, color);
        if (unit.upgradeParticle != null) UnitLooks.AddUpgradeSparkle(unit.upgradeParticle);
        return template;
    }
}
