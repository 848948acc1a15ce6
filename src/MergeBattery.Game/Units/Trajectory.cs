using System.ComponentModel;
using System.Numerics;
using Units;

/// <summary>
/// The launcher of an artillery unit: picks an aim point on the enemy, solves a launch velocity under
/// gravity from the fire point to it, and launches the projectiles. Once launched they fly on their own.
/// </summary>
public class Trajectory : Behaviour
{
    // Trajectory Settings
    internal float gravity = 9.81f;

    // Firing
    internal GameObject? projectilePrefab;
    internal Transform? firePoint;
    public Transform? target;
    public int projectileCount = 1;
    public float arcHeight = 1f;

    // Advanced Controls
    [Description("If greater than 0, overrides arcHeight and calculates velocity based on time.")]
    public float timeToTarget = 1.5f;
    [Description("Applies randomness to target position within this radius.")]
    public float accuracyMargin;
    [Description("Applies angle deviation in degrees per projectile.")]
    public float randomSpreadAngle;
    [Description("How often to update target position (in seconds)")]
    public float targetUpdateInterval = 0.2f;
    // Kept for a movement lead; the aim point takes none yet.
    [Description("How far ahead to predict enemy movement")]
    internal float predictionTimeMultiplier = 1.2f;
    [Description("Minimum distance to target for movement prediction")]
    internal float minPredictionDistance = 2f;

    internal float lastTargetUpdateTime;
    internal Vector3 predictedTargetPosition;
    internal EnemyBase? currentEnemy;

    /// <summary>Launches <see cref="projectileCount"/> projectiles at <paramref name="enemy"/>; silently nothing when a reference is missing or no aim is solvable.</summary>
    public void Fire(float damage, EnemyBase? enemy)
    {
        if (projectilePrefab == null || target == null || firePoint == null || enemy == null) return;
        currentEnemy = enemy;
        UpdateTargetPrediction();
        var rnd = Game.Random;
        var end = predictedTargetPosition + rnd.InsideUnitSphere * accuracyMargin;
        var start = firePoint.Position;
        Vector3 velocity;
        var solved = timeToTarget > 0
            ? TryCalculateVelocityWithTime(start, end, timeToTarget, gravity, out velocity)
            : TryCalculateBallisticVelocity(start, end, gravity, arcHeight, out velocity);
        if (!solved || projectileCount <= 0) return;
        for (var i = 0; i < projectileCount; i++)
        {
            var shot = CopyPool.Take(projectilePrefab, firePoint.Position, Quaternion.Identity);
            var projectile = shot.GetComponent<UnitProjectile>();
            if (projectile != null)
            {
                var reused = shot.GetComponent<PooledCopy>();
                if (reused != null && reused.reused && projectilePrefab.GetComponent<UnitProjectile>() is { } settings) projectile.PrepareReuse(settings);
                projectile.damage = damage;
                projectile.SetTarget(enemy);
            }
            var body = shot.GetComponent<Rigidbody>();
            if (body != null) body.velocity = ApplyRandomSpread(velocity, randomSpreadAngle);
        }
    }

    void UpdateTargetPrediction()
    {
        if (currentEnemy == null || target == null) return;
        // Shots in quick succession share one aim point, even at another enemy.
        if (Game.Time.Time - lastTargetUpdateTime < targetUpdateInterval) return;
        lastTargetUpdateTime = Game.Time.Time;
        predictedTargetPosition = target.Position;
    }

    /// <summary>The velocity that covers the distance in <paramref name="time"/> seconds under gravity; false for a non-positive time or a NaN result.</summary>
    internal static bool TryCalculateVelocityWithTime(Vector3 start, Vector3 end, float time, float gravity, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        if (time <= 0) return false;
        var vy = (end.Y - start.Y + 0.5f * gravity * time * time) / time;
        velocity = new Vector3((end.X - start.X) / time, vy, (end.Z - start.Z) / time);
        return !float.IsNaN(velocity.Length());
    }

    /// <summary>
    /// The velocity that climbs <paramref name="arcHeight"/> (at least 0.1) above the start and comes down at the
    /// end's height. An end at or above the apex is reached at the apex less 0.01, below the end.
    /// </summary>
    internal static bool TryCalculateBallisticVelocity(Vector3 start, Vector3 end, float gravity, float arcHeight, out Vector3 velocity)
    {
        velocity = Vector3.Zero;
        var h = MathF.Max(arcHeight, 0.1f);
        var tUp = MathF.Sqrt(2f * h / gravity);
        var fall = MathF.Max(h - (end.Y - start.Y), 0.01f);
        var tDown = MathF.Sqrt(2f * fall / gravity);
        var total = tUp + tDown;
        if (float.IsNaN(total) || total <= 0) return false;
        var vy = MathF.Sqrt(2f * gravity * h);
        velocity = new Vector3((end.X - start.X) / total, vy, (end.Z - start.Z) / total);
        return true;
    }

    Vector3 ApplyRandomSpread(Vector3 direction, float angleDegrees)
    {
        if (angleDegrees <= 0) return direction;
        var r = Game.Random.InsideUnitSphere;
        var turn = MathEx.Euler(r.X * angleDegrees, r.Y * angleDegrees, r.Z * angleDegrees);
        return Vector3.Transform(direction, turn);
    }
}
