/// <summary>
/// The melee and ranged enemies' shared death: one of the two death clips ("Death1", "Death2") at
/// random, the enemy standing until it ends, then the shared death step of <see cref="EnemyBase"/>.
/// </summary>
public abstract class RandomDeathEnemy : EnemyBase
{
    protected static readonly int IsAttackingHash = Animator.StringToHash("IsAttacking");
    static readonly int Death1Hash = Animator.StringToHash("Death1");
    static readonly int Death2Hash = Animator.StringToHash("Death2");

    internal Animator? animator;
    internal bool isDying;

    protected override void CalculateMoveDirection()
    {
        if (currentTarget == null || isDying) return;
        base.CalculateMoveDirection();
    }

    /// <summary>The end of the death animation: the shared death step.</summary>
    internal void OnDeathAnimationFinished() => base.Die();

    /// <summary>Starts one of the two death animations at random; the enemy keeps standing until it ends.</summary>
    protected override void Die()
    {
        if (isDying) return;
        isMoving = false;
        isDying = true;
        if (animator == null) return;
        animator.SetBool(IsAttackingHash, false);
        animator.SetTrigger(Game.Random.Range(0, 2) == 0 ? Death1Hash : Death2Hash);
    }

    public override void ResetEnemyProperties()
    {
        base.ResetEnemyProperties();
        isDying = false;
        Transform.LocalRotation = MathEx.Euler(0, 180f, 0);
        if (animator != null) animator.SetBool(IsAttackingHash, false);
    }
}
