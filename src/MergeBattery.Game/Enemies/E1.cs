/// <summary>
/// The melee enemy: walks up to the base and strikes it. The damage lands at the strike moment of its
/// attack animation (through <see cref="E1AnimationEvents"/>); its death plays one of two animations,
/// and the death step runs when that animation ends.
/// </summary>
public class E1 : RandomDeathEnemy
{
    internal Transform? childTransform;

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
}
