namespace MergeBattery.Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes the curve leaves and reaches it with.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key; infinite holds the previous key's value up to this key (a step).</summary>
    internal float inTangent;
    /// <summary>Slope leaving the key; infinite holds this key's value up to the next key (a step).</summary>
    internal float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value})";
}

/// <summary>How <see cref="AnimationCurve.Through"/> sets the slopes of its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>Smooth through each key (slope from its neighbours), flat at both ends.</summary>
    Smooth,
    /// <summary>Every key flat: eases in and out of each key.</summary>
    Flat,
}

/// <summary>
/// A float curve over time made of keys joined by cubic (Hermite) pieces. Before the first key it
/// holds the first value, after the last key the last value. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        StableSort(_keys);
    }

    /// <summary>A straight line between two points.</summary>
    internal static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => Through(CurveInterpolation.Linear, (timeStart, valueStart), (timeEnd, valueEnd));

    /// <summary>Eases from one point to another, flat at both ends.</summary>
    internal static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => Through(CurveInterpolation.Flat, (timeStart, valueStart), (timeEnd, valueEnd));

    internal static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => Through(CurveInterpolation.Flat, (timeStart, value), (timeEnd, value));

    /// <summary>A curve through the given points, with slopes set by <paramref name="mode"/>.</summary>
    public static AnimationCurve Through(CurveInterpolation mode, params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < keys.Length; i++) keys[i] = new Keyframe(points[i].time, points[i].value);
        StableSort(keys);
        for (var i = 0; i < keys.Length; i++)
        {
            switch (mode)
            {
                case CurveInterpolation.Linear:
                    if (i > 0) keys[i].inTangent = Slope(keys[i - 1], keys[i]);
                    if (i < keys.Length - 1) keys[i].outTangent = Slope(keys[i], keys[i + 1]);
                    break;
                case CurveInterpolation.Smooth:
                    if (i > 0 && i < keys.Length - 1)
                    {
                        var s = Slope(keys[i - 1], keys[i + 1]);
                        keys[i].inTangent = s;
                        keys[i].outTangent = s;
                    }
                    break;
            }
        }
        return new AnimationCurve(keys);
    }

    static float Slope(in Keyframe a, in Keyframe b)
    {
        var dt = b.time - a.time;
        return dt > 1e-9f ? (b.value - a.value) / dt : 0f;
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A copy of the keys, in time order.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            StableSort(_keys);
        }
    }

    /// <summary>Adds a key and returns its index.</summary>
    internal int AddKey(Keyframe key)
    {
        var list = new Keyframe[_keys.Length + 1];
        var at = 0;
        while (at < _keys.Length && _keys[at].time <= key.time) at++;
        Array.Copy(_keys, 0, list, 0, at);
        list[at] = key;
        Array.Copy(_keys, at, list, at + 1, _keys.Length - at);
        _keys = list;
        return at;
    }

    internal int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Replaces key <paramref name="index"/> with <paramref name="key"/> and re-sorts the keys by
    /// time. Returns the key's new index. Keys with equal times keep their order, the moved one last.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        var k = index;
        _keys[k] = key;
        while (k > 0 && _keys[k - 1].time > key.time)
        {
            _keys[k] = _keys[k - 1];
            k--;
        }
        while (k < _keys.Length - 1 && _keys[k + 1].time <= key.time)
        {
            _keys[k] = _keys[k + 1];
            k++;
        }
        _keys[k] = key;
        return k;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;

        // Last key at or before time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        var dt = b.time - a.time;
        if (dt <= 1e-9f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Stable, so keys given at the same time keep their order.</summary>
    static void StableSort(Keyframe[] keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].time > k.time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = k;
        }
    }
}
