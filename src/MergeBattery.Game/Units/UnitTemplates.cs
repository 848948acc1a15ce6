using System.Numerics;

namespace MergeBattery.Units;

/// <summary>Builds the unit templates: the unit object (behaviour, launcher, pick collider, label, effects) and one look per level.</summary>
public static class UnitTemplates
{
    /// <summary>The ball, in the unit's space, that every look stays inside.</summary>
    internal static readonly Vector3 PickBallCenter = new(0, 1.3f, 0.3f);
    internal const float PickBallRadius = 2.5f;

    /// <summary>A unit template carrying behaviour <typeparamref name="T"/>, built as its kind builds it.</summary>
    internal static GameObject BuildUnit<T>(string name) where T : UnitBase, new() =>
        (UnitKinds.OfType(typeof(T)) ?? throw new ArgumentException($"{typeof(T).Name} is not a unit kind", nameof(T))).BuildTemplate(name);

    /// <summary>
    /// A unit template carrying behaviour <typeparamref name="T"/>, with a launcher when it <paramref name="launches"/>
    /// and then what <paramref name="equip"/> adds (its kind's, see <see cref="UnitKind"/>).
    /// </summary>
    internal static GameObject BuildUnit<T>(string name, bool launches, Action<T>? equip) where T : UnitBase, new()
    {
        var root = GameObject.CreateTemplate(name);
        root.layer = GameLayers.Units;
        var unit = root.AddComponent<T>();
        unit.enemyLayer = Layers.Mask(GameLayers.Enemies);
        if (launches) unit.trajectory = root.AddComponent<Trajectory>();
        equip?.Invoke(unit);
        // Picked where its look is drawn; the ball holds the largest look, barrels and all.
        var pick = root.AddComponent<LookCollider>();
        pick.center = PickBallCenter;
        pick.radius = PickBallRadius;
        unit.visualParent = Looks.NewChild(root.transform, "Visual").transform;

        var label = Looks.NewChild(root.transform, "LevelText", new Vector3(0, 2.6f, 0));
        var text = label.AddComponent<WorldText>();
        text.text = "Lv.1";
        text.fontSize = 50f;
        label.SetActive(false);
        unit.levelText = text;

        unit.spawnParticle = Looks.NewChild(root.transform, "SpawnEffect");
        unit.spawnParticle.SetActive(false);
        unit.upgradeParticle = Looks.NewChild(root.transform, "UpgradeEffect");
        unit.upgradeParticle.SetActive(false);
        return root;
    }
}
