using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.Effects;

/// <summary>
/// The flamethrower. It launches nothing: with an enemy in reach it turns its flame on for a fixed time,
/// hurting every enemy in a cone in front of its turret once on entry and then by a burn that lasts a
/// while after the enemy leaves the flame. Burns live in one table per game, keyed by enemy, shared by
/// every flamethrower and by flame shots (<see cref="ApplyDoTEffect"/>).
/// <para>Its damage, reach, cone and timing are its own settings: the level's stats and the power-up
/// modifiers do not touch its attack, so a higher level only changes its look.</para>
/// </summary>
public class Burnzo : UnitBase
{
    /// <summary>The flame's reach and opening that the shipped look is drawn for.</summary>
    internal const float DefaultFlameRange = 5f;
    internal const float DefaultFlameAngle = 45f;

    const string EndAttackCall = nameof(EndAttack);

    // Flamethrower Settings
    internal ParticleEffect? flameParticleSystem;
    internal float initialDamage = 20f;
    public float dotDamage = 10f;
    public float dotDuration = 3f;
    public float dotTickRate = 0.4f;
    internal float attackDuration = 2.5f;
    public float attackCooldown = 1f;
    internal float flameRange = DefaultFlameRange;
    internal float flameAngle = DefaultFlameAngle;

    internal float lastAttackTime;
    internal bool isAttacking;
    // Sized for a crowd in the cone, so a fight does not grow them frame after frame.
    internal List<EnemyBase> currentTargets = new(64);
    internal EnemyBase? currentTarget;

    // The cone's list of the frame being built; swapped with currentTargets so no frame allocates a list.
    List<EnemyBase> _nextTargets = new(64);
    // The same enemies as the two lists, to ask "already burning?" without a walk: a dense crowd in the
    // cone cost a search of the list per enemy, time squared in the crowd.
    HashSet<EnemyBase> _currentSet = new(64, ReferenceEqualityComparer.Instance);
    HashSet<EnemyBase> _nextSet = new(64, ReferenceEqualityComparer.Instance);
    // Every collider in reach, not just ten: grows when a query fills it.
    Collider?[] _flameResults = new Collider?[128];

    /// <summary>The burns of one scene: its table, the entries to drop after a walk, and its clock.</summary>
    internal sealed class Statics
    {
        // Sized for a crowd on fire, so that lighting one more burn in a fight does not grow the table.
        internal readonly Dictionary<EnemyBase, DoTEffect> activeDoTEffects = new(128, ReferenceEqualityComparer.Instance);
        internal readonly List<EnemyBase> removals = new(128);
        /// <summary>Burns dropped from the table, for the next ones to start: a fight lights burns all the time.</summary>
        internal readonly Stack<DoTEffect> spare = new(128);
        public GameTime? clock;

        internal float Now => clock!.Time;
    }

    static Statics Of(Game g)
    {
        // Burns are match state: the next scene starts with none.
        var s = g.Scenes.SceneWide<Statics>();
        s.clock ??= g.Time;
        return s;
    }

    /// <summary>Burns ready for a crowd on fire, made when a flamethrower is set up rather than as the crowd catches fire.</summary>
    static void WarmBurns(Game g)
    {
        var s = Of(g);
        while (s.spare.Count + s.activeDoTEffects.Count < WarmBurnCount) s.spare.Push(new DoTEffect(s, 0f, 0f, 1f));
    }

    const int WarmBurnCount = 128;

    /// <summary>The burning enemies of the loaded scene.</summary>
    internal static IReadOnlyDictionary<EnemyBase, DoTEffect> activeDoTEffects => Of(Game.Current).activeDoTEffects;

    /// <summary>A burn on one enemy. It holds no reference to its enemy: the enemy is its key in the table.</summary>
    public sealed class DoTEffect
    {
        readonly Statics _home;

        public float Damage { get; set; }
        public float TickRate { get; set; }
        internal float endTime;
        internal float nextTickTime;

        /// <summary>A burn starting now; its first tick is due at once.</summary>
        public DoTEffect(float damage, float duration, float tickRate) : this(Of(Game.Current), damage, duration, tickRate) { }

        internal DoTEffect(Statics home, float damage, float duration, float tickRate)
        {
            _home = home;
            Begin(damage, duration, tickRate);
        }

        /// <summary>Starts the burn afresh: a spare one reused is as a new one.</summary>
        internal void Begin(float damage, float duration, float tickRate)
        {
            Damage = damage;
            TickRate = tickRate;
            endTime = _home.Now + duration;
            nextTickTime = _home.Now;
        }

        internal bool IsExpired => _home.Now >= endTime;

        /// <summary>Makes the burn last at least <paramref name="duration"/> from now; never shortens it.</summary>
        internal void ExtendDuration(float duration) => endTime = MathF.Max(endTime, _home.Now + duration);

        /// <summary>Deals one tick when it is due. Ticks are spaced by the burn's own clock, so however many flamethrowers walk the table, a burn ticks at most once per <see cref="TickRate"/>.</summary>
        public void Update()
        {
            var level = LevelManager.Instance;
            if (level == null || !level.isPlaying) return;
            var now = _home.Now;
            if (now < nextTickTime) return;
            if (TryGetEnemy(out var enemy)) enemy.TakeDamage(Damage);
            nextTickTime = now + TickRate;
        }

        bool TryGetEnemy([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out EnemyBase? enemy)
        {
            foreach (var pair in _home.activeDoTEffects)
            {
                if (ReferenceEquals(pair.Value, this))
                {
                    enemy = pair.Key;
                    return true;
                }
            }
            enemy = null;
            return false;
        }
    }

    /// <summary>
    /// Starts a burn on <paramref name="enemy"/>, or renews its burn: a stronger damage takes over together
    /// with its tick rate, and the burn lasts at least <paramref name="duration"/> from now.
    /// </summary>
    public static void ApplyDoTEffect(EnemyBase? enemy, float damage, float duration, float tickRate)
    {
        if (enemy == null || enemy.isDead) return;
        var s = Of(enemy.Game);
        if (s.activeDoTEffects.TryGetValue(enemy, out var burn))
        {
            // The tick rate only ever changes together with a stronger damage.
            if (damage > burn.Damage)
            {
                burn.Damage = damage;
                burn.TickRate = tickRate;
            }
            burn.ExtendDuration(duration);
            return;
        }
        if (s.spare.TryPop(out var spare)) spare.Begin(damage, duration, tickRate);
        else spare = new DoTEffect(s, damage, duration, tickRate);
        s.activeDoTEffects[enemy] = spare;
    }

    /// <summary>
    /// Its flame's own numbers, which neither the level nor a power-up changes: the hit on entering the flame, a
    /// new flame every attack's length (or cooldown, when longer), and the flame's reach.
    /// </summary>
    internal override UnitCardStats CardStats()
    {
        var cycle = MathF.Max(attackDuration, attackCooldown);
        return new UnitCardStats(initialDamage, initialDamage, cycle, cycle, flameRange, flameRange);
    }

    public override void SetupUnit(UnitSO data, SequenceLevel level)
    {
        base.SetupUnit(data, level);
        WarmBurns(Game);
        var flame = _currentVisual != null ? _currentVisual.flameParticleSystem : null;
        flameParticleSystem = flame != null ? flame.GetComponent<ParticleEffect>() : null;
        if (flameParticleSystem != null) flameParticleSystem.Stop(true, true);
    }

    /// <summary>Burns first (they tick even while the unit is dragged), then the base's targeting, then the flame.</summary>
    protected override void Update()
    {
        var level = LevelManager.Instance;
        if (level == null || !level.isPlaying) return;
        DOTEffectUpdate();
        base.Update();
        if (isDragging) return;
        if (Game.Time.Time >= lastAttackTime + attackCooldown && !isAttacking) TryAttack();
        if (isAttacking) UpdateCurrentTargets();
    }

    /// <summary>The flamethrower launches nothing.</summary>
    protected override void Fire() { }

    /// <summary>Walks the whole table once: ticks what is due, and drops ended burns and burns on enemies that are gone, after the walk.</summary>
    void DOTEffectUpdate()
    {
        var s = Of(Game);
        var now = s.Now;
        var removals = s.removals;
        foreach (var pair in s.activeDoTEffects)
        {
            var enemy = pair.Key;
            if (enemy == null || enemy.isDead || !enemy.GameObject.ActiveInHierarchy)
            {
                removals.Add(enemy!);
                continue;
            }
            var burn = pair.Value;
            burn.Update();
            // A tick due in the frame the burn ends has just been dealt.
            if (now >= burn.endTime) removals.Add(enemy);
        }
        for (var i = 0; i < removals.Count; i++)
        {
            if (s.activeDoTEffects.Remove(removals[i], out var ended)) s.spare.Push(ended);
        }
        removals.Clear();
    }

    void TryAttack()
    {
        var target = FindTargetInRange();
        if (target == null) return;
        currentTarget = target;
        StartAttack(target);
    }

    /// <summary>The living enemy in reach whose position is nearest (the first found wins a tie).</summary>
    EnemyBase? FindTargetInRange()
    {
        var center = Transform.Position;
        var count = QueryFlameRange(center);
        EnemyBase? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var enemy = LiveEnemyOf(_flameResults[i]);
            if (enemy == null) continue;
            var d = Vector3.Distance(center, enemy.Transform.Position);
            if (d < bestDistance)
            {
                best = enemy;
                bestDistance = d;
            }
        }
        Array.Clear(_flameResults, 0, count);
        return best;
    }

    void StartAttack(EnemyBase target)
    {
        if (isAttacking) return;
        isAttacking = true;
        lastAttackTime = Game.Time.Time;
        RotateToTarget(target.Transform);
        if (flameParticleSystem != null) PlayWithChildren(flameParticleSystem);
        // Never cancelled: a pending end from an earlier attack ends whichever attack is running then.
        Invoke(EndAttackCall, attackDuration);
    }

    void EndAttack()
    {
        isAttacking = false;
        currentTargets.Clear();
        _currentSet.Clear();
        currentTarget = null;
        if (flameParticleSystem != null) flameParticleSystem.Stop(true, true);
    }

    /// <summary>Ends the attack when its enemy is lost, else hurts what the cone holds: once on entry, and a renewed burn every frame inside.</summary>
    void UpdateCurrentTargets()
    {
        var center = Transform.Position;
        if (currentTarget != null)
        {
            if (currentTarget.isDead || !currentTarget.GameObject.ActiveInHierarchy
                || Vector3.Distance(center, currentTarget.Transform.Position) > flameRange)
            {
                EndAttack();
                return;
            }
            KeepFacing(currentTarget.Transform);
        }

        var count = QueryFlameRange(center);
        var inCone = _nextTargets;
        inCone.Clear();
        var inConeSet = _nextSet;
        inConeSet.Clear();
        var platform = _currentVisual != null ? _currentVisual.rotatingPlatform : null;
        // The cone follows the turret; a look without one burns nothing.
        if (platform != null)
        {
            var forward = platform.Forward;
            var halfAngle = flameAngle / 2f;
            for (var i = 0; i < count; i++)
            {
                var enemy = LiveEnemyOf(_flameResults[i]);
                if (enemy == null) continue;
                if (Angle(Direction(center, enemy.Transform.Position), forward) > halfAngle) continue;
                inCone.Add(enemy);
                inConeSet.Add(enemy);
                if (!_currentSet.Contains(enemy)) enemy.TakeDamage(initialDamage);
                ApplyDoTEffect(enemy, dotDamage, dotDuration, dotTickRate);
            }
        }
        Array.Clear(_flameResults, 0, count);
        _nextTargets = currentTargets;
        currentTargets = inCone;
        _nextSet = _currentSet;
        _currentSet = inConeSet;
    }

    /// <summary>
    /// Keeps the turret on the attack's enemy without a tween per frame: the turn that opened the attack
    /// runs its course, then the turret follows the enemy directly.
    /// </summary>
    void KeepFacing(Transform target)
    {
        var platform = _currentVisual != null ? _currentVisual.rotatingPlatform : null;
        if (platform == null || Game.Tweens.IsTweening(platform)) return;
        var offset = target.Position - platform.Position;
        offset.Y = 0;
        if (offset.LengthSquared() < 1e-10f) return;
        platform.Rotation = MathEx.LookRotation(offset, Vector3.UnitY);
    }

    int QueryFlameRange(Vector3 center)
    {
        var count = Game.Physics.OverlapSphereNonAlloc(center, flameRange, _flameResults, enemyLayer);
        while (count == _flameResults.Length)
        {
            _flameResults = new Collider?[_flameResults.Length * 2];
            count = Game.Physics.OverlapSphereNonAlloc(center, flameRange, _flameResults, enemyLayer);
        }
        return count;
    }

    static EnemyBase? LiveEnemyOf(Collider? c)
    {
        if (c == null) return null;
        var enemy = c.GameObject.GetComponent<EnemyBase>();
        if (enemy == null || enemy.isDead || !enemy.GameObject.ActiveInHierarchy) return null;
        return enemy;
    }

    /// <summary>Unit vector from <paramref name="from"/> to <paramref name="to"/>; zero when they (nearly) coincide.</summary>
    static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var offset = to - from;
        var length = offset.Length();
        return length > 0.00001f ? offset / length : Vector3.Zero;
    }

    /// <summary>Angle in degrees between two vectors; 0 when either is (nearly) zero.</summary>
    static float Angle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        var cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * MathEx.Rad2Deg;
    }

    /// <summary>Starts the effect and the effects under it, as stopping it stops them.</summary>
    static void PlayWithChildren(ParticleEffect effect)
    {
        effect.Play();
        var t = effect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<ParticleEffect>();
            if (child != null) PlayWithChildren(child);
        }
    }
}
