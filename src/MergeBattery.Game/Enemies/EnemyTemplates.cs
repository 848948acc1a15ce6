using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.Effects;
using MergeBattery.Engine.UI;

namespace MergeBattery.Content;

/// <summary>
/// Builds the enemy-side templates: the enemies with their model, animator, relay, collider, health bar
/// and reward labels; the enemy shot and its trailing effect.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>The behaviour classes an enemy template can carry.</summary>
    public static readonly string[] Behaviours = { "E1", "E2", "BossEnemy" };

    /// <summary>The enemy models.</summary>
    public static readonly string[] LookNames = { "brute", "thrower", "boss", "armoured" };

    /// <summary>
    /// The models each behaviour can wear: a model carries the rig and the key-frame calls its
    /// behaviour's animations need (the thrower's hand and ball, the boss's chest).
    /// </summary>
    public static string[] LooksFor(string behaviour) => behaviour switch
    {
        "E1" => new[] { "brute", "armoured" },
        "E2" => new[] { "thrower" },
        "BossEnemy" => new[] { "boss" },
        _ => Array.Empty<string>(),
    };

    /// <summary>The behaviour whose pattern is authored per template.</summary>
    public const string BossBehaviour = "BossEnemy";

    /// <summary>Collider size and bar placement of a model.</summary>
    public sealed record Body(Vector3 ColliderSize, float BarHeight, float BarWidth);

    public static Body BodyOf(string look) => look switch
    {
        "thrower" => new Body(new Vector3(0.95f, 1.8f, 0.8f), 2.3f, 104f),
        "boss" => new Body(new Vector3(2.3f, 3.9f, 1.9f), 4.7f, 190f),
        _ => new Body(new Vector3(1.1f, 1.9f, 0.9f), EnemyBarHeight, 112f),
    };

    /// <summary>Canvas orders: world bars and labels draw under the HUD.</summary>
    public const int EnemyBarSortingOrder = 1;
    public const int RewardLabelSortingOrder = 2;

    /// <summary>Height of the melee enemy's bar above its feet.</summary>
    public const float EnemyBarHeight = 2.35f;

    public static bool IsKnownBehaviour(string name) => Array.IndexOf(Behaviours, name) >= 0;

    /// <summary>The two reward label templates every enemy shares.</summary>
    public sealed record RewardLabels(GameObject Xp, GameObject Energy);

    public static RewardLabels BuildRewardLabels() => new(
        BuildRewardLabel("XPText", Color.FromHex(0xD9B8FF), new[] { GameSprites.Star }),
        BuildRewardLabel("EnergyText", Color.FromHex(0xA8F1FF), GameSprites.InlineSet));

    /// <summary>An enemy template from its authored record.</summary>
    public static EnemyBase BuildEnemy(EnemyTemplateRecord r, int playerMask, RewardLabels labels)
    {
        var root = GameObject.CreateTemplate("Enemy_" + r.EnemyType);
        root.layer = GameLayers.Enemies;
        root.tag = GameLayers.EnemyTag;
        if (Array.IndexOf(LooksFor(r.Behaviour), r.Look) < 0) throw new ArgumentException($"enemy behaviour '{r.Behaviour}' cannot wear look '{r.Look}'", nameof(r));
        EnemyBase enemy = r.Behaviour switch
        {
            "E1" => BuildE1(root, r.Look == "armoured"),
            "E2" => BuildE2(root),
            "BossEnemy" => BuildBoss(root, r),
            _ => throw new ArgumentException($"unknown enemy behaviour '{r.Behaviour}'", nameof(r)),
        };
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
        var body = BodyOf(r.Look);
        var col = root.AddComponent<BoxCollider>();
        col.size = body.ColliderSize;
        col.center = new Vector3(0, body.ColliderSize.Y / 2, 0);

        var (bar, fill) = BuildEnemyBar(root.transform, body);
        enemy.healthBarParent = bar;
        enemy.healthBar = fill;
        return enemy;
    }

    static E1 BuildE1(GameObject root, bool armoured)
    {
        var e1 = root.AddComponent<E1>();
        var model = Looks.NewChild(root.transform, "Model");
        EnemyLooks.BuildBrute(model.transform, armoured);
        var animator = model.AddComponent<Animator>();
        animator.controller = EnemyLooks.BuildBruteController();
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var relay = model.AddComponent<E1AnimationEvents>();
        relay.e1 = e1;
        e1.animator = animator;
        e1.childTransform = model.transform;
        return e1;
    }

    /// <summary>The thrower: its hand is where shots leave from, the relay hides and shows the ball held in it.</summary>
    static E2 BuildE2(GameObject root)
    {
        var e2 = root.AddComponent<E2>();
        var model = Looks.NewChild(root.transform, "Model");
        var parts = EnemyLooks.BuildThrower(model.transform);
        var animator = model.AddComponent<Animator>();
        animator.controller = EnemyLooks.BuildThrowerController();
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var relay = model.AddComponent<E2AnimationEvents>();
        relay.e2 = e2;
        relay.spikeBall = parts.SpikeBall;
        e2.animator = animator;
        e2.projectileSpawnPoint = parts.Hand;
        return e2;
    }

    /// <summary>
    /// The boss. Its reset leaves its rotation alone and the pool makes it unturned, so the model is
    /// turned to face the base (and scaled up) on a node of its own, above the animated one.
    /// </summary>
    static BossEnemy BuildBoss(GameObject root, EnemyTemplateRecord r)
    {
        var boss = root.AddComponent<BossEnemy>();
        boss.attacksBetweenChest = r.AttacksBetweenChest;
        boss.chestPatternRepeatCount = r.ChestPatternRepeatCount;
        var turn = Looks.NewChild(root.transform, "Turn");
        turn.transform.localRotation = MathEx.Euler(0, 180f, 0);
        turn.transform.localScale = new Vector3(EnemyLooks.BossScale);
        var model = Looks.NewChild(turn.transform, "Model");
        EnemyLooks.BuildBoss(model.transform);
        var animator = model.AddComponent<Animator>();
        animator.controller = EnemyLooks.BuildBossController();
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var relay = model.AddComponent<BossEnemyAnimationEvents>();
        relay.bossEnemy = boss;
        boss.animator = animator;
        return boss;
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
        var back = UIPart(frame.transform, "Back", Vector2.Zero);
        back.Stretch();
        AddImage(back.gameObject, new Sprite(SpriteKind.Pill) { tint = new Color(0.1f, 0.08f, 0.16f, 0.8f) });
        var fillRect = UIPart(frame.transform, "Fill", Vector2.Zero);
        fillRect.Stretch(4);
        var fill = AddImage(fillRect.gameObject, new Sprite(SpriteKind.Pill) { tint = GameSprites.HealthRed, gradient = 0.35f });
        MakeBar(fill);
        fillRect.gameObject.AddComponent<BarFill>().image = fill;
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
        var text = rect.gameObject.AddComponent<Text>();
        text.text = "+0 <sprite=0>";
        text.fontSize = 58;
        text.color = color;
        text.outline = true;
        text.wrap = false;
        text.spriteSet = icons;
        return root;
    }

    /// <summary>The enemy shot: a spiked ball with a spinning body and a trigger collider.</summary>
    public static Projectile BuildShot()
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
    public static GameObject BuildShotTrail()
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
        img.fillAmount = 1f;
    }
}
