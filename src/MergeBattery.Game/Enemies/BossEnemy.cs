/// <summary>
/// The boss: walks until the base is within reach, then plays its pattern: the chest display, then
/// <see cref="attacksBetweenChest"/> strikes, for <see cref="chestPatternRepeatCount"/> cycles (at least
/// one display), and after that strikes without pause. It ignores the attack cooldown: a new strike
/// starts on the first fixed step after the last one landed, so the strike clip sets the pace. The
/// clips call back through <see cref="BossEnemyAnimationEvents"/>.
/// </summary>
public class BossEnemy : EnemyBase
{
    static readonly int IsAttackingHash = Animator.StringToHash("IsAttacking");
    static readonly int DeathHash = Animator.StringToHash("Death");
    static readonly int ChestHash = Animator.StringToHash("ChestAnimation");

    internal Animator? animator;
    public int attacksBetweenChest = 4;
    public int chestPatternRepeatCount = 3;
    internal int currentAttackCount;
    internal int currentPatternCount;
    internal bool isChestAnimationPlaying;
    internal bool isAttacking;
    internal bool canAttack = true;
    internal bool hasStartedAttackSequence;
    internal bool isDying;

    protected override void Awake()
    {
        base.Awake();
        ResetPattern();
    }

    void ResetPattern()
    {
        currentAttackCount = 0;
        currentPatternCount = 0;
        isChestAnimationPlaying = false;
        isAttacking = false;
        hasStartedAttackSequence = false;
        isDying = false;
        canAttack = true;
    }

    protected override void FixedUpdate()
    {
        if (isDying || currentTarget == null) return;
        if (!hasStartedAttackSequence)
        {
            if (IsTargetInReach(cachedTransform!.Position))
            {
                StartAttackSequence();
                return;
            }
            base.FixedUpdate();
            return;
        }
        if (!isChestAnimationPlaying && !isAttacking && canAttack) Attack();
    }

    void StartAttackSequence()
    {
        hasStartedAttackSequence = true;
        currentAttackCount = 0;
        currentPatternCount = 0;
        PlayChestAnimation();
    }

    /// <summary>Starts the chest display, unless the display or a strike is already playing.</summary>
    internal void PlayChestAnimation()
    {
        if (isChestAnimationPlaying || isAttacking) return;
        canAttack = false;
        isChestAnimationPlaying = true;
        if (animator != null) animator.SetTrigger(ChestHash);
    }

    /// <summary>The end of the display: strikes may start again, the first at once.</summary>
    public void OnChestAnimationComplete()
    {
        isChestAnimationPlaying = false;
        canAttack = true;
        Attack();
    }

    protected override void CalculateMoveDirection()
    {
        // Once the pattern has begun the boss holds its ground.
        if (currentTarget == null || hasStartedAttackSequence) return;
        base.CalculateMoveDirection();
    }

    public override void Attack()
    {
        if (!IsPlaying || currentTarget == null || !canAttack || isChestAnimationPlaying || isAttacking) return;
        isAttacking = true;
        if (animator != null) animator.SetBool(IsAttackingHash, true);
    }

    /// <summary>The moment a strike lands: the damage, then the count toward the next display.</summary>
    public void OnAttackAnimationHit()
    {
        if (currentTarget == null || isDying) return;
        if (targetDamageable != null) targetDamageable.TakeDamage(damage);
        isAttacking = false;
        if (animator != null) animator.SetBool(IsAttackingHash, false);
        // The pattern is over: strikes follow each other without pause.
        if (currentPatternCount >= chestPatternRepeatCount) return;
        currentAttackCount++;
        if (currentAttackCount < attacksBetweenChest) return;
        currentAttackCount = 0;
        currentPatternCount++;
        if (currentPatternCount < chestPatternRepeatCount) PlayChestAnimation();
    }

    /// <summary>The end of the death animation: the shared death step.</summary>
    internal void OnDeathAnimationFinished() => base.Die();

    /// <summary>Stops the pattern and starts the death animation; the boss keeps standing until it ends.</summary>
    protected override void Die()
    {
        if (isDying) return;
        isChestAnimationPlaying = false;
        isAttacking = false;
        canAttack = false;
        hasStartedAttackSequence = false;
        isDying = true;
        if (animator != null) animator.SetTrigger(DeathHash);
    }

    public override void ResetEnemyProperties()
    {
        base.ResetEnemyProperties();
        if (animator != null) animator.SetBool(IsAttackingHash, false);
        ResetPattern();
    }
}
