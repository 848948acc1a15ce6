using System.Numerics;
using MergeBattery.Engine.Tweens;
using PowerUpSystem;
using Units;
using StatType = PowerUpSystem.PowerUpSO.StatType;

/// <summary>
/// Shared behaviour of every player unit: binds it to a definition and level, builds the level's look,
/// keeps its stats after power-ups, finds the nearest living enemy in range, turns to it and fires
/// through its trajectory on a cooldown.
/// <para>Overridable, in this order: <see cref="SetupUnit"/>, <see cref="UpdateModifiedStats"/>,
/// <see cref="UpdateVisual"/>, the per-frame step (<see cref="Update"/>), <see cref="Fire"/>, <see cref="ResetAttack"/>.</para>
/// </summary>
public abstract class UnitBase : Behaviour
{
    /// <summary>The name the end of a cooldown is scheduled under; kinds schedule and cancel it the same way.</summary>
    protected const string ResetAttackCall = nameof(ResetAttack);

    internal UnitSO? unitDataSO;
    internal SequenceLevel currentLevel;
    public UnitData? currentStats;
    internal Transform? visualParent;
    protected VisualReferenceUpdate? _currentVisual;

    // Attacking
    public GameObject? projectile;
    internal Trajectory? trajectory;
    internal int enemyLayer;
    internal WorldText? levelText;
    internal GameObject? spawnParticle;
    internal GameObject? upgradeParticle;

    protected Collider?[] _results = Array.Empty<Collider?>();
    protected bool _canAttack = true;
    internal EnemyBase? lockedTarget;
    internal bool isDragging;
    internal float modifiedDamage;
    internal float modifiedFireRate;
    internal float modifiedRange;
    internal float modifiedProjectileSpeed = 1f;
    internal bool isAnimating;

    // The platform's turns, made with the look and replayed for every shot (turns may overlap).
    TweenPool<Tweener<Quaternion>>? _turns;
    Transform? _turnsPlatform;

    internal UnitSO? UnitDataSO => unitDataSO;
    internal UnitSequenceType SequenceType => unitDataSO?.unitType ?? UnitSequenceType.S1;
    internal SequenceLevel CurrentLevel => currentLevel;
    internal int CurrentStatsCount => unitDataSO?.currentStats.Count ?? 0;
    internal VisualReferenceUpdate? CurrentVisual => _currentVisual;

    /// <summary>True while the unit is armed: the cooldown of its last shot is over.</summary>
    internal bool CanAttack => _canAttack;

    protected override void Awake()
    {
        _results = new Collider?[10];
        _canAttack = true;
    }

    public virtual void SetupUnit(UnitSO data, SequenceLevel level)
    {
        unitDataSO = data;
        currentLevel = level;
        currentStats = null;
        foreach (var record in data.currentStats)
        {
            if (record.level == level)
            {
                currentStats = record;
                break;
            }
        }
        lockedTarget = null;
        _canAttack = true;
        if (trajectory != null) trajectory.projectilePrefab = projectile;
        CancelInvoke(ResetAttackCall);
        UpdateVisual();
        UpdateModifiedStats();
        if (UnitManager.Instance != null) UnitManager.Instance.RegisterUnit(this);
    }

    internal void UpgradeLevel(int newLevel)
    {
        if (unitDataSO == null) return;
        SetupUnit(unitDataSO, (SequenceLevel)newLevel);
    }

    /// <summary>The level's stats after the power-ups, cached until the next recomputation.</summary>
    public virtual void UpdateModifiedStats()
    {
        var stats = currentStats;
        var powerUps = PowerUpManager.Instance;
        modifiedDamage = powerUps.GetModifiedValue(stats?.damage ?? 0, StatType.Damage, this);
        modifiedFireRate = powerUps.GetModifiedValue(stats?.fireRate ?? 0, StatType.FireRate, this);
        modifiedRange = powerUps.GetModifiedValue(stats?.range ?? 0, StatType.Range, this);
        modifiedProjectileSpeed = powerUps.GetModifiedValue(1f, StatType.ProjectileSpeed, this);
        if (trajectory != null) ShortenFlight(trajectory);
    }

    /// <summary>What the unit card shows: the stats after the power-ups, and the level's own.</summary>
    internal virtual UnitCardStats CardStats()
    {
        var stats = currentStats;
        return new UnitCardStats(modifiedDamage, stats?.damage ?? 0, modifiedFireRate, stats?.fireRate ?? 0, modifiedRange, stats?.range ?? 0);
    }

    /// <summary>A speed-up shortens the launcher's current flight each time it is applied, never below half a second.</summary>
    protected void ShortenFlight(Trajectory launcher) =>
        launcher.timeToTarget = MathF.Max(launcher.timeToTarget - (modifiedProjectileSpeed - 1f), 0.5f);

    protected virtual void UpdateVisual()
    {
        if (_currentVisual != null) Destroy(_currentVisual.GameObject);
        _currentVisual = null;
        var look = currentStats?.visualReference;
        if (look == null || visualParent == null) return;
        var copy = Instantiate(look, visualParent);
        _currentVisual = copy.GetComponent<VisualReferenceUpdate>();
        if (_currentVisual != null)
        {
            copy.transform.LocalScale = _currentVisual.visualScale;
            copy.transform.LocalPosition = _currentVisual.visualOffset;
            if (trajectory != null) trajectory.firePoint = _currentVisual.firePoint;
            // Two: a twin's second turn starts while its first still runs.
            if (_currentVisual.rotatingPlatform != null) Turns(_currentVisual.rotatingPlatform).Warm(2);
        }
        if (levelText != null) levelText.text = LevelLabel(currentLevel);
    }

    /// <summary>"Max" at the third level, otherwise "Lv." and the level number.</summary>
    internal static string LevelLabel(SequenceLevel level) => level == SequenceLevel.Level3 ? "Max" : "Lv." + ((int)level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The targeting and firing cycle: searches only with no target and a finished cooldown, and keeps a target while it lives.</summary>
    protected override void Update()
    {
        var level = LevelManager.Instance;
        if (level != null && !level.isPlaying) return;
        if (isDragging) return;
        if (lockedTarget == null && _canAttack) AcquireClosestTarget();
        if (lockedTarget == null) return;
        if (lockedTarget.isDead || !lockedTarget.GameObject.ActiveInHierarchy)
        {
            lockedTarget = null;
            return;
        }
        if (_canAttack) Fire();
    }

    /// <summary>Locks the nearest living enemy within range (the first reported wins a tie), or none.</summary>
    internal void AcquireClosestTarget()
    {
        var center = Transform.Position;
        var count = Game.Physics.OverlapSphereNonAlloc(center, modifiedRange, _results, enemyLayer);
        EnemyBase? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var c = _results[i];
            if (c == null) continue;
            var enemy = c.GameObject.GetComponent<EnemyBase>();
            if (enemy == null || enemy.isDead) continue;
            var d = Vector3.Distance(center, enemy.Transform.Position);
            if (d < bestDistance)
            {
                best = enemy;
                bestDistance = d;
            }
        }
        lockedTarget = best;
    }

    protected virtual void Fire()
    {
        if (!_canAttack || lockedTarget == null) return;
        RotateToTarget(lockedTarget.Transform);
        if (trajectory != null)
        {
            trajectory.target = lockedTarget.Transform;
            trajectory.Fire(modifiedDamage, lockedTarget);
        }
        _canAttack = false;
        Invoke(ResetAttackCall, modifiedFireRate);
    }

    protected virtual void ResetAttack()
    {
        _canAttack = true;
        if (lockedTarget == null || !lockedTarget.GameObject.ActiveInHierarchy) lockedTarget = null;
    }

    /// <summary>Turns the look's platform upright toward the target over a quarter second; looks without one do not turn.</summary>
    protected void RotateToTarget(Transform target)
    {
        var platform = _currentVisual != null ? _currentVisual.rotatingPlatform : null;
        if (platform == null) return;
        var offset = target.Position - platform.Position;
        offset.Y = 0;
        if (offset.LengthSquared() < 1e-10f) return;
        Turns(platform).Play().ChangeEndValue(MathEx.LookRotation(offset, Vector3.UnitY));
    }

    /// <summary>The turns of <paramref name="platform"/>; a new look's platform gets its own (the old ones die with the old look).</summary>
    TweenPool<Tweener<Quaternion>> Turns(Transform platform)
    {
        if (_turns == null || !ReferenceEquals(_turnsPlatform, platform))
        {
            _turnsPlatform = platform;
            _turns = NewTurns(platform);
        }
        return _turns;
    }

    // Apart, so that the closure is made only with the pool, not on every turn.
    static TweenPool<Tweener<Quaternion>> NewTurns(Transform platform)
        => new(() => platform.TweenRotate(Quaternion.Identity, 0.25f).SetEase(Ease.InOutSine));

    /// <summary>How long a barrel's squash takes, and its spring back after the shot.</summary>
    protected const float BarrelSquashTime = 0.2f;

    /// <summary>
    /// The squash of <paramref name="barrel"/>, made once per look and replayed by <see cref="SquashBarrel"/> for every
    /// shot: it squashes over <see cref="BarrelSquashTime"/>, calls <paramref name="shoot"/> at the bottom of the squash
    /// and springs back. With no barrel the shot keeps its moment all the same. Made idle.
    /// </summary>
    protected Sequence BuildSquash(Transform? barrel, Action shoot)
    {
        var seq = Game.Tweens.Sequence();
        if (barrel != null) seq.Append(barrel.TweenScaleZ(0.75f, BarrelSquashTime).SetEase(Ease.InBack));
        else seq.AppendInterval(BarrelSquashTime);
        seq.AppendCallback(shoot);
        // The spring back is kept with the squash, so the barrel's next squash stops it rather than fighting it.
        if (barrel != null) seq.Append(barrel.TweenScaleZ(1f, BarrelSquashTime).SetEase(Ease.OutBack));
        seq.SetLink(GameObject).SetAutoKill(false).Stop();
        return seq;
    }

    /// <summary>
    /// Squashes <paramref name="barrel"/> from its rest scale through <paramref name="squash"/> (made by
    /// <see cref="BuildSquash"/> for that barrel; remade with <paramref name="shoot"/> if something killed it),
    /// cutting short a squash under way.
    /// </summary>
    protected void SquashBarrel(ref Sequence? squash, Transform? barrel, Action shoot)
    {
        if (squash == null || squash.IsDead) squash = BuildSquash(barrel, shoot);
        if (barrel != null) barrel.LocalScale = Vector3.One;
        squash.Restart();
    }

    /// <summary>The projectile template's settings, which a kind writes its own values into at set-up.</summary>
    protected bool TryGetProjectileTemplate([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out UnitProjectile? template)
    {
        template = projectile != null ? projectile.GetComponent<UnitProjectile>() : null;
        return template != null;
    }

    protected override void OnDestroy()
    {
        // Losing any unit of a definition drops that definition's own power-ups for all its units. With no
        // manager left (the scene going away) there is nothing to drop.
        if (unitDataSO != null && PowerUpManager.TryGetInstance(out var powerUps)) powerUps.RemoveUnitTypeModifiers(unitDataSO);
        if (UnitManager.Instance != null) UnitManager.Instance.UnregisterUnit(this);
    }
}
