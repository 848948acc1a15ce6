using System.Numerics;
using MergeBattery.Engine.Tweens;
using Units;

/// <summary>
/// The roller: opens the clamps that hold its explosive charge, drops it (the shot leaves as it falls away),
/// and lowers a fresh charge into the clamps from above. It never turns toward its target.
/// </summary>
public class RollBlaster : UnitBase
{
    /// <summary>Length of each step of the loading animation.</summary>
    const float Step = 0.125f;

    public UnitProjectile.ProjectileType projectileType = UnitProjectile.ProjectileType.Blast;
    internal Transform? tnt_Transform;
    internal Transform? tnt_Hook1;
    internal Transform? tnt_Hook2;
    internal Transform? tnt_Hook3;
    internal Transform? tnt_Hook4;
    internal Vector3 initialPosition;
    public float moveFactor = 10f;
    internal Vector3 rotation1 = new(0, -15, 0);
    internal Vector3 rotation2 = new(0, 15, 0);

    /// <summary>The loading, made with the look and replayed for every shot (a quick enough re-arm overlaps two).</summary>
    TweenPool<Sequence>? _loadings;
    /// <summary>What the loadings were made for: a change of any makes them anew.</summary>
    (Vector3 rest, float drop, Vector3 open1, Vector3 open2) _loadingsFor;
    Action? _releaseCharge;

    public override void SetupUnit(UnitSO data, SequenceLevel level)
    {
        base.SetupUnit(data, level);
        // A loading under way belongs to the old look: its shot must not leave from the new one.
        KillLoading();
        var v = _currentVisual;
        tnt_Transform = v != null ? v.tnt_Transform : null;
        tnt_Hook1 = v != null ? v.tnt_Hook1 : null;
        tnt_Hook2 = v != null ? v.tnt_Hook2 : null;
        tnt_Hook3 = v != null ? v.tnt_Hook3 : null;
        tnt_Hook4 = v != null ? v.tnt_Hook4 : null;
        if (tnt_Transform != null) initialPosition = tnt_Transform.LocalPosition;
        Loadings().Warm(1);
        // The template is shared: every charge made from it from now on carries these values.
        if (TryGetProjectileTemplate(out var template))
        {
            template.canBounce = false;
            template.projectileType = projectileType;
            var audio = AudioManager.instance;
            template.explosionSound = audio != null ? audio.tntExplosion : null;
        }
    }

    protected override void Fire()
    {
        if (!_canAttack || lockedTarget == null) return;
        _canAttack = false;
        // No turn: the charge drops straight down the chute.
        if (trajectory != null)
        {
            trajectory.target = lockedTarget.Transform;
            PlayLoading();
        }
        Invoke(ResetAttackCall, modifiedFireRate);
    }

    /// <summary>
    /// Clamps open, the charge drops by <see cref="moveFactor"/> and the shot leaves at 0.25 s; a new charge grows
    /// in above and settles into the closing clamps by 0.5 s.
    /// </summary>
    void PlayLoading() => Loadings().Play();

    TweenPool<Sequence> Loadings()
    {
        var made = (initialPosition, moveFactor, rotation1, rotation2);
        if (_loadings == null || made != _loadingsFor)
        {
            _loadings?.Kill();
            _loadingsFor = made;
            _loadings = new TweenPool<Sequence>(BuildLoading);
        }
        return _loadings;
    }

    Sequence BuildLoading()
    {
        var seq = Game.Tweens.Sequence();
        Clamp(seq, 0, tnt_Hook1, MathEx.Euler(rotation1));
        Clamp(seq, 0, tnt_Hook2, MathEx.Euler(rotation2));
        Clamp(seq, 0, tnt_Hook3, MathEx.Euler(rotation1));
        Clamp(seq, 0, tnt_Hook4, MathEx.Euler(rotation2));
        var tnt = tnt_Transform;
        if (tnt != null) seq.Insert(Step, tnt.TweenLocalMoveY(initialPosition.Y - moveFactor, Step).SetEase(Ease.Flash));
        // The shot leaves as the drop ends, before the new charge starts to grow.
        seq.InsertCallback(2 * Step, _releaseCharge ??= ReleaseCharge);
        if (tnt != null)
        {
            seq.Insert(2 * Step, tnt.TweenScale(Vector3.One, Step).SetEase(Ease.OutBack));
            seq.Insert(3 * Step, tnt.TweenLocalMoveY(initialPosition.Y, Step).SetEase(Ease.Flash));
        }
        Clamp(seq, 3 * Step, tnt_Hook1, Quaternion.Identity);
        Clamp(seq, 3 * Step, tnt_Hook2, Quaternion.Identity);
        Clamp(seq, 3 * Step, tnt_Hook3, Quaternion.Identity);
        Clamp(seq, 3 * Step, tnt_Hook4, Quaternion.Identity);
        return seq.SetLink(GameObject);
    }

    static void Clamp(Sequence seq, float at, Transform? hook, Quaternion pose)
    {
        if (hook != null) seq.Insert(at, hook.TweenLocalRotate(pose, Step).SetEase(Ease.Flash));
    }

    void ReleaseCharge()
    {
        var audio = AudioManager.instance;
        if (audio != null) audio.PlaySFXClip(audio.tntFire);
        if (trajectory != null) trajectory.Fire(modifiedDamage, lockedTarget);
        if (tnt_Transform == null) return;
        // The next charge appears, shrunk, above the clamps.
        tnt_Transform.LocalScale = Vector3.Zero;
        tnt_Transform.LocalPosition = new Vector3(initialPosition.X, initialPosition.Y + moveFactor, initialPosition.Z);
    }

    void KillLoading()
    {
        _loadings?.Kill();
        _loadings = null;
    }
}
