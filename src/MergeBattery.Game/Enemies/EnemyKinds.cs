using System.Numerics;
using MergeBattery.Content;

namespace MergeBattery.Enemies;

/// <summary>
/// The enemy kinds a template can name, each described once (<see cref="EnemyKind"/>), with the rig each builds,
/// and the looks, each fitting one kind. A new kind joins here with its looks; a behaviour left out fails the test
/// that every enemy behaviour is listed.
/// </summary>
public static class EnemyKinds
{
    internal static readonly EnemyKind Melee = EnemyKind.Of(BuildMelee);
    internal static readonly EnemyKind Ranged = EnemyKind.Of(BuildRanged, rangeSpread: E2.RangeSpread, throws: true);
    public static readonly EnemyKind Boss = EnemyKind.Of(BuildBoss, chestPattern: true);

    internal static readonly IReadOnlyList<EnemyKind> All = new[] { Melee, Ranged, Boss };

    static readonly EnemyTemplates.Body MeleeBody = new(new Vector3(1.1f, 1.9f, 0.9f), EnemyTemplates.EnemyBarHeight, 112f);

    internal static readonly EnemyLook Brute = new("brute", Melee, MeleeBody);
    internal static readonly EnemyLook Thrower = new("thrower", Ranged, new(new Vector3(0.95f, 1.8f, 0.8f), 2.3f, 104f));
    internal static readonly EnemyLook BossLook = new("boss", Boss, new(new Vector3(2.3f, 3.9f, 1.9f), 4.7f, 190f));
    /// <summary>The brute's rig in darker colours with a helmet and shoulder plates.</summary>
    internal static readonly EnemyLook Armoured = new("armoured", Melee, MeleeBody);

    internal static readonly IReadOnlyList<EnemyLook> AllLooks = new[] { Brute, Thrower, BossLook, Armoured };

    internal static EnemyKind? Named(string behaviour)
    {
        foreach (var kind in All)
        {
            if (kind.Name == behaviour) return kind;
        }
        return null;
    }

    internal static EnemyLook? Look(string name)
    {
        foreach (var look in AllLooks)
        {
            if (look.Name == name) return look;
        }
        return null;
    }

    /// <summary>The looks that fit <paramref name="kind"/>: the models that carry the rig and key-frame calls its animations need.</summary>
    internal static IEnumerable<EnemyLook> LooksOf(EnemyKind kind) => AllLooks.Where(l => l.Kind == kind);

    static E1 BuildMelee(GameObject root, EnemyTemplateRecord r, EnemyLook look)
    {
        var e1 = root.AddComponent<E1>();
        var model = Looks.NewChild(root.transform, "Model");
        EnemyLooks.BuildBrute(model.transform, look == Armoured);
        var animator = model.AddComponent<Animator>();
        animator.Controller = EnemyLooks.BuildBruteController();
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var relay = model.AddComponent<E1AnimationEvents>();
        relay.e1 = e1;
        e1.animator = animator;
        e1.childTransform = model.transform;
        return e1;
    }

    /// <summary>The thrower: its hand is where shots leave from, the relay hides and shows the ball held in it.</summary>
    static E2 BuildRanged(GameObject root, EnemyTemplateRecord r, EnemyLook look)
    {
        var e2 = root.AddComponent<E2>();
        var model = Looks.NewChild(root.transform, "Model");
        var parts = EnemyLooks.BuildThrower(model.transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = EnemyLooks.BuildThrowerController();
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
    static BossEnemy BuildBoss(GameObject root, EnemyTemplateRecord r, EnemyLook look)
    {
        var boss = root.AddComponent<BossEnemy>();
        boss.attacksBetweenChest = r.AttacksBetweenChest;
        boss.chestPatternRepeatCount = r.ChestPatternRepeatCount;
        var turn = Looks.NewChild(root.transform, "Turn");
        turn.transform.LocalRotation = MathEx.Euler(0, 180f, 0);
        turn.transform.LocalScale = new Vector3(EnemyLooks.BossScale);
        var model = Looks.NewChild(turn.transform, "Model");
        EnemyLooks.BuildBoss(model.transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = EnemyLooks.BuildBossController();
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        var relay = model.AddComponent<BossEnemyAnimationEvents>();
        relay.bossEnemy = boss;
        boss.animator = animator;
        return boss;
    }
}
