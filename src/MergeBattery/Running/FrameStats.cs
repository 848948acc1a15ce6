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

    // Counts, not per-frame arrays: a run of any length keeps the same few hundred kilobytes.
    readonly FrameTimeHistogram _update = new(), _draw = new();
    readonly FrameTimeHistogram _updateSteady = new(), _drawSteady = new();
    readonly long _start = Stopwatch.GetTimestamp();
    long _end;
    long _allocatedAtWarmUp = -1, _allocatedAtEnd;
    int _collectionsAtFrameStart, _collectionsInMatches;
    int _frames;
    int _warmUpEnd = WarmUpFrames;
    bool _started;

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
        _collectionsAtFrameStart = GC.CollectionCount(0);
    }

    /// <summary>Call at the end of each frame; <paramref name="inMatch"/>: a match was being played at its start or its end.</summary>
    public void EndFrame(double updateMs, double drawMs, bool inMatch = false)
    {
        if (inMatch && _frames >= _warmUpEnd) _collectionsInMatches += GC.CollectionCount(0) - _collectionsAtFrameStart;
        _update.Add(updateMs);
        _draw.Add(drawMs);
        if (_frames >= _warmUpEnd)
        {
            _updateSteady.Add(updateMs);
            _drawSteady.Add(drawMs);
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

    /// <summary>
    /// Garbage collections of any generation in the measured frames of a match (the one behind each
    /// loading screen is not in a match).
    /// </summary>
    public int CollectionCount => _collectionsInMatches;

    public string ToJson(IReadOnlyList<KeyValuePair<string, double>> extra, IReadOnlyList<KeyValuePair<string, string>>? texts = null)
    {
        // A run too short to leave its warm-up is reported over all its frames.
        var steady = _updateSteady.Count > 0;
        var update = steady ? _updateSteady : _update;
        var draw = steady ? _drawSteady : _draw;

        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", _frames);
            json.WriteNumber("wallSeconds", Round(Stopwatch.GetElapsedTime(_start, _end).TotalSeconds, 3));
            json.WriteNumber("updateMsMedian", Round(update.Percentile(0.5), 4));
            json.WriteNumber("updateMsP99", Round(update.Percentile(0.99), 4));
            json.WriteNumber("drawMsMedian", Round(draw.Percentile(0.5), 4));
            json.WriteNumber("drawMsP99", Round(draw.Percentile(0.99), 4));
            json.WriteNumber("bytesAllocatedPerFrame", Round(BytesAllocatedPerFrame, 2));
            json.WriteNumber("gcCount", CollectionCount);
            if (texts != null)
            {
                foreach (var (key, value) in texts) json.WriteString(key, value);
            }
            foreach (var (key, value) in extra) json.WriteNumber(key, value);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static double Round(double v, int digits) => Math.Round(v, digits, MidpointRounding.AwayFromZero);

    public static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}

/// <summary>
/// Frame times in milliseconds as counts in bins that grow by 0.1 % from 1 microsecond to 1000 s:
/// a percentile read from it is within 0.1 % of the exact one. Times under 1 microsecond (a headless
/// draw) count as 0.
/// </summary>
internal sealed class FrameTimeHistogram
{
    const double Smallest = 0.001;
    const double Growth = 1.001;
    static readonly double LogGrowth = Math.Log(Growth);
    static readonly int Bins = (int)Math.Ceiling(Math.Log(1e6 / Smallest) / LogGrowth) + 1;

    readonly long[] _counts = new long[Bins + 1];

    public long Count { get; private set; }

    public void Add(double ms)
    {
        int bin;
        if (!(ms >= Smallest)) bin = 0; // also NaN
        else bin = Math.Min(Bins, 1 + (int)(Math.Log(ms / Smallest) / LogGrowth));
        _counts[bin]++;
        Count++;
    }

    /// <summary>Nearest-rank percentile: the middle of the bin holding it; 0 for none.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        long seen = 0;
        for (var bin = 0; bin < _counts.Length; bin++)
        {
            seen += _counts[bin];
            if (seen >= rank) return bin == 0 ? 0 : Smallest * Math.Pow(Growth, bin - 0.5);
        }
        return Smallest * Math.Pow(Growth, Bins - 0.5);
    }
}
