using System.Numerics;

/// <summary>
/// The ranged enemy: stops at a distance of its own and throws spiked balls at the base. Its range is
/// drawn once per enemy object (within 1 of the authored value) and kept for the object's whole life,
/// pool reuse included, so a crowd of throwers spreads out in depth. The shot leaves the hand at the
/// release moment of the throw clip (through <see cref="E2AnimationEvents"/>); the ball in the hand is
/// hidden and shown by the same clip.
/// </summary>
public class E2 : RandomDeathEnemy
{
    /// <summary>How far either side of the authored range each thrower draws its own.</summary>
    internal const float RangeSpread = 1f;

    internal Transform? projectileSpawnPoint;
    internal float tempAttackRange;

    protected override void Awake()
    {
        base.Awake();
        // Drawn once per object: a reset does not redraw it.
        var range = Game.Random.Range(attackRange - RangeSpread, attackRange + RangeSpread);
        attackRange = range;
        tempAttackRange = range;
    }

    /// <summary>
    /// The base step (walk, or stand and throw when the base's colliders are in reach), then the
    /// thrower's own stop: on the ground, within its range of the point the base stood at when it set off.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (isDying) return;
        base.FixedUpdate();
        if (currentTarget == null)
        {
            isMoving = false;
            return;
        }
        var p = cachedTransform!.Position;
        var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(targetPosition.X, targetPosition.Z));
        if (d <= attackRange)
        {
            isMoving = false;
            if (CanAttackNow) Attack();
        }
        else
        {
            // Beyond its range it walks on, even after an earlier stop.
            isMoving = true;
        }
    }

    /// <summary>Starts a throw unless one is under way or the cooldown has not passed.</summary>
    public override void Attack()
    {
        if (!IsPlaying || currentTarget == null) return;
        if (!CanAttackNow || isDying || animator == null) return;
        if (animator.GetBool(IsAttackingHash)) return;
        animator.SetBool(IsAttackingHash, true);
        nextAttackTime = GameClock + attackCooldown;
    }

    /// <summary>The release moment of the throw clip.</summary>
    public void OnAttackAnimationHit()
    {
        if (currentTarget == null || isDying) return;
        ShootProjectile();
    }

    /// <summary>
    /// Takes a pooled shot and its trail, puts both in the hand and launches them at the base. Without a
    /// shot the throw is skipped and the throw flag stays up until the next reset or death.
    /// </summary>
    internal void ShootProjectile()
    {
        if (currentTarget == null || isDying) return;
        var pool = EnemyPoolManager.Instance;
        if (pool == null) return;
        var shot = pool.GetPooledProjectile();
        // No shot, no throw: the trail stays in its pool.
        if (shot == null) return;
        var trail = pool.GetPooledProjectilePartical();
        // The hand is read, so a pose culled headless is written first.
        if (animator != null) animator.WritePose();
        var from = projectileSpawnPoint != null ? projectileSpawnPoint.Position : cachedTransform!.Position;
        shot.Transform.Position = from;
        if (trail != null) trail.transform.Position = from;
        // The damage of the moment of the throw travels with the shot.
        shot.SetDamage(damage);
        shot.GameObject.SetActive(true);
        if (trail != null) trail.SetActive(true);
        shot.StartShooting(currentTarget.Position, trail);
        if (animator != null) animator.SetBool(IsAttackingHash, false);
    }
}
