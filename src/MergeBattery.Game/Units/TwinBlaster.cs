using MergeBattery.Engine.Tweens;

namespace Units;

/// <summary>
/// The twin cannon: two barrels, each with its own launcher, the second firing a moment after the first.
/// Its cycle follows the level's own fire interval: fire-rate power-ups do not shorten it.
/// </summary>
public class TwinBlaster : UnitBase
{
    /// <summary>The name the second barrel's firing is scheduled under.</summary>
    protected const string FireSecondaryCall = nameof(FireSecondary);

    // Twin Settings
    internal Trajectory? secondaryTrajectory;
    public float secondaryFireDelay = 0.2f;
    public UnitProjectile.ProjectileType projectileType = UnitProjectile.ProjectileType.Blast;
    internal Transform? canonNozle;
    internal Transform? canonNozle2;
    internal Tween? tempTween;
    internal Tween? tempTween2;

    /// <summary>Game time at which the running step of the firing was due.</summary>
    float _stepDue;

    // Each barrel's squash, made with the look and replayed for every shot.
    Sequence? _squashA;
    Sequence? _squashB;
    Action? _firePrimary;
    Action? _fireSecondaryBarrel;

    /// <summary>Its re-arm waits the level's own interval: fire-rate power-ups do not shorten it.</summary>
    internal override UnitCardStats CardStats()
    {
        var all = base.CardStats();
        return all with { Reload = all.BaseReload };
    }

    public override void SetupUnit(UnitSO data, SequenceLevel level)
    {
        base.SetupUnit(data, level);
        // Set-up makes the unit ready at once: a second barrel still to come belongs to the firing it cancels.
        CancelInvoke(FireSecondaryCall);
        Kill(ref tempTween);
        Kill(ref tempTween2);
        _squashA?.Kill();
        _squashB?.Kill();
        canonNozle = _currentVisual != null ? _currentVisual.canonNozle : null;
        canonNozle2 = _currentVisual != null ? _currentVisual.canonNozle2 : null;
        _squashA = BuildSquash(canonNozle2, _firePrimary ??= FirePrimary);
        _squashB = BuildSquash(canonNozle, _fireSecondaryBarrel ??= FireSecondaryBarrel);
        // The template is shared: every shell made from it from now on carries these values.
        if (TryGetProjectileTemplate(out var template))
        {
            template.canBounce = false;
            template.projectileType = projectileType;
            var audio = AudioManager.instance;
            template.explosionSound = audio != null ? audio.canonBallExplosion : null;
        }
        if (secondaryTrajectory != null) secondaryTrajectory.projectilePrefab = projectile;
    }

    /// <summary>Both launchers take the projectile-speed modifiers: the second barrel's shells fly as fast as the first's.</summary>
    public override void UpdateModifiedStats()
    {
        base.UpdateModifiedStats();
        if (secondaryTrajectory != null) ShortenFlight(secondaryTrajectory);
    }

    protected override void UpdateVisual()
    {
        base.UpdateVisual();
        if (_currentVisual == null) return;
        if (trajectory != null) trajectory.firePoint = _currentVisual.firePoint;
        if (secondaryTrajectory != null) secondaryTrajectory.firePoint = _currentVisual.secondaryFirePoint;
    }

    protected override void Fire()
    {
        if (!_canAttack || lockedTarget == null) return;
        _canAttack = false;
        RotateToTarget(lockedTarget.Transform);
        if (trajectory != null) trajectory.target = lockedTarget.Transform;
        SquashBarrel(ref _squashA, canonNozle2, _firePrimary ??= FirePrimary);
        tempTween2 = _squashA;
        _stepDue = Game.Time.Time;
        InvokeFromDue(FireSecondaryCall, secondaryFireDelay);
    }

    /// <summary>
    /// The second barrel, or, with the target gone, an immediate re-arm. The cycle then ends after the level's own
    /// fire interval, whatever the fire-rate power-ups say.
    /// </summary>
    protected void FireSecondary()
    {
        if (lockedTarget == null)
        {
            ResetAttack();
            return;
        }
        RotateToTarget(lockedTarget.Transform);
        if (secondaryTrajectory != null)
        {
            secondaryTrajectory.target = lockedTarget.Transform;
            SquashBarrel(ref _squashB, canonNozle, _fireSecondaryBarrel ??= FireSecondaryBarrel);
            tempTween = _squashB;
        }
        InvokeFromDue(ResetAttackCall, currentStats != null ? currentStats.fireRate : 0f);
    }

    /// <summary>
    /// Schedules <paramref name="call"/> <paramref name="delay"/> seconds after the running step was due rather than
    /// after the frame that ran it, so the re-arm stays at the second barrel's delay plus the fire interval.
    /// </summary>
    void InvokeFromDue(string call, float delay)
    {
        var now = Game.Time.Time;
        var late = Math.Clamp(now - _stepDue, 0f, MathF.Min(Game.Time.DeltaTime, delay * 0.5f));
        _stepDue = now - late + delay;
        Invoke(call, delay - late);
    }

    /// <summary>Armed again; a target gone from the scene is forgotten (as for every unit).</summary>
    protected override void ResetAttack() => base.ResetAttack();

    void FirePrimary()
    {
        if (trajectory != null) trajectory.Fire(modifiedDamage, lockedTarget);
        PlayFireSound();
    }

    void FireSecondaryBarrel()
    {
        if (secondaryTrajectory != null) secondaryTrajectory.Fire(modifiedDamage, lockedTarget);
        PlayFireSound();
    }

    /// <summary>Unlike the other kinds, this one fires on the attack player: a barrel that goes off after the match is silent.</summary>
    static void PlayFireSound()
    {
        var audio = AudioManager.instance;
        if (audio == null) return;
        var level = LevelManager.Instance;
        audio.PlayAttackAudio(audio.canonBallFire, level != null && !level.isPlaying);
    }

    static void Kill(ref Tween? tween)
    {
        if (tween == null) return;
        tween.Kill();
        tween = null;
    }
}
