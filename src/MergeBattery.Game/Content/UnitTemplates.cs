using System.Numerics;
using MergeBattery.Engine;
using Units;

namespace MergeBattery.Content;

/// <summary>Builds the unit templates: the unit object (behaviour, launcher, pick collider, label, effects) and one look per level.</summary>
public static class UnitTemplates
{
    /// <summary>A unit template carrying behaviour <typeparamref name="T"/>.</summary>
    public static GameObject BuildUnit<T>(string name) where T : UnitBase, new()
    {
        var root = GameObject.CreateTemplate(name);
        root.layer = GameLayers.Units;
        var unit = root.AddComponent<T>();
        unit.enemyLayer = Layers.Mask(GameLayers.Enemies);
        // Artillery lobs its shots through a launcher; the flamethrower launches nothing.
        if (!typeof(Burnzo).IsAssignableFrom(typeof(T))) unit.trajectory = root.AddComponent<Trajectory>();
        // The twin's second barrel has a launcher of its own.
        if (unit is TwinBlaster twin) twin.secondaryTrajectory = root.AddComponent<Trajectory>();
        var pick = root.AddComponent<BoxCollider>();
        pick.size = new Vector3(1.5f, 1.8f, 1.5f);
        pick.center = new Vector3(0, 0.9f, 0);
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

    /// <summary>A plain look: a base plate, a turning platform and a barrel, bigger with each level.</summary>
    public static GameObject BuildSimpleLook(string name, Color color, int level)
    {
        var look = GameObject.CreateTemplate(name);
        var v = look.AddComponent<VisualReferenceUpdate>();
        var s = 1f + 0.12f * level;
        var t = look.transform;
        Looks.Part(t, "Plate", Primitive.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(1.4f, 0.3f, 1.4f) * s, Looks.StoneDark);
        var platform = Looks.NewChild(t, "Platform", new Vector3(0, 0.3f * s, 0));
        Looks.Part(platform.transform, "Body", Primitive.Sphere, new Vector3(0, 0.4f * s, 0), new Vector3(1.1f, 0.9f, 1.1f) * s, color);
        var barrel = Looks.Part(platform.transform, "Barrel", Primitive.Cylinder, new Vector3(0, 0.75f * s, 0.35f * s), new Vector3(0.35f, 0.9f, 0.35f) * s, color.Scaled(0.7f), new Vector3(55f, 0, 0));
        var fire = Looks.NewChild(platform.transform, "FirePoint", new Vector3(0, 1.1f * s, 0.75f * s));
        if (level == 2) Looks.Part(platform.transform, "Crown", Primitive.Torus, new Vector3(0, 0.85f * s, 0), new Vector3(0.9f, 0.25f, 0.9f) * s, Looks.Gold);
        v.rotatingPlatform = platform.transform;
        v.canonNozle = barrel.transform;
        v.firePoint = fire.transform;
        return look;
    }
}
