using System.Numerics;

namespace MergeBattery.Engine.Tweens;

/// <summary>
/// A tween that moves a vector away from its start value and brings it back exactly: shakes and punches.
/// Progress runs linearly by default; an ease set on it bends that progress (clamped to [0, 1]).
/// </summary>
internal abstract class OffsetTween : Tween
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    readonly bool _snapping;
    Vector3 _start;

    private protected OffsetTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, float duration, bool snapping)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _snapping = snapping;
        _ease = Ease.Linear;
    }

    private protected override void Startup() => _start = _getter();

    private protected override void Render(int loop, float from, float to, bool silent)
    {
        var e = MathEx.Clamp01(EasedProgress(loop, to));
        if (e <= 0 || e >= 1)
        {
            _setter(_start);
            return;
        }
        var v = _start + OffsetAt(e);
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _setter(v);
    }

    /// <summary>Offset from the start value at progress <paramref name="p"/> in (0, 1).</summary>
    private protected abstract Vector3 OffsetAt(float p);
}

/// <summary>
/// Shake: the value visits <c>max(2, (int)(vibrato * duration))</c> points at equal time steps, the last one being the
/// start value. The first point lies in a random direction; each next one lies within <c>randomness</c> degrees of the
/// opposite of the one before, so the value swings back and forth. Each axis is scaled by the strength, and with
/// fade-out the points shrink linearly toward the end. Directions are drawn from the game's random source when the
/// shake is created, so a seeded game replays the same shake.
/// </summary>
internal sealed class ShakeTween : OffsetTween
{
    readonly Vector3[] _points;
    readonly Vector3 _strength;
    readonly float _randomness;
    readonly bool _fadeOut;

    internal ShakeTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(runner, getter, setter, duration, snapping)
    {
        var count = Math.Max(2, (int)(Math.Max(0, vibrato) * _duration));
        _points = new Vector3[count];
        _strength = strength;
        _randomness = randomness;
        _fadeOut = fadeOut;
        DrawPoints();
    }

    /// <summary>A restarted shake is a new shake: new directions, drawn when it restarts.</summary>
    private protected override void OnRestart() => DrawPoints();

    void DrawPoints()
    {
        var count = _points.Length;
        var random = _runner.Game.Random;
        var dir = RandomDirection(random);
        var cone = Math.Clamp(_randomness, 0f, 180f) * MathEx.Deg2Rad;
        for (var i = 0; i < count - 1; i++)
        {
            if (i > 0) dir = Deviate(-dir, cone, random);
            var fade = _fadeOut ? (count - i) / (float)count : 1f;
            _points[i] = dir * _strength * fade;
        }
        _points[count - 1] = Vector3.Zero;
    }

    private protected override Vector3 OffsetAt(float p)
    {
        var x = p * _points.Length;
        var k = Math.Min((int)x, _points.Length - 1);
        var prev = k == 0 ? Vector3.Zero : _points[k - 1];
        return Vector3.Lerp(prev, _points[k], x - k);
    }

    static Vector3 RandomDirection(GameRandom random)
    {
        while (true)
        {
            var v = random.InsideUnitSphere;
            var l = v.Length();
            if (l > 1e-3f) return v / l;
        }
    }

    /// <summary>A random direction at most <paramref name="cone"/> radians from <paramref name="dir"/>.</summary>
    static Vector3 Deviate(Vector3 dir, float cone, GameRandom random)
    {
        if (cone <= 0) return dir;
        Vector3 axis;
        while (true)
        {
            axis = Vector3.Cross(dir, RandomDirection(random));
            var l = axis.Length();
            if (l > 1e-3f)
            {
                axis /= l;
                break;
            }
        }
        var angle = random.Range(0f, cone);
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle)));
    }
}

/// <summary>
/// Punch: the value springs toward start + punch and oscillates back to the start, the swing shrinking linearly to 0.
/// It makes <c>max(1, round(vibrato * duration))</c> half swings; <c>elasticity</c> in [0, 1] scales the swings past
/// the start (0 never goes behind the start).
/// </summary>
internal sealed class PunchTween : OffsetTween
{
    readonly Vector3 _punch;
    readonly float _halfSwings;
    readonly float _elasticity;

    internal PunchTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato, float elasticity)
        : base(runner, getter, setter, duration, snapping: false)
    {
        _punch = punch;
        _halfSwings = MathF.Max(1, MathF.Round(Math.Max(0, vibrato) * _duration));
        _elasticity = MathEx.Clamp01(elasticity);
    }

    private protected override Vector3 OffsetAt(float p)
    {
        var wave = MathF.Sin(p * MathF.PI * _halfSwings) * (1 - p);
        if (wave < 0) wave *= _elasticity;
        return _punch * wave;
    }
}
