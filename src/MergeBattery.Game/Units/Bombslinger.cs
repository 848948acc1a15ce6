using System.Numerics;
using MergeBattery.Engine.Tweens;
using Units;

/// <summary>
/// The slinger: fires a burst of slightly spread blast bolts, its rail recoiling at each one, and cools down
/// once the burst is over. A burst that is running blocks the next one.
/// </summary>
public class Bombslinger : UnitBase
{
    /// <summary>The name the next shot of a burst is scheduled under.</summary>
    protected const string FireNextBurstCall = nameof(FireNextBurst);

    // Burst Fire Settings
    public int burstCount = 3;
    public float burstDelay = 0.1f;
    internal float spreadAngle = 3f;
    public UnitProjectile.ProjectileType projectileType = UnitProjectile.ProjectileType.BlastArrow;

    // Blast Settings
    public float blastRadius = 3f;
    public float blastDamageFalloff = 0.5f;
    internal GameObject? blastEffectPrefab;

    internal Transform? canonNozle;
    internal int currentBurstCount;
    internal bool isBursting;
    public Sequence? currentAnimation;

    /// <summary>Game time at which the running step of the burst was due.</summary>
    float _stepDue;

    /// <summary>The rail's kick, made with the look and replayed for every shot; <see cref="currentAnimation"/> while it runs.</summary>
    Sequence? _recoil;

    public override void SetupUnit(UnitSO data, SequenceLevel level)
    {
        base.SetupUnit(data, level);
        // Set-up makes the unit ready at once: a burst under way (a merge mid-burst) ends here with the old look,
        // so its remaining shots and its re-arm cannot run on into the next burst.
        CancelInvoke(FireNextBurstCall);
        isBursting = false;
        currentBurstCount = 0;
        KillRecoil();
        _recoil?.Kill();
        _recoil = null;

        canonNozle = _currentVisual != null ? _currentVisual.canonNozle : null;
        if (canonNozle != null) _recoil = BuildRecoil(canonNozle);
        // The template is shared: every bolt made from it from now on carries these values.
        if (TryGetProjectileTemplate(out var template))
        {
            template.canBounce = false;
            template.projectileType = projectileType;
            template.blastRadius = blastRadius;
            template.blastDamageFalloff = blastDamageFalloff;
            template.blastEffectPrefab = blastEffectPrefab;
            var audio = AudioManager.instance;
            template.explosionSound = audio != null ? audio.bombExplosion : null;
        }
        if (trajectory != null) trajectory.randomSpreadAngle = spreadAngle;
    }

    protected override void Fire()
    {
        if (!_canAttack || lockedTarget == null || isBursting) return;
        _canAttack = false;
        isBursting = true;
        currentBurstCount = 0;
        RotateToTarget(lockedTarget.Transform);
        // Without a launcher the burst never starts and the unit stays bursting: it does not fire again.
        if (trajectory == null) return;
        // Aimed once per burst: every shot of it goes where the first one did.
        trajectory.target = lockedTarget.Transform;
        _stepDue = Game.Time.Time;
        FireNextBurst();
    }

    /// <summary>One shot of the burst and the next one scheduled, or, with the burst complete, the cooldown.</summary>
    protected void FireNextBurst()
    {
        if (currentBurstCount < burstCount)
        {
            // A target lost since the burst began makes this shot launch nothing; the burst keeps its timing.
            if (trajectory != null) trajectory.Fire(modifiedDamage, lockedTarget);
            var audio = AudioManager.instance;
            if (audio != null) audio.PlaySFXClip(audio.bombFire);
            Recoil();
            currentBurstCount++;
            InvokeFromDue(FireNextBurstCall, burstDelay);
            return;
        }
        isBursting = false;
        InvokeFromDue(ResetAttackCall, modifiedFireRate);
    }

    /// <summary>
    /// Schedules <paramref name="call"/> <paramref name="delay"/> seconds after the running step was due rather than
    /// after the frame that ran it, so the frames' rounding does not pile up over a burst: its shots stay at
    /// 0, 0.1 and 0.2 s and its end at 0.3 s, each within a frame.
    /// </summary>
    void InvokeFromDue(string call, float delay)
    {
        var now = Game.Time.Time;
        var late = Math.Clamp(now - _stepDue, 0f, MathF.Min(Game.Time.DeltaTime, delay * 0.5f));
        _stepDue = now - late + delay;
        Invoke(call, delay - late);
    }

    /// <summary>Kicks the rail back along its length and springs it out again, restarting a kick under way.</summary>
    void Recoil()
    {
        if (canonNozle == null) return;
        KillRecoil();
        if (_recoil == null || _recoil.IsDead) _recoil = BuildRecoil(canonNozle);
        canonNozle.LocalScale = Vector3.One;
        _recoil.Restart();
        currentAnimation = _recoil;
    }

    Sequence BuildRecoil(Transform rail)
    {
        var seq = Game.Tweens.Sequence()
            .Append(rail.TweenScaleZ(0.75f, 0.1f).SetEase(Ease.InBack))
            .Append(rail.TweenScaleZ(1f, 0.1f).SetEase(Ease.OutBack))
            .SetLink(GameObject).SetAutoKill(false);
        seq.Stop();
        return seq;
    }

    /// <summary>Stops the running kick where it is; the reusable one waits for the next shot.</summary>
    void KillRecoil()
    {
        if (currentAnimation == null) return;
        currentAnimation.Stop();
        currentAnimation = null;
    }

    protected override void OnDisable()
    {
        KillRecoil();
        base.OnDisable();
    }
}
