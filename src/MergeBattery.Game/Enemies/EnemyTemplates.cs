using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine.Effects;
using MergeBattery.Engine.UI;

namespace MergeBattery.Enemies;

/// <summary>
/// Builds the enemy-side templates: the enemies with their model, animator, relay, collider, health bar
/// and reward labels; the enemy shot and its trailing effect.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>Collider size and bar placement of a model.</summary>
    public sealed record Body(Vector3 ColliderSize, float BarHeight, float BarWidth);

    /// <summary>Canvas orders: world bars and labels draw under the HUD.</summary>
    internal const int EnemyBarSortingOrder = 1;
    internal const int RewardLabelSortingOrder = 2;

    /// <summary>Height of the melee enemy's bar above its feet.</summary>
    internal const float EnemyBarHeight = 2.35f;

    /// <summary>The two reward label templates every enemy shares.</summary>
    public sealed record RewardLabels(GameObject Xp, GameObject Energy);

    internal static RewardLabels BuildRewardLabels() => new(
        BuildRewardLabel("XPText", Color.FromHex(0xD9B8FF), new[] { GameSprites.Star }),
        BuildRewardLabel("EnergyText", Color.FromHex(0xA8F1FF), GameSprites.InlineSet));

    /// <summary>An enemy template from its authored record.</summary>
    public static EnemyBase BuildEnemy(EnemyTemplateRecord r, int playerMask, RewardLabels labels)
    {
        var root = GameObject.CreateTemplate("Enemy_" + KindIds.Name(r.EnemyType));
        root.layer = GameLayers.Enemies;
        root.tag = GameLayers.EnemyTag;
        var kind = EnemyKinds.Named(r.Behaviour) ?? throw new ArgumentException($"unknown enemy behaviour '{r.Behaviour}'", nameof(r));
        var look = EnemyKinds.Look(r.Look);
        if (look is null || look.Kind != kind) throw new ArgumentException($"enemy behaviour '{r.Behaviour}' cannot wear look '{r.Look}'", nameof(r));
        var enemy = kind.Build(root, r, look);
        enemy.enemyType = r.EnemyType;
        enemy.MaxHealth = r.MaxHealth;
        enemy.CurrentHealth = r.MaxHealth;
        enemy.playerMask = playerMask;
        enemy.movespeed = r.Movespeed;
        enemy.attackCooldown = r.AttackCooldown;
        enemy.attackRange = r.AttackRange;
        enemy.damage = r.Damage;
        enemy.XPValue = r.XPValue;
        enemy.energyValue = r.EnergyValue;
        enemy.xpText = labels.Xp;
        enemy.energyText = labels.Energy;

        // Units find enemies by this collider (layer) and their shots by its tag.
        var body = look.Body;
        var col = root.AddComponent<BoxCollider>();
        col.size = body.ColliderSize;
        col.center = new Vector3(0, body.ColliderSize.Y / 2, 0);

        var (bar, fill) = BuildEnemyBar(root.transform, body);
        enemy.healthBarParent = bar;
        enemy.healthBar = fill;
        return enemy;
    }

    /// <summary>A small bar over the enemy: its own canvas, kept over the enemy's head on screen.</summary>
    static (GameObject bar, Image fill) BuildEnemyBar(Transform enemy, Body body)
    {
        var root = Looks.NewChild(enemy, "HealthBar", new Vector3(0, body.BarHeight, 0));
        root.AddComponent<UIRect>();
        root.AddComponent<Canvas>().sortingOrder = EnemyBarSortingOrder;
        var anchor = root.AddComponent<WorldAnchoredUI>();
        var frame = UIPart(root.transform, "Bar", new Vector2(body.BarWidth, 22));
        anchor.target = frame;
        var back = UIPart(frame.Transform, "Back", Vector2.Zero);
        back.Stretch();
        AddImage(back.GameObject, new Sprite(SpriteKind.Pill) { Tint = new Color(0.1f, 0.08f, 0.16f, 0.8f) });
        var fillRect = UIPart(frame.Transform, "Fill", Vector2.Zero);
        fillRect.Stretch(4);
        var fill = AddImage(fillRect.GameObject, new Sprite(SpriteKind.Pill) { Tint = GameSprites.HealthRed, Gradient = 0.35f });
        MakeBar(fill);
        fillRect.GameObject.AddComponent<BarFill>().image = fill;
        root.SetActive(false);
        return (root, fill);
    }

    /// <summary>A reward label: its own canvas holding one outlined rich-text line, kept over a world point.</summary>
    static GameObject BuildRewardLabel(string name, Color color, IReadOnlyList<Sprite> icons)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<UIRect>();
        root.AddComponent<Canvas>().sortingOrder = RewardLabelSortingOrder;
        var anchor = root.AddComponent<WorldAnchoredUI>();
        var rect = UIPart(root.transform, "Label", new Vector2(320, 90));
        anchor.target = rect;
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = "+0 <sprite=0>";
        text.fontSize = 58;
        text.color = color;
        text.outline = true;
        text.wrap = false;
        text.spriteSet = icons;
        return root;
    }

    /// <summary>The enemy shot: a spiked ball with a spinning body and a trigger collider.</summary>
    internal static Projectile BuildShot()
    {
        var root = GameObject.CreateTemplate("EnemyShot");
        // Shots in the air must not catch the pointer's pick ray.
        root.layer = GameLayers.IgnoreRaycast;
        var shot = root.AddComponent<Projectile>();
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularDrag = 0.5f;
        var col = root.AddComponent<SphereCollider>();
        col.radius = 0.3f;
        col.isTrigger = true;
        shot.rb = rb;
        EnemyLooks.BuildSpikeBall(root.transform, 0.45f);
        return shot;
    }

    /// <summary>The glowing trail that follows a shot.</summary>
    internal static GameObject BuildShotTrail()
    {
        var root = GameObject.CreateTemplate("EnemyShotTrail");
        var fx = root.AddComponent<ParticleEffect>();
        fx.looping = true;
        fx.rate = 45f;
        fx.burstCount = 4;
        fx.deactivateWhenDone = false;
        fx.maxParticles = 48;
        fx.speedMin = 0.2f;
        fx.speedMax = 0.8f;
        fx.lifeMin = 0.25f;
        fx.lifeMax = 0.45f;
        fx.sizeStart = 0.32f;
        fx.sizeEnd = 0.05f;
        fx.gravity = 0f;
        fx.spawnRadius = 0.1f;
        fx.colorStart = Color.FromHex(0xFF8A3D);
        fx.colorEnd = Color.FromHex(0x7B2FBF, 0f);
        fx.emission = 0.8f;
        return root;
    }

    // ---- UI parts made inside a template (the factory's helpers make scene objects) ----

    internal static UIRect UIPart(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UIRect>();
        r.sizeDelta = size;
        return r;
    }

    internal static Image AddImage(GameObject go, Sprite sprite)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    internal static void MakeBar(Image img)
    {
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = (int)OriginHorizontal.Left;
        img.FillAmount = 1f;
    }
}
