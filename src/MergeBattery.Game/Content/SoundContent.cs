using System.Globalization;

namespace MergeBattery.Content;

/// <summary>The shapes a tone or a noise burst starts from.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>A resonant filter whose corner may glide from <see cref="Frequency"/> to <see cref="FrequencyEnd"/> over its sound.</summary>
public sealed record FilterRecord(FilterKind Kind, float Frequency, float FrequencyEnd, float Q);

/// <summary>
/// One voice of an effect: a wave (or noise) that starts at <see cref="Start"/>, rises over <see cref="Attack"/>, holds,
/// then falls away over <see cref="Decay"/>; its pitch glides from <see cref="Frequency"/> to <see cref="FrequencyEnd"/>
/// over <see cref="Sweep"/> seconds.
/// </summary>
public sealed record SoundLayer(
    Waveform Wave,
    float Start,
    float Attack,
    float Hold,
    float Decay,
    float Frequency,
    float FrequencyEnd,
    float Sweep,
    float Duty,
    float Gain,
    FilterRecord? Filter)
{
    internal float End => Start + Attack + Hold + Decay;
}

/// <summary>An effect as authored: its layers mixed, then scaled so its loudest sample is <see cref="Peak"/>.</summary>
public sealed record SoundRecord(string Name, float Peak, IReadOnlyList<SoundLayer> Layers)
{
    internal float Length
    {
        get
        {
            var end = 0f;
            foreach (var l in Layers) end = MathF.Max(end, l.End);
            return end;
        }
    }
}

/// <summary>
/// How a voice of the music sounds: each note rises over <see cref="Attack"/>, falls over <see cref="Decay"/> to
/// <see cref="Sustain"/>, and fades over <see cref="Release"/> once the note is over. A note's pitch may drop (or rise)
/// by <see cref="SweepRatio"/> over <see cref="SweepTime"/>, which is how drums are made.
/// </summary>
public sealed record Instrument(
    Waveform Wave,
    float Attack,
    float Decay,
    float Sustain,
    float Release,
    float Duty,
    float Gain,
    float HitFrequency,
    float SweepRatio,
    float SweepTime,
    FilterRecord? Filter);

/// <summary>A note (or chord) of a voice: when, for how long, at which pitches (none for a rest).</summary>
public sealed record MusicNote(float Beat, float Beats, IReadOnlyList<float> Frequencies);

public sealed record MusicVoice(string Name, Instrument Instrument, IReadOnlyList<MusicNote> Notes);

/// <summary>A repeating echo of the whole mix, timed in beats.</summary>
public sealed record EchoRecord(float Beats, float Feedback, float Mix);

/// <summary>The game's three tunes, by where they play: the home screen, a match, a boss wave.</summary>
public enum MusicTrack { Home, Match, Boss }

/// <summary>A looping tune: its voices over <see cref="Bars"/> bars at <see cref="Tempo"/> beats a minute.</summary>
public sealed record MusicRecord(string Name, float Tempo, int BeatsPerBar, int Bars, float Peak, EchoRecord? Echo, IReadOnlyList<MusicVoice> Voices)
{
    internal float Beats => BeatsPerBar * Bars;
    internal float SecondsPerBeat => 60f / Tempo;
    internal float Length => Beats * SecondsPerBeat;
}

/// <summary>
/// The game's sounds as authored (sounds.json): every effect the audio manager and the bin play, the summon
/// variants and the music, each described as oscillators, noise, envelopes, glides and filters, read and checked once.
/// A broken file stops the game with a <see cref="ContentException"/> naming the file, the field and the rule.
/// </summary>
public sealed class SoundContent
{
    internal const string FileName = "sounds.json";

    /// <summary>The effects every game needs, by the name of the field that holds them.</summary>
    internal static readonly string[] EffectNames =
    {
        "bombFire", "bombExplosion", "tntFire", "tntExplosion", "canonBallFire", "canonBallExplosion",
        "ButtonClick", "win", "lose", "coinCollection", "destroySound",
    };

    internal const string SummonField = "unitSummon";
    internal const float MaxEffectSeconds = 4f;
    internal const float MaxMusicSeconds = 120f;
    /// <summary>A tune shorter than this is heard going round within a minute of play.</summary>
    internal const float MinMusicSeconds = 45f;

    /// <summary>The tunes' field names in "music", in <see cref="MusicTrack"/> order.</summary>
    internal static readonly string[] TrackNames = { "home", "match", "boss" };

    public required int SampleRate { get; init; }
    public required IReadOnlyDictionary<string, SoundRecord> Effects { get; init; }
    public required IReadOnlyList<SoundRecord> UnitSummon { get; init; }
    /// <summary>One tune per <see cref="MusicTrack"/>, indexed by it.</summary>
    public required IReadOnlyList<MusicRecord> Music { get; init; }

    public MusicRecord Track(MusicTrack track) => Music[(int)track];

    public static SoundContent Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) throw new ContentException(FileName, "(file)", $"is missing from {directory}");
        var f = JsonFields.Load(path, FileName);
        var rate = f.Int("sampleRate", 44100, min: 22050, max: 96000);
        var sounds = f.Object("sounds");
        var known = new HashSet<string>(EffectNames, StringComparer.Ordinal) { SummonField };
        foreach (var name in sounds.FieldNames())
        {
            if (!known.Contains(name)) throw sounds.Fail(name, $"is not a sound the game plays (known: {string.Join(", ", EffectNames)}, {SummonField})");
        }
        var effects = new Dictionary<string, SoundRecord>(StringComparer.Ordinal);
        foreach (var name in EffectNames) effects[name] = ReadSound(sounds.Object(name), name, rate);
        var summons = new List<SoundRecord>();
        var list = sounds.Objects(SummonField);
        for (var i = 0; i < list.Count; i++) summons.Add(ReadSound(list[i], SummonField + i.ToString(CultureInfo.InvariantCulture), rate));
        return new SoundContent { SampleRate = rate, Effects = effects, UnitSummon = summons, Music = ReadTracks(f.Object("music"), rate) };
    }

    static SoundRecord ReadSound(JsonFields s, string name, int rate)
    {
        var layers = new List<SoundLayer>();
        foreach (var l in s.Objects("layers")) layers.Add(ReadLayer(l, rate));
        var record = new SoundRecord(name, s.Float("peak", 0.9f, min: 0.05f, max: 1f), layers);
        if (record.Length > MaxEffectSeconds) throw s.Fail("layers", $"last {Seconds(record.Length)} s; an effect may last at most {Seconds(MaxEffectSeconds)} s");
        if (layers.TrueForAll(l => l.Gain == 0f)) throw s.Fail("layers", "are all silent (every gain is 0)");
        return record;
    }

    static SoundLayer ReadLayer(JsonFields l, int rate)
    {
        var wave = ReadWave(l, "wave");
        var attack = l.Float("attack", 0.002f, min: 0f, max: 2f);
        var hold = l.Float("hold", 0f, min: 0f, max: 3f);
        var decay = l.Float("decay", min: 0.005f, max: 4f);
        var top = MaxTone(rate);
        // Noise has no pitch: a frequency there would only mislead.
        if (wave == Waveform.Noise && (l.Has("frequency") || l.Has("frequencyEnd"))) throw l.Fail("frequency", "is not used by noise (shape noise with a filter)");
        var frequency = wave == Waveform.Noise ? 0f : l.Float("frequency", min: 20f, max: top);
        var frequencyEnd = wave == Waveform.Noise ? 0f : l.Float("frequencyEnd", frequency, min: 20f, max: top);
        return new SoundLayer(
            wave,
            l.Float("start", 0f, min: 0f, max: 3f),
            attack,
            hold,
            decay,
            frequency,
            frequencyEnd,
            l.Float("sweep", attack + hold + decay, min: 0.001f, max: 4f),
            l.Float("duty", 0.5f, min: 0.05f, max: 0.95f),
            l.Float("gain", 1f, min: 0f, max: 4f),
            l.Has("filter") ? ReadFilter(l.Object("filter"), rate) : null);
    }

    static FilterRecord ReadFilter(JsonFields f, int rate)
    {
        var kindName = f.String("type");
        FilterKind kind = kindName switch
        {
            "lowpass" => FilterKind.LowPass,
            "highpass" => FilterKind.HighPass,
            "bandpass" => FilterKind.BandPass,
            _ => throw f.Fail("type", $"must be one of lowpass, highpass, bandpass (got '{kindName}')"),
        };
        // Above about 0.45 of the sample rate the filter's maths breaks down.
        var top = MathF.Floor(rate * 0.45f);
        var frequency = f.Float("frequency", min: 20f, max: top);
        return new FilterRecord(kind, frequency, f.Float("frequencyEnd", frequency, min: 20f, max: top), f.Float("q", 0.707f, min: 0.1f, max: 30f));
    }

    static Waveform ReadWave(JsonFields f, string field)
    {
        var name = f.String(field);
        return name switch
        {
            "sine" => Waveform.Sine,
            "triangle" => Waveform.Triangle,
            "square" => Waveform.Square,
            "saw" => Waveform.Saw,
            "noise" => Waveform.Noise,
            _ => throw f.Fail(field, $"must be one of sine, triangle, square, saw, noise (got '{name}')"),
        };
    }

    /// <summary>Tones stay well under half the sample rate, where they would fold back as false pitches.</summary>
    static float MaxTone(int rate) => MathF.Min(10000f, MathF.Floor(rate * 0.4f));

    static List<MusicRecord> ReadTracks(JsonFields music, int rate)
    {
        foreach (var name in music.FieldNames())
        {
            if (Array.IndexOf(TrackNames, name) < 0) throw music.Fail(name, $"is not a tune the game plays (known: {string.Join(", ", TrackNames)})");
        }
        var tracks = new List<MusicRecord>(TrackNames.Length);
        foreach (var name in TrackNames) tracks.Add(ReadMusic(music.Object(name), name, rate));
        return tracks;
    }

    static MusicRecord ReadMusic(JsonFields m, string name, int rate)
    {
        var tempo = m.Float("tempo", min: 40f, max: 240f);
        var beatsPerBar = m.Int("beatsPerBar", 4, min: 1, max: 12);
        var bars = m.Int("bars", min: 1, max: 128);
        var seconds = beatsPerBar * bars * 60f / tempo;
        if (seconds > MaxMusicSeconds) throw m.Fail("bars", $"make the loop {Seconds(seconds)} s long; it may last at most {Seconds(MaxMusicSeconds)} s");
        if (seconds < MinMusicSeconds) throw m.Fail("bars", $"make the loop {Seconds(seconds)} s long; it must last at least {Seconds(MinMusicSeconds)} s before it repeats");
        EchoRecord? echo = null;
        if (m.Has("echo"))
        {
            var e = m.Object("echo");
            echo = new EchoRecord(e.Float("beats", min: 0.05f, max: 4f), e.Float("feedback", min: 0f, max: 0.9f), e.Float("mix", min: 0f, max: 1f));
        }
        var voices = new List<MusicVoice>();
        var loopBeats = beatsPerBar * bars;
        foreach (var v in m.Objects("voices"))
        {
            var instrument = ReadInstrument(v.Object("instrument"), rate);
            var repeat = v.Int("repeat", 1, min: 1, max: 64);
            var pattern = ReadNotes(v, "notes", rate);
            var patternBeats = 0f;
            foreach (var n in pattern) patternBeats += n.Beats;
            var total = patternBeats * repeat;
            if (MathF.Abs(total - loopBeats) > 1e-3f)
            {
                throw v.Fail("notes", $"last {Beats(total)} beats{(repeat > 1 ? $" ({Beats(patternBeats)} x {repeat})" : "")}; the loop is {loopBeats} (bars x beatsPerBar)");
            }
            var notes = new List<MusicNote>();
            for (var r = 0; r < repeat; r++)
            {
                foreach (var n in pattern) notes.Add(n with { Beat = n.Beat + r * patternBeats });
            }
            voices.Add(new MusicVoice(v.String("name"), instrument, notes));
        }
        return new MusicRecord(name, tempo, beatsPerBar, bars, m.Float("peak", 0.8f, min: 0.05f, max: 1f), echo, voices);
    }

    static Instrument ReadInstrument(JsonFields i, int rate) => new(
        ReadWave(i, "wave"),
        i.Float("attack", 0.005f, min: 0f, max: 2f),
        i.Float("decay", 0.2f, min: 0.005f, max: 4f),
        i.Float("sustain", 0.5f, min: 0f, max: 1f),
        i.Float("release", 0.1f, min: 0.005f, max: 4f),
        i.Float("duty", 0.5f, min: 0.05f, max: 0.95f),
        i.Float("gain", 1f, min: 0f, max: 4f),
        i.Float("frequency", 440f, min: 20f, max: MaxTone(rate)),
        i.Float("sweepRatio", 1f, min: 0.05f, max: 8f),
        i.Float("sweepTime", 0.05f, min: 0.001f, max: 2f),
        i.Has("filter") ? ReadFilter(i.Object("filter"), rate) : null);

    /// <summary>
    /// Notes as text, one token each: a pitch and its length in beats, like <c>C5:1</c>, <c>F#3:0.5</c> or a chord
    /// <c>C4+E4+G4:2</c>; <c>-:1</c> rests and <c>x:1</c> hits (drums: the instrument's own pitch). Bar lines <c>|</c> are for the eye.
    /// A list of such texts plays one after another: a long tune is written a section a line.
    /// </summary>
    static List<MusicNote> ReadNotes(JsonFields v, string field, int rate)
    {
        var text = v.IsArray(field) ? string.Join(" ", v.Strings(field)) : v.String(field);
        var notes = new List<MusicNote>();
        var beat = 0f;
        var index = 0;
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            index++;
            var colon = token.IndexOf(':');
            if (colon <= 0 || !float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) || !float.IsFinite(beats))
            {
                throw v.Fail(field, $"token {index} '{token}' must be a pitch and its beats, like C5:1 ('-' rests, 'x' hits)");
            }
            if (beats <= 0f || beats > 64f) throw v.Fail(field, $"token {index} '{token}' must last more than 0 and at most 64 beats");
            var pitch = token[..colon];
            var frequencies = new List<float>();
            if (pitch == "x") frequencies.Add(0f);
            else if (pitch != "-")
            {
                foreach (var name in pitch.Split('+'))
                {
                    var hz = NoteFrequency(name);
                    if (hz is not { } f) throw v.Fail(field, $"token {index} '{token}': '{name}' is not a note (like C4, F#3 or Bb5)");
                    if (f > MaxTone(rate)) throw v.Fail(field, $"token {index} '{token}': '{name}' is too high for the sample rate");
                    frequencies.Add(f);
                }
            }
            notes.Add(new MusicNote(beat, beats, frequencies));
            beat += beats;
        }
        if (notes.Count == 0) throw v.Fail(field, "holds no notes");
        return notes;
    }

    static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    /// <summary>Equal temperament from A4 = 440 Hz; octaves 0 to 8.</summary>
    internal static float? NoteFrequency(string name)
    {
        if (name.Length is < 2 or > 3 || name[0] is < 'A' or > 'G') return null;
        var semitone = Semitones[name[0] - 'A'];
        var i = 1;
        if (name.Length == 3)
        {
            if (name[1] == '#') semitone++;
            else if (name[1] == 'b') semitone--;
            else return null;
            i = 2;
        }
        if (name[i] is < '0' or > '8') return null;
        var octave = name[i] - '0';
        var midi = 12 * (octave + 1) + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);

    static string Beats(float b) => b.ToString("0.###", CultureInfo.InvariantCulture);
}
