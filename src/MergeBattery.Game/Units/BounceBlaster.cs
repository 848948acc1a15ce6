using MergeBattery.Engine.Tweens;

namespace Units;

/// <summary>
/// The bouncer: squashes down on its spring and fires a bouncing ball as it lets go, then pops back up.
/// Its balls hop along the ground with a small blast at every bounce.
/// </summary>
public class BounceBlaster : UnitBase
{
    // Bounce Settings
    public int maxBounces = 3;
    public float damageReductionPerBounce = 0.5f;
    public float bounceBlastRadius = 2f;
    public UnitProjectile.ProjectileType projectileType = UnitProjectile.ProjectileType.Bounce;
    internal Tween? tempTween;
    internal Transform? canonNozle;

    Sequence? _squash;
    Action? _shoot;

    public override void SetupUnit(UnitSO data, SequenceLevel level)
    {
        base.SetupUnit(data, level);
        // A squash under way belongs to the old look: its shot must not leave from the new one.
        KillSquash();
        canonNozle = _currentVisual != null ? _currentVisual.canonNozle : null;
        // Made with the look, replayed for every shot.
        _shoot ??= Shoot;
        _squash = BuildSquash(canonNozle, _shoot);
        // The template is shared: every ball made from it from now on carries these values.
        if (TryGetProjectileTemplate(out var template))
        {
            template.canBounce = true;
            template.projectileType = projectileType;
            template.maxBounces = maxBounces;
            template.damageReductionPerBounce = damageReductionPerBounce;
            template.bounceBlastRadius = bounceBlastRadius;
            var audio = AudioManager.instance;
            template.explosionSound = audio != null ? audio.canonBallExplosion : null;
        }
    }

    protected override void Fire()
    {
        if (!_canAttack || lockedTarget == null) return;
        _canAttack = false;
        RotateToTarget(lockedTarget.Transform);
        if (trajectory != null) trajectory.target = lockedTarget.Transform;
        Squash();
        Invoke(ResetAttackCall, modifiedFireRate);
    }

    /// <summary>Squashes the barrel, shoots at the bottom of the squash, and springs back.</summary>
    void Squash()
    {
        SquashBarrel(ref _squash, canonNozle, _shoot ??= Shoot);
        tempTween = _squash;
    }

    void Shoot()
    {
        if (trajectory != null) trajectory.Fire(modifiedDamage, lockedTarget);
        var audio = AudioManager.instance;
        if (audio != null) audio.PlaySFXClip(audio.canonBallFire);
    }

    void KillSquash()
    {
        _squash?.Kill();
        _squash = null;
        tempTween = null;
    }
}
