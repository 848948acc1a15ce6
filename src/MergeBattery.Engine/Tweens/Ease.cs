namespace MergeBattery.Engine.Tweens;

/// <summary>Shapes of a tween's progress over its duration. See <see cref="Eases"/> for the defaults.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    /// <summary>Blinks between start and target: see <see cref="Eases.DefaultFlashes"/>.</summary>
    Flash,
    /// <summary>The flash on a quadratic clock that starts slow.</summary>
    InFlash,
    /// <summary>The flash on a quadratic clock that ends slow.</summary>
    OutFlash,
    /// <summary>The flash on a quadratic clock that starts and ends slow.</summary>
    InOutFlash,
}

/// <summary>How a tween with more than one loop starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd loops run forward, even loops run back, mirrored in time (the ease is reversed too).</summary>
    Yoyo,
}

/// <summary>
/// The ease curves. Every ease maps 0 to exactly 0 and 1 to exactly 1; back eases leave [0, 1] in between.
/// <para>Defaults: a tween with no ease set uses <see cref="Default"/> (out-quad); back eases overshoot by
/// <see cref="DefaultOvershoot"/>; flash eases use <see cref="DefaultFlashes"/> and <see cref="DefaultFlashPeriod"/>.</para>
/// <para>A flash at the default settings (2 flashes, period 0) splits the duration in three equal parts: the value
/// runs linearly from the start to the target, back to the start, and to the target again, ending exactly on it.
/// With n flashes the value reaches the target n times in 2n - 1 equal parts. The period, in [0, 1], makes each
/// dip shallower: dip k returns to 1 - (1 - period)^k of the way, so 0 dips back to the start every time and
/// 1 never dips.</para>
/// </summary>
public static class Eases
{
    public const Ease Default = Ease.OutQuad;

    /// <summary>The usual back overshoot: about 10 % past the end.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>How many times a flash reaches its target.</summary>
    public const int DefaultFlashes = 2;

    public const float DefaultFlashPeriod = 0f;

    /// <summary>The ease at progress <paramref name="t"/> with its default parameters.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>
    /// The ease at progress <paramref name="t"/> (clamped to [0, 1]). <paramref name="parameter"/> is the overshoot
    /// of the back eases and the flash count of the flash eases; <paramref name="period"/> is the flash period.
    /// NaN picks the default.
    /// </summary>
    internal static float Evaluate(Ease ease, float t, float parameter, float period)
    {
        if (!(t > 0)) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return InOutQuad(t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                {
                    var u = t - 1;
                    return u * u * u + 1;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f) return 4 * t * t * t;
                    var u = 2 * t - 2;
                    return 0.5f * u * u * u + 1;
                }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1 - MathF.Cos(MathF.PI * t));
            case Ease.InBack:
                {
                    var s = float.IsNaN(parameter) ? DefaultOvershoot : parameter;
                    return t * t * ((s + 1) * t - s);
                }
            case Ease.OutBack:
                {
                    var s = float.IsNaN(parameter) ? DefaultOvershoot : parameter;
                    var u = t - 1;
                    return u * u * ((s + 1) * u + s) + 1;
                }
            case Ease.InOutBack:
                {
                    var s = (float.IsNaN(parameter) ? DefaultOvershoot : parameter) * 1.525f;
                    var u = 2 * t;
                    if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                    u -= 2;
                    return 0.5f * (u * u * ((s + 1) * u + s) + 2);
                }
            case Ease.Flash: return Flash(t, parameter, period);
            case Ease.InFlash: return Flash(t * t, parameter, period);
            case Ease.OutFlash: return Flash(t * (2 - t), parameter, period);
            case Ease.InOutFlash: return Flash(InOutQuad(t), parameter, period);
            default: return t;
        }
    }

    static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;

    static float Flash(float t, float flashes, float period)
    {
        if (!(t > 0)) return 0;
        if (t >= 1) return 1;
        var n = float.IsNaN(flashes) ? DefaultFlashes : Math.Max(1, (int)MathF.Round(flashes));
        var keep = 1 - Math.Clamp(float.IsNaN(period) ? DefaultFlashPeriod : period, 0f, 1f);
        var parts = 2 * n - 1;
        var x = t * parts;
        var k = Math.Min((int)x, parts - 1);
        var u = x - k;
        // Even parts rise to the target from the last dip, odd parts fall to the next dip.
        if ((k & 1) == 0)
        {
            var from = k == 0 ? 0 : 1 - MathF.Pow(keep, k / 2);
            return from + (1 - from) * u;
        }
        var to = 1 - MathF.Pow(keep, (k + 1) / 2);
        return 1 - (1 - to) * u;
    }
}
