using MergeBattery.Engine;

/// <summary>
/// The melee enemy: walks up to the base and strikes it. The damage lands at the strike moment of its
/// attack animation (through <see cref="E1AnimationEvents"/>); its death plays one of two animations,
/// and the death step runs when that animation ends.
/// </summary>
public class E1 : EnemyBase
{
    static readonly int IsAttackingHash = Animator.StringToHash("IsAttacking");
    static readonly int Death1Hash = Animator.StringToHash("Death1");
    static readonly int Death2Hash = Animator.StringToHash("Death2");

    public Animator? animator;
    public Transform? childTransform;
    public bool isDying;

    protected override void CalculateMoveDirection()
    {
        if (currentTarget == null || isDying) return;
        base.CalculateMoveDirection();
    }

    /// <summary>Starts a strike unless one is still under way.</summary>
    public override void Attack()
    {
        if (!IsPlaying || currentTarget == null || isDying || animator == null) return;
        if (animator.GetBool(IsAttackingHash)) return;
        animator.SetBool(IsAttackingHash, true);
    }

    /// <summary>The strike moment of the attack animation.</summary>
    public void OnAttackAnimationHit()
    {
        if (currentTarget == null || isDying) return;
        if (targetDamageable != null) targetDamageable.TakeDamage(damage);
        if (animator != null) animator.SetBool(IsAttackingHash, false);
    }

    /// <summary>The end of the death animation: the shared death step.</summary>
    public void OnDeathAnimationFinished() => base.Die();

    /// <summary>Starts one of the two death animations at random; the enemy keeps standing until it ends.</summary>
    protected override void Die()
    {
        if (isDying) return;
        isMoving = false;
        isDying = true;
        if (animator == null) return;
        animator.SetBool(IsAttackingHash, false);
        animator.SetTrigger(game.Random.Range(0, 2) == 0 ? Death1Hash : Death2Hash);
    }

    public override void ResetEnemyProperties()
    {
        base.ResetEnemyProperties();
        isDying = false;
        transform.localRotation = MathEx.Euler(0, 180f, 0);
        if (animator != null) animator.SetBool(IsAttackingHash, false);
    }
}
