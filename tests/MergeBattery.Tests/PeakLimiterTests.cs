using MergeBattery.Audio;

namespace MergeBattery.Tests;

public class PeakLimiterTests
{
    const int Rate = 48000;
    const int L = PeakLimiter.LookAhead;

    /// <summary>Interleaved stereo of <paramref name="frames"/> frames, each channel from its own function of the frame.</summary>
    static float[] Stereo(int frames, Func<int, float> left, Func<int, float>? right = null)
    {
        var s = new float[frames * 2];
        for (var n = 0; n < frames; n++)
        {
            s[2 * n] = left(n);
            s[2 * n + 1] = (right ?? left)(n);
        }
        return s;
    }

    static float Sine(int n, float hz, float amplitude) => amplitude * MathF.Sin(2 * MathF.PI * hz * n / Rate);

    /// <summary>The limiter's output for <paramref name="input"/>, handed over in blocks of <paramref name="block"/> frames (0: all at once).</summary>
    static float[] Limited(float[] input, int block = 0)
    {
        var output = (float[])input.Clone();
        var limiter = new PeakLimiter();
        var step = block == 0 ? output.Length : block * 2;
        for (var at = 0; at < output.Length; at += step) limiter.Process(output.AsSpan(at, Math.Min(step, output.Length - at)));
        return output;
    }

    [Fact]
    public void AMixUnderTheCeiling_LeavesUnchanged_OnlyLate()
    {
        var input = Stereo(Rate, n => Sine(n, 220, 0.8f), n => Sine(n, 330, -0.6f));
        var output = Limited(input);
        Assert.All(output.AsSpan(0, L * 2).ToArray(), x => Assert.Equal(0f, x));
        Assert.Equal(input.AsSpan(0, input.Length - L * 2).ToArray(), output.AsSpan(L * 2).ToArray());
    }

    public static TheoryData<string, float[]> LoudMixes()
    {
        var random = new Random(7);
        // Four copies of one bang started together: they add sample for sample.
        float Bang(int n) => n % 12000 < 6000 ? 4 * 0.81f * MathF.Exp(-(n % 12000) / 1500f) * MathF.Sin(2 * MathF.PI * 90 * n / Rate) : 0f;
        return new()
        {
            { "volleys of one bang over quiet music", Stereo(Rate, n => Bang(n) + Sine(n, 440, 0.3f)) },
            { "noise at four times full scale", Stereo(Rate / 2, _ => (float)(random.NextDouble() * 8 - 4)) },
            { "one sample at ten times full scale", Stereo(Rate / 4, n => n == 5000 ? 10f : Sine(n, 100, 0.5f)) },
            { "a steady tone at twice full scale", Stereo(Rate, n => Sine(n, 60, 2f)) },
            { "loud on the left only", Stereo(Rate / 2, n => Sine(n, 150, 3f), n => Sine(n, 150, 0.3f)) },
        };
    }

    [Theory]
    [MemberData(nameof(LoudMixes))]
    public void ALoudMix_StaysUnderTheCeiling_WithOneGainForBothChannels_ThatMovesSmoothly(string what, float[] input)
    {
        var output = Limited(input);
        Assert.True(output.All(x => MathF.Abs(x) <= PeakLimiter.Ceiling), what);
        Assert.True(PeakLimiter.Ceiling < MathF.Pow(10f, -1f / 20f));
        // Each frame leaves L frames late, scaled: both channels alike, and never squared off at the ceiling.
        float last = float.NaN;
        var lastAt = 0;
        for (var n = L; n < output.Length / 2; n++)
        {
            float il = input[2 * (n - L)], ir = input[2 * (n - L) + 1];
            var loud = MathF.Abs(il) >= MathF.Abs(ir) ? il : ir;
            if (MathF.Abs(loud) < 1e-3f) continue;
            var gain = (MathF.Abs(il) >= MathF.Abs(ir) ? output[2 * n] : output[2 * n + 1]) / loud;
            Assert.True(gain is > 0f and <= 1.000001f, $"{what}: gain {gain} at frame {n}");
            Assert.True(MathF.Abs(output[2 * n] - il * gain) < 1e-5f && MathF.Abs(output[2 * n + 1] - ir * gain) < 1e-5f, $"{what}: the channels were scaled apart at frame {n}");
            // The gain falls to a peak over the whole look-ahead: no faster than one look-ahead's share a frame.
            Assert.False(last - gain > (n - lastAt) / (float)L + 1e-4f, $"{what}: the gain fell from {last} to {gain} by frame {n}");
            (last, lastAt) = (gain, n);
        }
    }

    [Fact]
    public void TheGain_GoesNoLowerThanTheLoudestPeakNeeds_AndComesBackAfterIt()
    {
        // A tone at twice full scale for a second, then quiet music.
        var input = Stereo(3 * Rate, n => n < Rate ? Sine(n, 60, 2f) : Sine(n, 440, 0.4f));
        var output = Limited(input);
        var held = output.AsSpan(Rate, Rate / 2).ToArray().Max(MathF.Abs);
        Assert.True(held >= 0.98f * PeakLimiter.Ceiling, $"a steady loud tone is held at {held}, not at the ceiling {PeakLimiter.Ceiling}");
        // It comes back slowly, as a quick return would ripple the gain at the pitch of the bass and distort it.
        var soon = output.AsSpan(2 * (Rate + L + 240), 2 * 480).ToArray().Max(MathF.Abs);
        Assert.True(soon <= 0.6f * 0.4f, $"the music 5 to 15 ms after the tone is back to {soon} of 0.4");
        // Once back, the music passes untouched again.
        var back = Rate + L + 10 * PeakLimiter.ReleaseFrames;
        Assert.Equal(input.AsSpan(2 * (back - L), 2 * Rate / 4).ToArray(), output.AsSpan(2 * back, 2 * Rate / 4).ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(480)]
    [InlineData(1024)]
    public void BlocksOfAnySize_GiveTheSameMixAsOneLongBlock(int frames)
    {
        var random = new Random(3);
        // Loud noise now and then, with time enough between to come back to rest.
        var input = Stereo(3 * 60000, n => (float)(random.NextDouble() * 4 - 2) * (n % 60000 < 3000 ? 1f : 0.1f));
        Assert.Equal(Limited(input), Limited(input, frames));
    }
}
