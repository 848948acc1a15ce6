using MergeBattery.Content;
using NWaves.Filters.Base;
using NWaves.Filters.BiQuad;

/// <summary>
/// Turns the authored sound descriptions into samples: oscillators and noise under envelopes, with pitch glides
/// and resonant filters (NWaves' biquads). Pure and deterministic (the noise has its own fixed seed), so every run
/// and every test hears the same clips, and it touches nothing of a running game: the music renders on a worker.
/// </summary>
public static class SoundSynth
{
    /// <summary>Filter corners move in steps this many samples apart: smooth to the ear, and cheap.</summary>
    const int FilterStep = 32;

    /// <summary>How steeply envelopes fall: e^-5 is about -43 dB, and the last stretch fades to exactly 0.</summary>
    const float Fall = 5f;

    /// <summary>How many samples <see cref="Render"/> makes of <paramref name="sound"/>.</summary>
    internal static int SampleCount(SoundRecord sound, int rate) => Math.Max(1, (int)MathF.Ceiling(sound.Length * rate));

    /// <summary>The length in seconds of the clip <see cref="Render"/> makes, as <see cref="AudioClip.SetSamples"/> sets it.</summary>
    internal static float Length(SoundRecord sound, int rate) => (float)SampleCount(sound, rate) / rate;

    internal static int MusicSampleCount(MusicRecord music, int rate) => (int)MathF.Round(music.Length * rate);

    /// <summary>The length in seconds of the loop <see cref="RenderMusic"/> makes.</summary>
    internal static float MusicLength(MusicRecord music, int rate) => (float)MusicSampleCount(music, rate) / rate;

    public static float[] Render(SoundRecord sound, int rate)
    {
        var buffer = new float[SampleCount(sound, rate)];
        for (var i = 0; i < sound.Layers.Count; i++)
        {
            var layer = sound.Layers[i];
            var start = (int)(layer.Start * rate);
            var count = Math.Min(buffer.Length - start, (int)MathF.Ceiling((layer.End - layer.Start) * rate));
            var osc = new Oscillator(layer.Wave, layer.Duty, Seed(sound.Name, i));
            var filter = FilterFor(layer.Filter, rate);
            for (var n = 0; n < count; n++)
            {
                var t = (float)n / rate;
                var glide = layer.Sweep <= 0f ? 1f : MathF.Min(1f, t / layer.Sweep);
                var f = Glide(layer.Frequency, layer.FrequencyEnd, glide);
                var s = osc.Next(f / rate);
                if (filter != null)
                {
                    if (n % FilterStep == 0) Retune(filter, layer.Filter!, t / (layer.End - layer.Start), rate);
                    s = filter.Process(s);
                }
                buffer[start + n] += s * layer.Gain * Envelope(t, layer.Attack, layer.Hold, layer.Decay);
            }
        }
        Normalize(buffer, sound.Peak);
        return buffer;
    }

    /// <summary>
    /// The whole loop. Notes that ring past its end continue at its start, and the echo is taken round the loop too,
    /// so the last sample leads into the first as any two neighbours do: no click at the seam.
    /// </summary>
    internal static float[] RenderMusic(MusicRecord music, int rate)
    {
        var length = MusicSampleCount(music, rate);
        var dry = new float[length];
        var spb = music.SecondsPerBeat;
        var noteIndex = 0;
        foreach (var voice in music.Voices)
        {
            var ins = voice.Instrument;
            foreach (var note in voice.Notes)
            {
                noteIndex++;
                if (note.Frequencies.Count == 0) continue;
                var start = (int)MathF.Round(note.Beat * spb * rate);
                var held = note.Beats * spb;
                var count = Math.Min(length, (int)MathF.Ceiling((held + ins.Release) * rate));
                for (var k = 0; k < note.Frequencies.Count; k++)
                {
                    var pitch = note.Frequencies[k] > 0f ? note.Frequencies[k] : ins.HitFrequency;
                    var osc = new Oscillator(ins.Wave, ins.Duty, (uint)(noteIndex * 7919 + k * 104729 + 1));
                    var filter = FilterFor(ins.Filter, rate);
                    if (filter != null) Retune(filter, ins.Filter!, 0f, rate);
                    for (var n = 0; n < count; n++)
                    {
                        var t = (float)n / rate;
                        var sweep = ins.SweepRatio == 1f ? 1f : MathF.Pow(ins.SweepRatio, MathF.Min(1f, t / ins.SweepTime));
                        var s = osc.Next(pitch * sweep / rate);
                        if (filter != null) s = filter.Process(s);
                        var i = start + n;
                        if (i >= length) i -= length;
                        dry[i] += s * ins.Gain * NoteEnvelope(t, held, ins);
                    }
                }
            }
        }

        if (music.Echo is { Mix: > 0f } echo) AddEcho(dry, echo, spb, rate);
        Normalize(dry, music.Peak);
        return dry;
    }

    /// <summary>
    /// The echo as it sounds once it has gone round the loop: each repeat read from one delay further back. Worked in
    /// place from the end down, so each sample still reads the dry ones before it; only the stretch that the repeats
    /// reach round the seam is kept aside (a second copy of a whole tune would double its memory while it is made).
    /// </summary>
    static void AddEcho(float[] dry, EchoRecord echo, float spb, int rate)
    {
        var length = dry.Length;
        var delay = Math.Max(1, (int)MathF.Round(echo.Beats * spb * rate));
        Span<int> offsets = stackalloc int[64];
        Span<float> taps = stackalloc float[64];
        var count = 0;
        var reach = 0;
        var tap = echo.Mix;
        for (var k = 1; tap > 1e-3f && k < 64; k++, tap *= echo.Feedback)
        {
            offsets[count] = (int)((long)k * delay % length);
            taps[count++] = tap;
            reach = Math.Max(reach, offsets[count - 1]);
            if (echo.Feedback == 0f) break;
        }
        var tail = dry.AsSpan(length - reach).ToArray();
        for (var i = length - 1; i >= 0; i--)
        {
            var s = dry[i];
            for (var t = 0; t < count; t++)
            {
                var j = i - offsets[t];
                s += taps[t] * (j >= 0 ? dry[j] : tail[j + reach]);
            }
            dry[i] = s;
        }
    }

    static float Glide(float from, float to, float x) => from == to || from <= 0f ? from : from * MathF.Pow(to / from, x);

    /// <summary>Rises over the attack, holds, then falls to exactly 0 at the end of the decay.</summary>
    internal static float Envelope(float t, float attack, float hold, float decay)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < hold) return 1f;
        var x = (t - hold) / decay;
        return x >= 1f ? 0f : MathF.Exp(-Fall * x) * (1f - x);
    }

    static float NoteEnvelope(float t, float held, Instrument ins)
    {
        var level = Sustained(MathF.Min(t, held), ins);
        if (t <= held) return level;
        var x = (t - held) / ins.Release;
        return x >= 1f ? 0f : level * MathF.Exp(-Fall * x) * (1f - x);
    }

    static float Sustained(float t, Instrument ins)
    {
        if (t < ins.Attack) return t / ins.Attack;
        var x = (t - ins.Attack) / ins.Decay;
        return ins.Sustain + (1f - ins.Sustain) * MathF.Exp(-Fall * x);
    }

    static IOnlineFilter? FilterFor(FilterRecord? f, int rate)
    {
        if (f is null) return null;
        double freq = f.Frequency / rate;
        return f.Kind switch
        {
            FilterKind.LowPass => new LowPassFilter(freq, f.Q),
            FilterKind.HighPass => new HighPassFilter(freq, f.Q),
            _ => new BandPassFilter(freq, f.Q),
        };
    }

    static void Retune(IOnlineFilter filter, FilterRecord f, float x, int rate)
    {
        if (f.Frequency == f.FrequencyEnd) return;
        double freq = Glide(f.Frequency, f.FrequencyEnd, Math.Clamp(x, 0f, 1f)) / rate;
        switch (filter)
        {
            case LowPassFilter lp: lp.Change(freq, f.Q); break;
            case HighPassFilter hp: hp.Change(freq, f.Q); break;
            case BandPassFilter bp: bp.Change(freq, f.Q); break;
        }
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f || !float.IsFinite(max)) return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    static uint Seed(string name, int layer)
    {
        // FNV-1a: the same name always gives the same noise.
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return (h ^ (uint)layer) * 16777619u | 1u;
    }

    /// <summary>One running oscillator; square and saw are band-limited at their edges (polyBLEP), so high notes do not buzz.</summary>
    struct Oscillator
    {
        readonly Waveform _wave;
        readonly float _duty;
        float _phase;
        uint _noise;

        public Oscillator(Waveform wave, float duty, uint seed)
        {
            _wave = wave;
            _duty = duty;
            _phase = 0f;
            _noise = seed == 0 ? 1u : seed;
        }

        public float Next(float step)
        {
            float s;
            var p = _phase;
            switch (_wave)
            {
                case Waveform.Sine:
                    s = MathF.Sin(2f * MathF.PI * p);
                    break;
                case Waveform.Triangle:
                    s = 1f - 4f * MathF.Abs(p - 0.5f);
                    break;
                case Waveform.Square:
                    s = p < _duty ? 1f : -1f;
                    s += Blep(p, step);
                    var q = p - _duty;
                    if (q < 0f) q += 1f;
                    s -= Blep(q, step);
                    break;
                case Waveform.Saw:
                    s = 2f * p - 1f - Blep(p, step);
                    break;
                default:
                    // xorshift32: fast and the same on every machine.
                    _noise ^= _noise << 13;
                    _noise ^= _noise >> 17;
                    _noise ^= _noise << 5;
                    s = _noise * (2f / uint.MaxValue) - 1f;
                    break;
            }
            _phase += step;
            if (_phase >= 1f) _phase -= MathF.Floor(_phase);
            return s;
        }

        static float Blep(float t, float dt)
        {
            if (dt <= 0f) return 0f;
            if (t < dt)
            {
                t /= dt;
                return t + t - t * t - 1f;
            }
            if (t > 1f - dt)
            {
                t = (t - 1f) / dt;
                return t * t + t + t + 1f;
            }
            return 0f;
        }
    }
}
