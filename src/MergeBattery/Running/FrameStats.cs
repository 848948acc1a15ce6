using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace MergeBattery.Running;

/// <summary>
/// Timing and allocation figures of a run of known length, reported as one JSON line. Frames before
/// the game scene is up (the loading screen) and its first <see cref="WarmUpFrames"/> frames (first
/// calls, the match starting) are left out of the steady-state figures.
/// </summary>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 60;

    readonly double[] _updateMs;
    readonly double[] _drawMs;
    readonly long _start = Stopwatch.GetTimestamp();
    long _end;
    long _allocatedAtWarmUp = -1, _allocatedAtEnd;
    int _frames;
    int _warmUpEnd = WarmUpFrames;
    bool _started;

    public FrameStats(int plannedFrames)
    {
        _updateMs = new double[Math.Max(1, plannedFrames)];
        _drawMs = new double[Math.Max(1, plannedFrames)];
    }

    public int Frames => _frames;

    /// <summary>Call before the first frame in which the game scene is up; the warm-up counts from there.</summary>
    public void MarkSceneUp()
    {
        if (_started) return;
        _started = true;
        _warmUpEnd = _frames + WarmUpFrames;
    }

    /// <summary>Call at the start of each frame, before anything of that frame runs.</summary>
    public void BeginFrame()
    {
        if (_frames == _warmUpEnd) _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(double updateMs, double drawMs)
    {
        if (_frames < _updateMs.Length)
        {
            _updateMs[_frames] = updateMs;
            _drawMs[_frames] = drawMs;
        }
        _frames++;
        // Read at every frame's end so that work after the last frame (a screenshot) is not counted.
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Call once after the last frame.</summary>
    public void Finish()
    {
        _end = Stopwatch.GetTimestamp();
    }

    public double BytesAllocatedPerFrame =>
        _allocatedAtWarmUp < 0 || _frames <= _warmUpEnd ? 0 : (double)(_allocatedAtEnd - _allocatedAtWarmUp) / (_frames - _warmUpEnd);

    public string ToJson(IReadOnlyList<KeyValuePair<string, double>> extra, IReadOnlyList<KeyValuePair<string, string>>? texts = null)
    {
        var n = Math.Min(_frames, _updateMs.Length);
        var from = n > _warmUpEnd ? _warmUpEnd : 0;
        var update = _updateMs.AsSpan(from, n - from).ToArray();
        var draw = _drawMs.AsSpan(from, n - from).ToArray();
        Array.Sort(update);
        Array.Sort(draw);

        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", _frames);
            json.WriteNumber("wallSeconds", Round(Stopwatch.GetElapsedTime(_start, _end).TotalSeconds, 3));
            json.WriteNumber("updateMsMedian", Round(Percentile(update, 0.5), 4));
            json.WriteNumber("updateMsP99", Round(Percentile(update, 0.99), 4));
            json.WriteNumber("drawMsMedian", Round(Percentile(draw, 0.5), 4));
            json.WriteNumber("drawMsP99", Round(Percentile(draw, 0.99), 4));
            json.WriteNumber("bytesAllocatedPerFrame", Round(BytesAllocatedPerFrame, 2));
            if (texts != null)
            {
                foreach (var (key, value) in texts) json.WriteString(key, value);
            }
            foreach (var (key, value) in extra) json.WriteNumber(key, value);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Nearest-rank percentile of sorted values; 0 for none.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    static double Round(double v, int digits) => Math.Round(v, digits, MidpointRounding.AwayFromZero);

    public static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
