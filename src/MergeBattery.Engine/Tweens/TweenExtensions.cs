using System.Numerics;

namespace MergeBattery.Engine.Tweens;

/// <summary>
/// Tween shortcuts on <see cref="Transform"/>, all named <c>transform.TweenXxx(to, duration)</c> and created on the
/// transform's own game. World ones (<c>TweenMove</c>, <c>TweenRotate</c>) set world values, <c>TweenLocal...</c> local
/// ones; scale is always local. The single-axis ones change only their axis, so tweens on other axes combine.
/// Each shortcut targets its transform: <c>transform.KillTweens()</c> stops them, and they die without completing
/// once the transform's object is destroyed. Defaults follow <see cref="Tween"/> and <see cref="Eases"/>
/// (out-quad ease); shakes and punches run linearly.
/// </summary>
public static class TweenExtensions
{
    // ---- move ----

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration)
        => Runner(t).To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    internal static Tweener<float> TweenMoveX(this Transform t, float to, float duration)
        => Runner(t).To(() => t.Position.X, x => { var p = t.Position; p.X = x; t.Position = p; }, to, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float to, float duration)
        => Runner(t).To(() => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, to, duration).SetTarget(t);

    internal static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration)
        => Runner(t).To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    internal static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration)
        => Runner(t).To(() => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, to, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration)
        => Runner(t).To(() => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, to, duration).SetTarget(t);

    // ---- scale (local) ----

    /// <summary>Scales uniformly to <paramref name="to"/> on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration)
        => t.TweenScale(new Vector3(to), duration);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration)
        => Runner(t).To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    public static Tweener<float> TweenScaleX(this Transform t, float to, float duration)
        => Runner(t).To(() => t.LocalScale.X, x => { var s = t.LocalScale; s.X = x; t.LocalScale = s; }, to, duration).SetTarget(t);

    public static Tweener<float> TweenScaleZ(this Transform t, float to, float duration)
        => Runner(t).To(() => t.LocalScale.Z, z => { var s = t.LocalScale; s.Z = z; t.LocalScale = s; }, to, duration).SetTarget(t);

    // ---- rotate (shorter arc) ----

    public static Tweener<Quaternion> TweenRotate(this Transform t, Quaternion to, float duration)
        => Runner(t).To(() => t.Rotation, q => t.Rotation = q, to, duration).SetTarget(t);

    /// <summary>To the world rotation of Euler angles <paramref name="eulerDegrees"/> (z, then x, then y), the shorter way.</summary>
    internal static Tweener<Quaternion> TweenRotate(this Transform t, Vector3 eulerDegrees, float duration)
        => t.TweenRotate(MathEx.Euler(eulerDegrees), duration);

    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Quaternion to, float duration)
        => Runner(t).To(() => t.LocalRotation, q => t.LocalRotation = q, to, duration).SetTarget(t);

    internal static Tweener<Quaternion> TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration)
        => t.TweenLocalRotate(MathEx.Euler(eulerDegrees), duration);

    // ---- shakes and punches (local) ----

    /// <summary>
    /// Shakes the local position around its value at the start and puts it back there at the end.
    /// <paramref name="strength"/> is the largest offset; <paramref name="vibrato"/> the swings per second;
    /// <paramref name="randomness"/> (0 to 180 degrees) how far each swing may turn away from the opposite of the last;
    /// <paramref name="snapping"/> rounds the values to whole numbers; <paramref name="fadeOut"/> shrinks the swings toward the end.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true)
        => t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>As above with a strength per axis.</summary>
    internal static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true)
        => Runner(t).Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut).SetTarget(t);

    /// <summary>Shakes the local scale around its value at the start (arguments as <see cref="TweenShakePosition(Transform, float, float, int, float, bool, bool)"/>).</summary>
    internal static Tween TweenShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool fadeOut = true)
        => t.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true)
        => Runner(t).Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, false, fadeOut).SetTarget(t);

    /// <summary>
    /// Punches the local scale toward scale + <paramref name="punch"/> and springs it back to where it started,
    /// with <paramref name="vibrato"/> half swings per second; <paramref name="elasticity"/> (0 to 1) scales the swings below the start.
    /// </summary>
    internal static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1)
        => Runner(t).Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    // ---- control ----

    /// <summary>Kills the tweens targeting this transform (the shortcuts'); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner(t).Kill(t, complete);

    static TweenRunner Runner(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.Game.Tweens;
    }
}
