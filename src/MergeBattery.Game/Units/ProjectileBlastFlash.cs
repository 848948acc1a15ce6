using System.Numerics;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Units;

/// <summary>
/// Drives a blast's flash and shock ring, and parks the spent blast: its particle effect switches the
/// object off when the burst is over, and the pool shows it again for a later blast.
/// </summary>
public sealed class ProjectileBlastFlash : Behaviour
{
    internal Transform? flash;
    internal Transform? ring;
    internal float flashSize = 2f;
    internal float ringSize = 4f;
    internal float flashDuration = 0.18f;
    internal float ringDuration = 0.35f;

    Vector3 _flashRest;
    Vector3 _ringRest;
    // Each part's growth, made at the first blast and replayed by every later blast of this copy.
    Tweener<Vector3>? _flashGrow;
    Tweener<Vector3>? _ringGrow;

    protected override void Awake()
    {
        if (flash != null) _flashRest = flash.LocalScale;
        if (ring != null) _ringRest = ring.LocalScale;
    }

    protected override void OnEnable()
    {
        // A reused blast shows every part again: the flash, the ring and smoke switched themselves off last time.
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
        Grow(ref _flashGrow, flash, _flashRest, flashSize, flashDuration);
        Grow(ref _ringGrow, ring, _ringRest, ringSize, ringDuration);
    }

    static void Grow(ref Tweener<Vector3>? grow, Transform? part, Vector3 full, float size, float duration)
    {
        if (part == null) return;
        part.LocalScale = new Vector3(full.X * 0.2f, full.Y, full.Z * 0.2f);
        // Widen in the part's own plane, then vanish: the flat axis keeps its thickness.
        var end = new Vector3(full.X * size, full.Y, full.Z * size);
        if (grow == null || grow.IsDead || grow.Duration != duration || !ReferenceEquals(grow.Target, part))
        {
            grow?.Kill();
            grow = NewGrow(part, end, duration);
            return;
        }
        grow.Restart();
        grow.ChangeEndValue(end);
    }

    // Apart, so that the closure is made only with the tween, not on every blast.
    static Tweener<Vector3> NewGrow(Transform part, Vector3 end, float duration)
        => part.TweenScale(end, duration).SetEase(Ease.OutQuad).SetAutoKill(false).OnComplete(() => part.GameObject.SetActive(false));

    protected override void OnDisable() => CopyPool.Return(GameObject);
}
