using System.Numerics;

namespace MergeBattery.Engine.Maths;

/// <summary>Seedable random source (xoshiro128**), so a whole match can be replayed.</summary>
public sealed class GameRandom
{
    uint _a, _b, _c, _d;

    public GameRandom(int seed) => Reseed(seed);

    internal void Reseed(int seed)
    {
        // SplitMix32 spreads a small seed over the whole state.
        var s = (uint)seed;
        _a = Mix(ref s);
        _b = Mix(ref s);
        _c = Mix(ref s);
        _d = Mix(ref s);
        if ((_a | _b | _c | _d) == 0) _d = 1;
    }

    static uint Mix(ref uint s)
    {
        var z = s += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    uint Next()
    {
        var result = BitOperations.RotateLeft(_b * 5, 7) * 9;
        var t = _b << 9;
        _c ^= _a;
        _d ^= _b;
        _b ^= _c;
        _a ^= _d;
        _c ^= t;
        _d = BitOperations.RotateLeft(_d, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (Next() >> 8) * (1f / 16777216f);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        return min + (int)((ulong)Next() * span >> 32);
    }

    /// <summary>A uniform point inside the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2 - 1, Value * 2 - 1, Value * 2 - 1);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
