using System.Numerics;
using MergeBattery.Content;
using MergeBattery.Engine;
using MergeBattery.Engine.UI;
using MergeBattery.Scenes;

namespace MergeBattery.Enemies;

/// <summary>The enemy templates of one game, built once from the content.</summary>
public sealed record EnemyTemplateSet(IReadOnlyList<EnemyBase> Enemies, Projectile Shot, GameObject ShotTrail)
{
    public static EnemyTemplateSet Build(EnemyContent content)
    {
        var labels = EnemyTemplates.BuildRewardLabels();
        var mask = Layers.Mask(EnemiesSetup.PlayerBaseLayer);
        var enemies = new List<EnemyBase>();
        foreach (var record in content.Enemies) enemies.Add(EnemyTemplates.BuildEnemy(record, mask, labels));
        return new EnemyTemplateSet(enemies, EnemyTemplates.BuildShot(), EnemyTemplates.BuildShotTrail());
    }
}

/// <summary>
/// Adds the enemy side to the game scene: the player's base (with its colliders and health bar), the
/// enemy pool with its templates, the wave spawner and the level manager's levels.
/// </summary>
public static class EnemiesSetup
{
    /// <summary>Layer of the base's colliders: what the enemies' reach test looks for.</summary>
    public const int PlayerBaseLayer = 11;

    /// <summary>The base stands at the near end of the road, on the board's centre line.</summary>
    internal static readonly Vector3 BasePosition = new(3f, 0f, -4.6f);
    /// <summary>The base's collider: the wall and its towers, a little deeper than the stones.</summary>
    internal static readonly Vector3 BaseColliderSize = new(12.6f, 2.4f, 1.8f);
    /// <summary>Where the base's bar hangs, relative to the base: along the top of the wall, clear of the HUD below it.</summary>
    internal static readonly Vector3 BaseBarOffset = new(0f, 1.65f, -0.5f);

    internal static readonly Vector3 ParkedEnemyPosition = new(3f, 0f, 70f);
    internal static readonly Vector3 ParkedShotPosition = new(3f, -5f, 70f);

    /// <summary>The enemy side of the game scene; the stone walls of the match set-up fall with the base.</summary>
    public static void Build(GameSceneParts parts, ContentLibrary content)
    {
        var game = Game.Current;
        var playerBase = BuildPlayerBase(content.Enemies.BaseMaxHealth);
        if (parts.BaseModel != null) parts.BaseModel.transform.SetParent(playerBase.Transform, true);
        if (parts.Level != null)
        {
            parts.Level.levelData.Clear();
            parts.Level.levelData.AddRange(GameAssets.Of(game).Levels(content));
        }
        BuildPool(GameAssets.Of(game).EnemyTemplates(content), content.Enemies.ShotPoolSize, null);
        BuildWaveManager(content.Enemies.Spawn, playerBase.GameObject, null);
    }

    static GameObject Child(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The base: its collider on <see cref="PlayerBaseLayer"/>, its behaviour and its two-layer bar.</summary>
    internal static TestPlayer BuildPlayerBase(float maxHealth, Transform? parent = null)
    {
        var go = Child("TestPlayer", parent);
        go.layer = PlayerBaseLayer;
        go.transform.Position = BasePosition;
        var col = go.AddComponent<BoxCollider>();
        col.size = BaseColliderSize;
        col.center = new Vector3(0, BaseColliderSize.Y * 0.5f, 0);
        var player = go.AddComponent<TestPlayer>();
        player.maxHealth = maxHealth;

        // Container (shown during a match) > bar group (squashed on hits) > back, white bar, front bar.
        var container = new GameObject("BaseHealthBar", go.transform);
        container.transform.LocalPosition = BaseBarOffset;
        container.AddComponent<UIRect>();
        container.AddComponent<Canvas>().sortingOrder = 3;
        var anchor = container.AddComponent<WorldAnchoredUI>();
        var group = EnemyTemplates.UIPart(container.transform, "HealthBar", new Vector2(600, 48));
        anchor.target = group;
        var back = EnemyTemplates.UIPart(group.Transform, "Back", Vector2.Zero);
        back.Stretch();
        EnemyTemplates.AddImage(back.GameObject, new Sprite(SpriteKind.Pill) { Tint = new Color(0.1f, 0.08f, 0.16f, 0.85f), DropShadow = true });
        var white = EnemyTemplates.UIPart(group.Transform, "White", Vector2.Zero);
        white.Stretch(6);
        player.healthBarWhite = EnemyTemplates.AddImage(white.GameObject, new Sprite(SpriteKind.Pill) { Tint = Color.white });
        EnemyTemplates.MakeBar(player.healthBarWhite);
        var front = EnemyTemplates.UIPart(group.Transform, "Front", Vector2.Zero);
        front.Stretch(6);
        player.healthBar = EnemyTemplates.AddImage(front.GameObject, new Sprite(SpriteKind.Pill) { Tint = GameSprites.GoodGreen, Gradient = 0.35f });
        EnemyTemplates.MakeBar(player.healthBar);
        var heart = EnemyTemplates.UIPart(group.Transform, "Heart", new Vector2(84, 84));
        heart.anchorMin = heart.anchorMax = new Vector2(0, 0.5f);
        EnemyTemplates.AddImage(heart.GameObject, GameSprites.Heart);
        player.healthBarParent = group.Transform;
        return player;
    }

    /// <summary>The pool, filled in while inactive: it builds its enemies when it wakes.</summary>
    internal static EnemyPoolManager BuildPool(EnemyTemplateSet templates, int shotPoolSize, Transform? parent)
    {
        var go = Child("EnemyPoolManager", parent);
        go.SetActive(false);
        var pool = go.AddComponent<EnemyPoolManager>();
        pool.enemyParent = Child("Enemies", parent).transform;
        pool.projParent = Child("EnemyShots", parent).transform;
        pool.initialEnemyPosition = ParkedEnemyPosition;
        pool.initialProjPosition = ParkedShotPosition;
        pool.enemies.AddRange(templates.Enemies);
        pool.projectilePrefab = templates.Shot;
        pool.projectilePartical = templates.ShotTrail;
        pool.poolSize = shotPoolSize;
        go.SetActive(true);
        return pool;
    }

    static WaveManager BuildWaveManager(SpawnSettings spawn, GameObject target, Transform? parent)
    {
        var waves = Child("WaveManager", parent).AddComponent<WaveManager>();
        waves.target = target;
        waves.minSpawnPointX = spawn.MinSpawnPointX;
        waves.maxSpawnPointX = spawn.MaxSpawnPointX;
        waves.startXOffset = spawn.StartXOffset;
        waves.xSpacing = spawn.XSpacing;
        return waves;
    }
}
