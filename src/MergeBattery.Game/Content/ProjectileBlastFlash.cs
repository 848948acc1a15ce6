using System.Numerics;
using MergeBattery.Engine;
using MergeBattery.Engine.Tweens;

namespace MergeBattery.Content;

/// <summary>
/// Drives a blast's flash and shock ring, and removes the spent blast: its particle effect switches the object
/// off when the burst is over, and a switched-off blast is never shown again.
/// </summary>
public sealed class ProjectileBlastFlash : Behaviour
{
    public Transform? flash;
    public Transform? ring;
    public float flashSize = 2f;
    public float ringSize = 4f;
    public float flashDuration = 0.18f;
    public float ringDuration = 0.35f;

    protected override void OnEnable()
    {
        Grow(flash, flashSize, flashDuration);
        Grow(ring, ringSize, ringDuration);
    }

    void Grow(Transform? part, float size, float duration)
    {
        if (part == null) return;
        var full = part.localScale;
        part.localScale = new Vector3(full.X * 0.2f, full.Y, full.Z * 0.2f);
        // Widen in the part's own plane, then vanish: the flat axis keeps its thickness.
        part.TweenScale(new Vector3(full.X * size, full.Y, full.Z * size), duration).SetEase(Ease.OutQuad)
            .OnComplete(() => part.gameObject.SetActive(false));
    }

    protected override void OnDisable() => Destroy(gameObject);
}
