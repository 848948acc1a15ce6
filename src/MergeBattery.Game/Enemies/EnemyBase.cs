using System.Globalization;
using System.Numerics;
using MergeBattery.Engine.Tweens;
using MergeBattery.Engine.UI;

/// <summary>
/// Shared behaviour of every enemy. Taken from its pool by the wave spawner, placed, given the base as
/// its target; from then on it walks along the depth axis on the fixed step, stops as soon as a collider
/// of <see cref="playerMask"/> lies within <see cref="attackRange"/> and attacks on a cooldown. Units hurt
/// it through <see cref="TakeDamage"/>. When its health runs out the kind plays its death and then calls
/// the death step here: the kill is counted, the rewards are paid, the enemy is hidden and goes back to
/// its pool (in about a third of deaths after two rising reward labels).
/// <para>Overridable, in slot order: the creation step (<see cref="Awake"/>), the fixed-step update,
/// <see cref="MoveToward"/>, <see cref="CalculateMoveDirection"/>, <see cref="TakeDamage"/>,
/// <see cref="Die"/>, <see cref="Attack"/> (abstract) and <see cref="ResetEnemyProperties"/>.</para>
/// </summary>
public abstract class EnemyBase : Behaviour
{
    /// <summary>Share of deaths that show the reward labels.</summary>
    internal const float RewardLabelChance = 0.35f;

    public EnemyType enemyType = EnemyType.E1;
    public int MaxHealth = 100;
    internal float CurrentHealth = 100;
    public int playerMask;
    internal bool isDead;
    internal Transform? currentTarget;
    internal TestPlayer? targetDamageable;
    public float movespeed = 1f;
    public float attackCooldown = 2f;
    public float attackRange = 8f;
    public float damage;
    internal Image? healthBar;
    internal GameObject? healthBarParent;
    internal bool isMoving;
    public float XPValue = 10f;
    public int energyValue = 1;
    internal GameObject? xpText;
    internal GameObject? energyText;
    internal Transform? cachedTransform;
    internal Vector3 moveDirection;
    internal float distanceToTarget;
    internal Vector3 targetPosition;
    internal float moveSpeed;
    internal double nextAttackTime;
    protected Collider?[] attackRangeResults;
    internal float currentSpeed;
    internal Vector3 lastPosition;
    internal float speedSmoothing = 0.1f;
    internal float averageSpeed;
    internal Routine? updateHealthBarCoroutine;
    internal float tempHealth;

    // The labels of a death until the energy label has risen.
    RewardLabel? _xpLabel;
    RewardLabel? _energyLabel;
    Tween? _energyLabelDue;
    Action? _finishRewardLabels;
    string? _xpLine;
    float _xpLineFor;
    string? _energyLine;
    float _energyLineFor;

    /// <summary>The model's white flash on a hit; made when the enemy is built.</summary>
    internal HitFlash? hitFlash;

    protected EnemyBase()
    {
        // Only the count of the reach test matters, so one slot is enough; copies get their own array.
        attackRangeResults = new Collider?[1];
    }

    internal float AttackRange => attackRange;

    /// <summary>The smoothed walking speed, units per second (what shot prediction leads by).</summary>
    internal float GetMoveSpeed() => averageSpeed;

    /// <summary>The direction fixed at spawn; kept while the enemy stands in reach.</summary>
    internal Vector3 GetMoveDirection() => moveDirection;

    /// <summary>Seconds of game time as the fixed step sees them: cooldowns count in whole steps.</summary>
    protected double GameClock => Game.Time.FixedTimeAsDouble;

    /// <summary>Whether the cooldown is over; a cooldown of n steps ends after exactly n steps.</summary>
    protected bool CanAttackNow => Game.Time.FixedTimeReached(nextAttackTime);

    protected static bool IsPlaying
    {
        get
        {
            var level = LevelManager.Instance;
            return level != null && level.isPlaying;
        }
    }

    // ---- creation, activation ----

    protected override void Awake()
    {
        cachedTransform = Transform;
        hitFlash = new HitFlash(GameObject);
        moveSpeed = movespeed * Game.Time.fixedDeltaTime;
        lastPosition = cachedTransform.Position;
        currentSpeed = 0;
        averageSpeed = 0;
    }

    protected override void OnEnable()
    {
        // A pooled enemy is shown at its spawn point: its speed is measured from there, not from where it last stood.
        lastPosition = Transform.Position;
        currentSpeed = 0;
        averageSpeed = 0;
    }

    /// <summary>The disable step: a hidden enemy neither walks nor has a direction.</summary>
    protected override void OnDisable()
    {
        isMoving = false;
        moveDirection = Vector3.Zero;
    }

    // ---- walking and attacking ----

    protected override void FixedUpdate()
    {
        if (!IsPlaying || currentTarget == null) return;
        var t = cachedTransform!;
        var p = t.Position;
        var previous = lastPosition;
        lastPosition = p;
        var dt = Game.Time.fixedDeltaTime;
        var weight = Math.Clamp(speedSmoothing, 0f, 1f);

        if (!IsTargetInReach(p))
        {
            var measured = 0f;
            if (isMoving)
            {
                t.Position = p + moveDirection * moveSpeed;
                // Over the previous step, not the one just made.
                measured = Vector3.Distance(p, previous) / dt;
            }
            currentSpeed = measured;
            averageSpeed += (measured - averageSpeed) * weight;
            return;
        }

        isMoving = false;
        currentSpeed = 0;
        averageSpeed += (0f - averageSpeed) * weight;
        if (CanAttackNow)
        {
            Attack();
            nextAttackTime = GameClock + attackCooldown;
        }
    }

    /// <summary>The reach test: whether a collider of <see cref="playerMask"/> lies within <see cref="attackRange"/> of <paramref name="center"/>.</summary>
    protected bool IsTargetInReach(Vector3 center)
        => Game.Physics.OverlapSphereNonAlloc(center, attackRange, attackRangeResults, playerMask) > 0;

    /// <summary>Makes <paramref name="target"/> (the base) this enemy's target and sets off toward it.</summary>
    internal void SetTarget(GameObject? target)
    {
        if (target == null) return;
        currentTarget = target.transform;
        targetDamageable = target.GetComponent<TestPlayer>();
        MoveToward();
    }

    /// <summary>Takes the target's position now and starts walking; the direction stays fixed from here on.</summary>
    public virtual void MoveToward()
    {
        if (currentTarget == null) return;
        targetPosition = currentTarget.Position;
        distanceToTarget = Vector3.Distance(cachedTransform!.Position, targetPosition);
        CalculateMoveDirection();
        isMoving = true;
    }

    /// <summary>Straight along the depth axis: the depth part of the unit vector toward the target point.</summary>
    protected virtual void CalculateMoveDirection()
    {
        var v = targetPosition - cachedTransform!.Position;
        var length = v.Length();
        var z = length > 0.00001f ? v.Z / length : 0f;
        moveDirection = new Vector3(0, 0, z);
    }

    public abstract void Attack();

    // ---- damage and health bar ----

    /// <summary>Subtracts the amount unchanged; ignored once dead, so the death runs once.</summary>
    public virtual void TakeDamage(float amount)
    {
        if (isDead) return;
        if (healthBarParent != null && !healthBarParent.ActiveSelf) healthBarParent.SetActive(true);
        CurrentHealth -= amount;
        UpdateHealthBar();
        var feedback = HitFeedback.Instance;
        if (feedback != null) feedback.OnHit(this, amount);
        if (CurrentHealth > 0) return;
        isDead = true;
        if (healthBarParent != null) healthBarParent.SetActive(false);
        if (updateHealthBarCoroutine != null) StopRoutine(updateHealthBarCoroutine);
        Die();
    }

    /// <summary>
    /// The bar's update does all its work at once, so it runs here directly rather than as a routine;
    /// the fill moves through the bar's reusable <see cref="BarFill"/>, since hits come every frame in a fight.
    /// </summary>
    internal void UpdateHealthBar()
    {
        if (!GameObject.ActiveInHierarchy || MaxHealth == 0) return;
        tempHealth = CurrentHealth / MaxHealth;
        if (healthBar == null) return;
        if (_healthBarFill == null) _healthBarFill = healthBar.GetComponent<BarFill>();
        if (_healthBarFill != null) _healthBarFill.Animate(tempHealth, 0.2f);
        else healthBar.TweenFillAmount(tempHealth, 0.2f);
    }

    BarFill? _healthBarFill;

    // ---- death ----

    /// <summary>
    /// The death step, which the kinds call when their death animation ends: count the kill (the match
    /// may be won inside this call), pay XP and energy, hide, then back to the pool, at once or after
    /// the reward labels.
    /// </summary>
    protected virtual void Die()
    {
        isMoving = false;
        var waves = WaveManager.Instance;
        if (waves != null) waves.CurrentDestroyedEnemies = waves.CurrentDestroyedEnemies + 1;
        if (IsDestroyed) return;
        var state = MatchState.Instance;
        if (state != null)
        {
            state.XP += XPValue;
            state.Energy += energyValue;
        }
        var feedback = HitFeedback.Instance;
        if (feedback != null) feedback.OnDeath(this);
        GameObject.SetActive(false);
        if (Game.Random.Value < RewardLabelChance) ShowRewardLabels();
        else ReturnToPool();
    }

    void ReturnToPool()
    {
        var pool = EnemyPoolManager.Instance;
        if (pool != null) pool.ReturnEnemy(this);
    }

    void ShowRewardLabels()
    {
        _xpLabel = SpawnLabel(xpText, XPLine(), Ease.InOutSine, null);
        // The energy label follows on real time, so it appears even while the game clock stands still.
        // Made once per enemy and replayed: a death builds no tween.
        if (_energyLabelDue == null || _energyLabelDue.IsDead)
        {
            _energyLabelDue = Game.Tweens.DelayedCall(0.75f, ShowEnergyLabel, realTime: true).SetLink(GameObject).SetAutoKill(false);
        }
        else
        {
            _energyLabelDue.Restart();
        }
    }

    void ShowEnergyLabel()
    {
        _energyLabel = SpawnLabel(energyText, EnergyLine(), Ease.OutCubic, _finishRewardLabels ??= FinishRewardLabels);
        if (_energyLabel == null) FinishRewardLabels();
    }

    void FinishRewardLabels()
    {
        if (_xpLabel != null) CopyPool.Return(_xpLabel.GameObject);
        if (_energyLabel != null) CopyPool.Return(_energyLabel.GameObject);
        _xpLabel = null;
        _energyLabel = null;
        if (!IsDestroyed) ReturnToPool();
    }

    // The label lines of this enemy's rewards, made again only when a reward changes.
    string XPLine() => RewardLine(ref _xpLine, ref _xpLineFor, XPValue);

    string EnergyLine() => RewardLine(ref _energyLine, ref _energyLineFor, energyValue);

    static string RewardLine(ref string? line, ref float madeFor, float amount)
    {
        // A whole number prints the same as a float as it does as an int.
        if (line == null || madeFor != amount) (line, madeFor) = ("+" + amount.ToString(CultureInfo.InvariantCulture) + " <sprite=0>", amount);
        return line;
    }

    /// <summary>
    /// A reward label 2 units above the enemy, under the top of the enemy's hierarchy (so it stays
    /// visible while the enemy is hidden): it rises 2 units over 1 s and fades out in its last quarter.
    /// Labels are parked after use and shown again for the next death.
    /// </summary>
    RewardLabel? SpawnLabel(GameObject? template, string line, Ease riseEase, Action? risen)
    {
        if (template == null) return null;
        var top = Transform;
        while (top.Parent != null) top = top.Parent;
        var at = Transform.Position + new Vector3(0, 2f, 0);
        var copy = CopyPool.Take(template, at, Quaternion.Identity);
        var label = copy.GetComponent<RewardLabel>() ?? copy.AddComponent<RewardLabel>();
        label.Show(ReferenceEquals(top, Transform) ? null : top, at, line, riseEase, risen);
        return label;
    }

    // ---- pooling ----

    /// <summary>Back to the pooled state: no target, full health, standing, bar hidden and full.</summary>
    public virtual void ResetEnemyProperties()
    {
        currentTarget = null;
        targetDamageable = null;
        isMoving = false;
        CurrentHealth = MaxHealth;
        moveDirection = Vector3.Zero;
        nextAttackTime = 0;
        isDead = false;
        hitFlash?.Clear();
        if (healthBarParent != null) healthBarParent.SetActive(false);
        if (healthBar != null)
        {
            // A fill movement of the last hit must not run on into the next life.
            Game.Tweens.Kill(healthBar);
            var fill = healthBar.GetComponent<BarFill>();
            if (fill != null) fill.Set(1f);
            healthBar.FillAmount = 1f;
        }
    }
}
