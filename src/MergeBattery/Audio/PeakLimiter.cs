using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeBattery.Audio;

/// <summary>
/// A look-ahead peak limiter for the final stereo mix, so that a busy fight never clips: every sample leaves at or
/// under <see cref="Ceiling"/>. The mix is delayed by <see cref="LookAhead"/> frames; the gain falls smoothly over that
/// time to meet a coming peak and recovers over about <see cref="ReleaseFrames"/>, the same for both channels and for
/// every sound, so the balance between them is kept. Below the ceiling it changes nothing but the delay.
/// Runs on the audio thread under raylib's mixing lock, which the game's sound calls wait for: no allocation, and a
/// quiet block (the usual one) costs only the delay.
/// </summary>
internal sealed class PeakLimiter
{
    /// <summary>-1.2 dBFS: under -1 dBFS with room for the device's own rounding.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1.2f / 20f);

    /// <summary>About 5 ms at the usual device rates: long enough for a smooth fall, short enough to go unheard.</summary>
    public const int LookAhead = 256;

    /// <summary>About 0.1 s: quick enough not to dip the music long after a bang, slow enough not to distort.</summary>
    public const int ReleaseFrames = 4800;

    static readonly float ReleaseStep = 1f - MathF.Exp(-1f / ReleaseFrames);

    /// <summary>Near enough to 1 to be 1 (-0.009 dB): in floats the exponential return stalls a hair below it.</summary>
    const float Recovered = 0.999f;

    // Ring sizes are powers of two, indexed by masking.
    const int Mask = LookAhead - 1;
    const int QueueSize = LookAhead * 2;
    const int QueueMask = QueueSize - 1;

    // The input waiting out the look-ahead, interleaved left and right.
    readonly float[] _delay = new float[LookAhead * 2];
    readonly float[] _scratch = new float[LookAhead * 2];
    // The gain each of the last frames needs, as a queue of falling minima (the least over the look-ahead window).
    readonly float[] _minGain = new float[QueueSize];
    readonly long[] _minAt = new long[QueueSize];
    int _minHead, _minCount;
    // The held gains of the last frames, whose mean is applied: the fall toward a peak is a straight ramp.
    readonly float[] _held = new float[LookAhead];
    double _heldSum = LookAhead;
    float _release = 1f;
    long _frame;
    // Frames in a row whose held gain was 1: from a look-ahead's worth on, the limiter is idle.
    int _ones = LookAhead;

    public PeakLimiter() => Array.Fill(_held, 1f);

    /// <summary>The gain applied to the last frame that left (1 when nothing was held down).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        if (_ones >= LookAhead && PeakOf(stereo[..(frames * 2)]) <= Ceiling) DelayOnly(stereo, frames);
        else Limit(stereo, frames);
    }

    static float PeakOf(ReadOnlySpan<float> samples)
    {
        var lanes = MemoryMarshal.Cast<float, Vector<float>>(samples);
        var most = Vector<float>.Zero;
        foreach (var v in lanes) most = Vector.Max(most, Vector.Abs(v));
        var peak = 0f;
        for (var i = 0; i < Vector<float>.Count; i++) peak = MathF.Max(peak, most[i]);
        for (var i = lanes.Length * Vector<float>.Count; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    /// <summary>
    /// Idle and nothing loud coming: every held gain stays 1, so the frames only wait out the look-ahead. Done with
    /// block copies, as this is what nearly every block of the mix takes and the game's sound calls wait for it.
    /// </summary>
    void DelayOnly(Span<float> stereo, int frames)
    {
        if (frames == 0) return;
        var oldest = (int)(_frame & Mask);
        if (frames >= LookAhead)
        {
            stereo.Slice((frames - LookAhead) * 2, LookAhead * 2).CopyTo(_scratch);
            stereo[..((frames - LookAhead) * 2)].CopyTo(stereo[(LookAhead * 2)..]);
            RingRead(oldest, stereo[..(LookAhead * 2)]);
            RingWrite((oldest + frames) & Mask, _scratch);
        }
        else
        {
            var block = stereo[..(frames * 2)];
            block.CopyTo(_scratch);
            RingRead(oldest, block);
            RingWrite(oldest, _scratch.AsSpan(0, frames * 2));
        }
        _frame += frames;
        // What pushing a need of 1 for each of them leaves: the newest alone.
        _minHead = 0;
        _minCount = 1;
        _minGain[0] = 1f;
        _minAt[0] = _frame - 1;
        Gain = 1f;
    }

    /// <summary>The delay's frames from <paramref name="slot"/> on, oldest first, into <paramref name="to"/>.</summary>
    void RingRead(int slot, Span<float> to)
    {
        var first = Math.Min(to.Length, (LookAhead - slot) * 2);
        _delay.AsSpan(slot * 2, first).CopyTo(to);
        _delay.AsSpan(0, to.Length - first).CopyTo(to[first..]);
    }

    void RingWrite(int slot, ReadOnlySpan<float> from)
    {
        var first = Math.Min(from.Length, (LookAhead - slot) * 2);
        from[..first].CopyTo(_delay.AsSpan(slot * 2));
        from[first..].CopyTo(_delay);
    }

    void Limit(Span<float> stereo, int frames)
    {
        var ceiling = Ceiling;
        for (var i = 0; i < frames * 2; i += 2)
        {
            var l = stereo[i];
            var r = stereo[i + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            PushNeed(peak > ceiling ? ceiling / peak : 1f);

            // Least gain the frames of the window need; holding it until the oldest of them leaves covers every one.
            _release += (1f - _release) * ReleaseStep;
            if (_release > Recovered) _release = 1f;
            var held = MathF.Min(_minGain[_minHead], _release);
            _release = held;
            _ones = held == 1f ? Math.Min(_ones + 1, LookAhead) : 0;
            var slot = (int)(_frame & Mask);
            _heldSum += held - _held[slot];
            _held[slot] = held;
            // Every held gain 1 again: the sum is made exact, so that an idle limiter passes the mix untouched.
            if (_ones == LookAhead) _heldSum = LookAhead;
            var gain = (float)(_heldSum / LookAhead);
            Gain = gain;

            var d = slot * 2;
            stereo[i] = Math.Clamp(_delay[d] * gain, -ceiling, ceiling);
            stereo[i + 1] = Math.Clamp(_delay[d + 1] * gain, -ceiling, ceiling);
            _delay[d] = l;
            _delay[d + 1] = r;
            _frame++;
        }
    }

    void PushNeed(float need)
    {
        // The window is this frame and the look-ahead before it: one frame leaves it each time.
        if (_minCount > 0 && _minAt[_minHead] < _frame - LookAhead)
        {
            _minHead = (_minHead + 1) & QueueMask;
            _minCount--;
        }
        // Older needs that are no smaller can never be the least again.
        while (_minCount > 0 && _minGain[(_minHead + _minCount - 1) & QueueMask] >= need) _minCount--;
        var at = (_minHead + _minCount) & QueueMask;
        _minGain[at] = need;
        _minAt[at] = _frame;
        _minCount++;
    }
}
