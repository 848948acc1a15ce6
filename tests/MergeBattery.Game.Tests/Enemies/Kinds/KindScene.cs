using System.Numerics;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests.Enemies.Kinds;

/// <summary>Templates of the ranged enemy and the boss for <see cref="EnemyScene"/>, and a few probes of them.</summary>
static class KindScene
{
    public static EnemyTemplateRecord E2Record(int health = 40, float speed = 1.3f, float cooldown = 2.6f, float range = 8f, float damage = 8f, float xp = 12f, int energy = 3)
        => new(EnemyType.E2, "E2", "thrower", health, speed, cooldown, range, damage, xp, energy);

    public static EnemyTemplateRecord BossRecord(int strikes = 4, int cycles = 3, int health = 1400, float speed = 0.8f, float cooldown = 2f, float range = 1.6f, float damage = 22f, float xp = 80f, int energy = 12)
        => new(EnemyType.E3, "BossEnemy", "boss", health, speed, cooldown, range, damage, xp, energy, strikes, cycles);

    public static E2 E2Template(this EnemyScene s, EnemyTemplateRecord? record = null) => s.game.Run(() =>
    {
        return (E2)EnemyTemplates.BuildEnemy(record ?? E2Record(), EnemyScene.BaseMask, EnemyTemplates.BuildRewardLabels());
    });

    public static BossEnemy BossTemplate(this EnemyScene s, EnemyTemplateRecord? record = null) => s.game.Run(() =>
    {
        return (BossEnemy)EnemyTemplates.BuildEnemy(record ?? BossRecord(), EnemyScene.BaseMask, EnemyTemplates.BuildRewardLabels());
    });

    /// <summary>A pooled enemy of a kind, standing at <paramref name="position"/>, targeted and shown.</summary>
    public static T SpawnFromPool<T>(this EnemyScene s, EnemyType kind, Vector3 position) where T : EnemyBase
        => (T)s.Spawn(s.pool!.GetEnemiesByType(kind), position);

    /// <summary>Shots of the pool in the air or lying where they fell.</summary>
    public static List<Projectile> ShownShots(this EnemyScene s)
    {
        var list = new List<Projectile>();
        var parent = s.pool!.projParent!;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var shot = parent.GetChild(i).GameObject.GetComponent<Projectile>();
            if (shot != null && shot.GameObject.ActiveSelf) list.Add(shot);
        }
        return list;
    }

    /// <summary>Steps until the enemy has not moved for a few frames (more than one fixed step); returns where it stands.</summary>
    public static Vector3 WalkUntilStill(this EnemyScene s, EnemyBase e, int maxFrames = 1200)
    {
        var last = e.Transform.Position;
        var still = 0;
        for (var i = 0; i < maxFrames; i++)
        {
            s.Frame();
            var p = e.Transform.Position;
            still = p == last ? still + 1 : 0;
            last = p;
            if (still >= 6) return p;
        }
        Assert.Fail($"{e.GameObject.name} still walking after {maxFrames} frames, at {last}");
        return last;
    }

    public static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    /// <summary>Distance on the ground (x and z) between two points.</summary>
    public static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
