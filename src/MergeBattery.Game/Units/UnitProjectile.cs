using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace Units;

/// <summary>
/// A shot launched by a unit. It flies under physics and acts only on contact: strike, explode with a
/// fall-off, bounce along the ground with a small blast per bounce, or set the enemy burning. No enemy
/// is damaged twice by one projectile, whatever the mix of hits and blasts.
/// </summary>
public class UnitProjectile : Behaviour
{
    /// <summary>Behaviour on contact; stored as an integer, so unknown values can reach it (they act as <see cref="Direct"/>).</summary>
    public enum ProjectileType
    {
        Direct = 0,
        Blast = 1,
        Bounce = 2,
        Bomb = 3,
        Flamethrower = 4,
        BlastArrow = 5,
    }

    internal const string EnemyTag = "Enemy";
    internal const string GroundTag = "Ground";

    // Projectile Settings
    public float damage;
    public ProjectileType projectileType = ProjectileType.Direct;
    internal AudioClip? explosionSound;

    // Blast Settings
    public float blastRadius;
    public float blastDamageFalloff = 0.5f;
    public int blastLayerMask;
    internal GameObject? blastEffectPrefab;

    // Bounce Settings
    public bool canBounce;
    public int maxBounces;
    public float damageReductionPerBounce;
    public float bounceHeight = 2f;
    public float bounceDuration = 1f;
    public float bounceBlastRadius = 3f;
    internal int currentBounces;
    // Sized for a blast into a crowd: pooled shots keep it from life to life.
    internal List<EnemyBase> hitEnemies = new(64);
    internal bool hasExploded;
    internal Vector3 moveDirection;
    internal Sequence? currentBounceSequence;

    // The hop, made at the first bounce and replayed for every later one, this shot's or a later shot's from the same copy.
    Sequence? _hop;
    Tweener<float>? _hopUp;
    Tweener<float>? _hopDown;
    float _hopHalf;

    // Damage Over Time Settings
    public float dotDamage;
    public float dotDuration;
    public float dotTickRate = 0.5f;
    internal Rigidbody? rb;
    public float torqueMultiplier = 10f;

    /// <summary>The blast query's buffer, one per game: blasts never overlap in time, and it grows when a blast fills it.</summary>
    sealed class Statics
    {
        internal Collider?[] blastResults = new Collider?[128];
        internal bool busy;
    }

    protected override void Awake()
    {
        // A bouncing shot's hop is made with the shot, not at its first bounce in the middle of a fight.
        if (projectileType == ProjectileType.Bounce) MakeHop(bounceDuration / 2f);
    }

    protected override void Start() => StartStep();

    /// <summary>
    /// Readies a copy taken back from the pool for a new flight: the template's current settings (a kind's
    /// latest set-up wins), fresh run-time state, and the start step a new copy would run.
    /// </summary>
    internal void PrepareReuse(UnitProjectile template)
    {
        projectileType = template.projectileType;
        explosionSound = template.explosionSound;
        blastRadius = template.blastRadius;
        blastDamageFalloff = template.blastDamageFalloff;
        blastLayerMask = template.blastLayerMask;
        blastEffectPrefab = template.blastEffectPrefab;
        canBounce = template.canBounce;
        maxBounces = template.maxBounces;
        damageReductionPerBounce = template.damageReductionPerBounce;
        bounceHeight = template.bounceHeight;
        bounceDuration = template.bounceDuration;
        bounceBlastRadius = template.bounceBlastRadius;
        dotDamage = template.dotDamage;
        dotDuration = template.dotDuration;
        dotTickRate = template.dotTickRate;
        torqueMultiplier = template.torqueMultiplier;
        damage = 0;
        currentBounces = 0;
        moveDirection = Vector3.Zero;
        StopHop();
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        StartStep();
    }

    void StartStep()
    {
        hitEnemies.Clear();
        hasExploded = false;
        if (projectileType == ProjectileType.Bomb)
        {
            rb = GetComponent<Rigidbody>();
            if (rb != null)
            {
                var rnd = Game.Random;
                // Each axis spins backwards or not at all, never forwards.
                var spin = new Vector3(NegativeOrZero(rnd), NegativeOrZero(rnd), NegativeOrZero(rnd));
                rb.AddRelativeTorque(spin * torqueMultiplier);
            }
        }
    }

    static float NegativeOrZero(GameRandom rnd) => rnd.Value < 0.5f ? -1f : 0f;

    /// <summary>
    /// Below this a shot has left the field for good: the ground's top is at 0, and a ball that hops off
    /// its far end would otherwise fall for ever, never coming back to its pool.
    /// </summary>
    internal const float LostBelow = -5f;

    protected override void Update()
    {
        if (Transform.Position.Y < LostBelow)
        {
            Remove();
            return;
        }
        if (projectileType == ProjectileType.BlastArrow && moveDirection.LengthSquared() >= 0.00001f * 0.00001f)
        {
            Transform.Rotation = MathEx.LookRotation(moveDirection, Vector3.UnitY);
        }
    }

    /// <summary>Remembers the direction from here to <paramref name="enemy"/> (the arrow keeps facing it).</summary>
    internal void SetTarget(EnemyBase? enemy)
    {
        if (enemy == null) return;
        var offset = enemy.Transform.Position - Transform.Position;
        var length = offset.Length();
        moveDirection = length > 0.00001f ? offset / length : Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasExploded) return;
        if (other.CompareTag(EnemyTag))
        {
            // An arrow strikes an enemy without a sound; it sounds only where it meets the ground.
            if (projectileType != ProjectileType.BlastArrow) PlayContactSound();
            HandleEnemyCollision(other);
        }
        else if (other.CompareTag(GroundTag))
        {
            PlayContactSound();
            HandleGroundCollision();
        }
    }

    /// <summary>The contact sound on the attack player: silent once the match is over, so late shots land quietly.</summary>
    void PlayContactSound()
    {
        if (explosionSound == null) return;
        var audio = AudioManager.instance;
        if (audio == null) return;
        var level = LevelManager.Instance;
        audio.PlayAttackAudio(explosionSound, level != null && !level.isPlaying);
    }

    void HandleEnemyCollision(Collider other)
    {
        var enemy = other.GameObject.GetComponent<EnemyBase>();
        if (enemy == null || hitEnemies.Contains(enemy)) return;
        if (projectileType != ProjectileType.Bounce)
        {
            hitEnemies.Add(enemy);
            enemy.TakeDamage(damage);
        }
        switch (projectileType)
        {
            case ProjectileType.Bounce:
                break;
            case ProjectileType.Flamethrower:
                // The shot sets the enemy burning and flies on.
                Burnzo.ApplyDoTEffect(enemy, dotDamage, dotDuration, dotTickRate);
                break;
            case ProjectileType.Blast:
            case ProjectileType.Bomb:
            case ProjectileType.BlastArrow:
                Explode();
                break;
            default:
                Remove();
                break;
        }
    }

    /// <summary>Removes the projectile: its copy goes back to the pool for the next shot.</summary>
    void Remove() => CopyPool.Return(GameObject);

    void HandleGroundCollision()
    {
        switch (projectileType)
        {
            case ProjectileType.Bounce:
                if (canBounce && currentBounces < maxBounces)
                {
                    // The bounce's blast still uses the damage from before this bounce's reduction.
                    CreateBounceBlastEffect();
                    // The hop sets the height; the fall speed gathered so far would only pull the shot under it.
                    var body = GetComponent<Rigidbody>();
                    if (body != null) body.velocity = new Vector3(body.velocity.X, 0f, body.velocity.Z);
                    PerformBounceAnimation();
                    currentBounces++;
                    damage *= damageReductionPerBounce;
                }
                else
                {
                    Explode();
                }
                break;
            case ProjectileType.Blast:
            case ProjectileType.Bomb:
            case ProjectileType.BlastArrow:
                Explode();
                break;
            default:
                Remove();
                break;
        }
    }

    void Explode()
    {
        if (hasExploded) return;
        hasExploded = true;
        StopHop();
        CreateBlastEffect();
        Remove();
    }

    void CreateBlastEffect()
    {
        var position = Transform.Position;
        if (blastEffectPrefab != null)
        {
            var effect = CopyPool.Take(blastEffectPrefab, position, Quaternion.Identity);
            if (projectileType == ProjectileType.Blast)
            {
                // The mortar's blast lies flat on the ground.
                effect.transform.Rotation = MathEx.Euler(90f, 0f, 0f);
                effect.transform.Position = new Vector3(position.X, 0.2f, position.Z);
            }
        }
        if (Game.Random.Value < 0.3f)
        {
            var shake = AddCamStack.Instance;
            if (shake != null) shake.ShakeCamera(0.2f, 0.2f);
        }
        DamageAround(position, blastRadius);
    }

    void CreateBounceBlastEffect()
    {
        var position = Transform.Position;
        if (blastEffectPrefab != null) CopyPool.Take(blastEffectPrefab, position, Quaternion.Identity);
        DamageAround(position, bounceBlastRadius);
    }

    /// <summary>Damages every enemy not hit yet whose collider reaches into the sphere, less with distance (not clamped).</summary>
    void DamageAround(Vector3 center, float radius)
    {
        var s = ClassWide<Statics>.Of(Game);
        // A blast set off from inside a damage call (none does so today) gets a buffer of its own.
        var nested = s.busy;
        var results = nested ? new Collider?[s.blastResults.Length] : s.blastResults;
        var count = Game.Physics.OverlapSphereNonAlloc(center, radius, results, blastLayerMask);
        while (count == results.Length)
        {
            results = new Collider?[results.Length * 2];
            if (!nested) s.blastResults = results;
            count = Game.Physics.OverlapSphereNonAlloc(center, radius, results, blastLayerMask);
        }
        s.busy = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = results[i];
                if (c == null) continue;
                var enemy = c.GameObject.GetComponent<EnemyBase>();
                if (enemy == null || hitEnemies.Contains(enemy)) continue;
                var d = Vector3.Distance(center, enemy.Transform.Position);
                enemy.TakeDamage(damage * (1f - d / radius * blastDamageFalloff));
                hitEnemies.Add(enemy);
            }
        }
        finally
        {
            s.busy = nested;
            Array.Clear(results, 0, count);
        }
    }

    void PerformBounceAnimation()
    {
        StopHop();
        var y0 = Transform.Position.Y;
        var half = bounceDuration / 2f;
        if (_hop == null || _hop.IsDead || _hopHalf != half) MakeHop(half);
        _hop!.Restart();
        _hopUp!.ChangeEndValue(y0 + bounceHeight);
        _hopDown!.ChangeEndValue(y0);
        currentBounceSequence = _hop;
    }

    /// <summary>Makes the hop, idle: up over <paramref name="half"/> seconds, then down as long; the heights are set per bounce.</summary>
    void MakeHop(float half)
    {
        _hop?.Kill();
        _hopHalf = half;
        _hopUp = Transform.TweenMoveY(0f, half).SetEase(Ease.OutQuad);
        _hopDown = Transform.TweenMoveY(0f, half).SetEase(Ease.InQuad);
        // Tied to this component rather than linked to the object: the pool kills what is linked to a copy it
        // parks, and this hop is meant to outlive that. It still dies with the object.
        _hop = Game.Tweens.Sequence().Append(_hopUp).Append(_hopDown).SetTarget(this).SetAutoKill(false);
        _hop.Stop();
    }

    /// <summary>Stops the hop in progress, if any, and forgets it.</summary>
    void StopHop()
    {
        if (currentBounceSequence == null) return;
        currentBounceSequence.Stop();
        currentBounceSequence = null;
    }

    /// <summary>A shot parked by the pool stops hopping; its next life starts on the ground of its own flight.</summary>
    protected override void OnDisable() => StopHop();
}
