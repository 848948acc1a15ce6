/*
 * Checks that broken sound content is refused with a precise error, that note names turn into the
 * right frequencies, and that the shipped content covers what the game plays. Each row of Broken
 * names a change; the theory finds that name in its switch, edits a copy of the content, loads the
 * whole copy and compares the file, field and rule of the exception. A row's change text and its
 * case label must therefore be the same string, or the edit is never made.
 */
using System.Text.Json.Nodes;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests.Feedback;

public class SoundContentTests
{
    /// <summary>
    /// The field is compared for equality and the rule only as a contained fragment, so a field
    /// must be written as the full path. The row that quotes a loop of 112 beats takes that number
    /// from the shipped match tune, so changing its bars means changing the row.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // change, field, rule
        { "unknown wave", "sounds.bombFire.layers[0].wave", "must be one of sine, triangle" },
        { "no decay", "sounds.bombFire.layers[0].decay", "is required" },
        { "tone too high", "sounds.bombFire.layers[0].frequency", "at most 10000" },
        { "frequency on noise", "sounds.bombFire.layers[1].frequency", "not used by noise" },
        { "filter kind", "sounds.bombFire.layers[0].filter.type", "lowpass, highpass, bandpass" },
        { "filter past the sample rate", "sounds.bombFire.layers[0].filter.frequency", "at most 19845" },
        { "negative gain", "sounds.ButtonClick.layers[0].gain", "at least 0" },
        { "all silent", "sounds.ButtonClick.layers", "all silent" },
        { "too long", "sounds.win.layers", "at most 4 s" },
        { "missing clip", "sounds.coinCollection", "is required" },
        { "unknown clip", "sounds.laser", "not a sound the game plays" },
        { "no summons", "sounds.unitSummon", "must not be empty" },
        { "sample rate", "sampleRate", "at least 22050" },
        { "bad note", "music.match.voices[0].notes", "token 2 'H5:0.5': 'H5' is not a note" },
        { "bad note in a later section", "music.home.voices[0].notes", "token 4 'Q5:1': 'Q5' is not a note" },
        { "note without beats", "music.match.voices[0].notes", "token 1 'E5' must be a pitch and its beats" },
        { "zero beats", "music.match.voices[0].notes", "more than 0" },
        { "voice too short", "music.match.voices[4].notes", "last 28 beats (3.5 x 8); the loop is 112" },
        { "tempo", "music.boss.tempo", "at most 240" },
        { "loop too long", "music.match.bars", "at most 120 s" },
        { "loop too short", "music.home.bars", "it must last at least 45 s before it repeats" },
        { "echo feedback", "music.match.echo.feedback", "at most 0.9" },
        { "missing tune", "music.boss", "is required" },
        { "unknown tune", "music.credits", "not a tune the game plays (known: home, match, boss)" },
        { "one loop for all", "music.tempo", "not a tune the game plays" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenSoundDescriptions_AreRefusedNamingFieldAndRule(string change, string field, string rule)
    {
        var dir = ContentCopy.With(SoundContent.FileName, n =>
        {
            var sounds = n["sounds"]!;
            // Returns the live node inside the parsed document, so assigning to it edits the copy
            // in place.
            JsonNode Layer(string sound, int i) => sounds[sound]!["layers"]![i]!;
            var music = n["music"]!;
            var lead = music["match"]!["voices"]![0]!;
            switch (change)
            {
                case "unknown wave": Layer("bombFire", 0)["wave"] = "pulse"; break;
                case "no decay": Layer("bombFire", 0).AsObject().Remove("decay"); break;
                case "tone too high": Layer("bombFire", 0)["frequency"] = 15000; break;
                case "frequency on noise": Layer("bombFire", 1)["frequency"] = 300; break;
                case "filter kind": Layer("bombFire", 0)["filter"]!["type"] = "notch"; break;
                case "filter past the sample rate": Layer("bombFire", 0)["filter"]!["frequency"] = 22000; break;
                case "negative gain": Layer("ButtonClick", 0)["gain"] = -1; break;
                // A gain of 0 passes the lower limit of each single layer, so the refusal has to
                // come from the check over the whole list; that is why the expected field is the
                // list itself.
                case "all silent": foreach (var l in sounds["ButtonClick"]!["layers"]!.AsArray()) l!["gain"] = 0; break;
                // Hold and decay add up to 3 + 2 = 5 s, over the limit of 4 s.
                case "too long": Layer("win", 0)["hold"] = 3; Layer("win", 0)["decay"] = 2; break;
                case "missing clip": sounds.AsObject().Remove("coinCollection"); break;
                // A JsonNode can have only one parent, so the node is cloned; assigning the
                // attached one would throw.
                case "unknown clip": sounds["laser"] = sounds["bombFire"]!.DeepClone(); break;
                case "no summons": sounds["unitSummon"]!.AsArray().Clear(); break;
                case "sample rate": n["sampleRate"] = 8000; break;
                case "bad note": lead["notes"] = "E5:0.5 H5:0.5"; break;
                // Tokens are counted on through the sections: F5:1 and G5:3 are 1 and 2, A5:2 is
                // 3, so Q5:1 is token 4.
                case "bad note in a later section": music["home"]!["voices"]![0]!["notes"] = new JsonArray("F5:1 G5:3", "A5:2 Q5:1 C6:1"); break;
                case "note without beats": lead["notes"] = "E5 G5:1"; break;
                case "zero beats": lead["notes"] = "E5:0 G5:1"; break;
                // One pass is 1 + 1 + 1 + 0.5 = 3.5 beats, and 8 repeats make 28.
                case "voice too short": music["match"]!["voices"]![4]!["notes"] = "x:1 x:1 x:1 x:0.5"; music["match"]!["voices"]![4]!["repeat"] = 8; break;
                case "tempo": music["boss"]!["tempo"] = 400; break;
                case "loop too long": music["match"]!["bars"] = 64; music["match"]!["tempo"] = 60; break;
                // The voices keep their length and no longer fit eight bars, yet the expected
                // field is bars, so the loop's length must be reported before any voice that does
                // not fit it.
                case "loop too short": music["home"]!["bars"] = 8; break;
                case "echo feedback": music["match"]!["echo"]!["feedback"] = 1.5; break;
                case "missing tune": music.AsObject().Remove("boss"); break;
                case "unknown tune": music["credits"] = music["home"]!.DeepClone(); break;
                // The single loop of earlier files is refused by name rather than read as nothing.
                case "one loop for all": n["music"] = new JsonObject { ["tempo"] = 126, ["home"] = music["home"]!.DeepClone() }; break;
            }
        });
        try
        {
            // Through the whole content, as the game loads it.
            var ex = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir));
            Assert.Equal(SoundContent.FileName, ex.File);
            Assert.Equal(field, ex.Field);
            Assert.Contains(rule, ex.Rule);
        }
        finally
        {
            // Runs when an assertion fails too, so the copy does not stay on disk.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4: C4 lies 9 below, 440 x 2^(-9/12) = 261.626,
    /// and Bb5 lies 13 above. The null rows cover an unknown letter, an octave out of range, a
    /// missing octave and an unknown accidental.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb5", 932.328f)]
    [InlineData("C0", 16.352f)]
    [InlineData("H4", null)]
    [InlineData("C9", null)]
    [InlineData("C#", null)]
    [InlineData("Cx4", null)]
    public void NoteNames_ReadAsEqualTemperamentFromA440(string name, float? hz)
    {
        var f = SoundContent.NoteFrequency(name);
        if (hz is null) Assert.Null(f);
        else Assert.Equal(hz.Value, f!.Value, 0.01f);
    }

    [Fact]
    public void ShippedSounds_DescribeEveryClipTheManagerAndTheBinPlay_AndThreeWholeTunes()
    {
        var s = ContentLibrary.Default.Sounds;
        // Both sides are sorted, so order is free but a missing or an extra effect fails.
        Assert.Equal(SoundContent.EffectNames.OrderBy(n => n), s.Effects.Keys.OrderBy(n => n));
        Assert.True(s.UnitSummon.Count >= 2, "several summon variants");
        // Reflection picks up a clip field added to the manager later without a change here. The
        // summon clips are an array and so are not matched, which is why they are checked on their
        // own above.
        var fields = typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(MergeBattery.Engine.Audio.AudioClip)).Select(f => f.Name).ToHashSet();
        fields.ExceptWith(GameSounds.MusicNames);
        // The first argument is the superset: each clip field left must have an effect, while
        // effects without a field are allowed.
        Assert.Subset(s.Effects.Keys.ToHashSet(), fields);
        Assert.Contains("destroySound", s.Effects.Keys);
        Assert.Equal(SoundContent.TrackNames, s.Music.Select(m => m.Name));
        Assert.All(s.Music, m => Assert.All(m.Voices, v => Assert.Equal(m.Beats, v.Notes.Sum(n => n.Beats), 3)));
    }
}
