using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeBattery.Tests;

/// <summary>
/// Listens at the very end of raylib's mix (attached after the game's own processing) and keeps its loudest sample.
/// It must never wait: it runs under raylib's mixing lock, and a callback that sleeps there starves the game's sound
/// calls. One-shots of different frames overlap only on a device that takes the mix in real time (CI's null device
/// sits behind a pipe that does): <see cref="AssertRealTime"/> says whether this one did.
/// </summary>
internal static unsafe class MixProbe
{
    /// <summary>The null device's rate (miniaudio's choice when the device has none); only the pacing depends on it.</summary>
    const int Rate = 48000;

    /// <summary>-1 dBFS.</summary>
    public static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);

    static volatile bool s_listening;
    static long s_startTicks, s_frames;
    static float s_peak;
    static long s_over;

    public static bool Listening => s_listening;

    /// <summary>Loudest sample since <see cref="Start"/>.</summary>
    public static float Peak => s_peak;

    /// <summary>Samples at or over -1 dBFS since <see cref="Start"/>.</summary>
    public static long Over => s_over;

    /// <summary>Seconds of mix heard since <see cref="Start"/>.</summary>
    public static double Seconds => (double)s_frames / Rate;

    public static void Attach() => Raylib.AttachAudioMixedProcessor(&Listen);

    public static void Detach()
    {
        s_listening = false;
        Raylib.DetachAudioMixedProcessor(&Listen);
    }

    public static void Start()
    {
        s_peak = 0;
        s_over = 0;
        s_frames = 0;
        s_startTicks = Stopwatch.GetTimestamp();
        s_listening = true;
    }

    /// <summary>Holds the caller to real time since <see cref="Start"/>: one frame of <paramref name="dt"/> after another.</summary>
    public static void KeepPace(int frame, float dt)
    {
        var ahead = frame * dt - Stopwatch.GetElapsedTime(s_startTicks).TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Listen(void* buffer, uint frames)
    {
        if (!s_listening) return;
        var mix = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        var minusOne = MinusOneDb;
        foreach (var x in mix)
        {
            var a = MathF.Abs(x);
            if (a > s_peak) s_peak = a;
            if (a >= minusOne) s_over++;
        }
        s_frames += frames;
    }

    /// <summary>
    /// Fails unless the mix heard since <see cref="Start"/> kept to real time: a device that takes it faster plays
    /// each frame's sounds out before the next frame starts its own, and nothing would overlap.
    /// </summary>
    public static void AssertRealTime()
    {
        var wall = Stopwatch.GetElapsedTime(s_startTicks).TotalSeconds;
        // The device's buffer and the pipe's may run up to a few tenths of a second ahead.
        Assert.True(Seconds <= wall * 1.1 + 0.5,
            $"{Seconds:F2} s of mix in {wall:F2} s: the audio device does not take it in real time (use the ALSA set-up .ci/run writes)");
    }
}
