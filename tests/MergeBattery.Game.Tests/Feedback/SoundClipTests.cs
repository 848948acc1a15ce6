using MergeBattery.Content;

namespace MergeBattery.Game.Tests.Feedback;

public class SoundClipTests
{
    static SoundContent Sounds => ContentLibrary.Default.Sounds;

    public static TheoryData<string> Effects
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in SoundContent.EffectNames) data.Add(name);
            for (var i = 0; i < Sounds.UnitSummon.Count; i++) data.Add(SoundContent.SummonField + i);
            return data;
        }
    }

    static float[] Rendered(string name) => name.StartsWith(SoundContent.SummonField, StringComparison.Ordinal)
        ? SoundBank.For(Sounds).Summons[int.Parse(name[SoundContent.SummonField.Length..])]
        : SoundBank.For(Sounds).Effects[name];

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffect_IsShortAudibleAndClean(string name)
    {
        var s = Rendered(name);
        var rate = Sounds.SampleRate;
        var seconds = (float)s.Length / rate;
        Assert.InRange(seconds, 0.02f, name is "win" or "lose" ? 2.5f : 0.8f);
        Assert.All(s, x => Assert.True(float.IsFinite(x), "a finite sample"));
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        var rms = MathF.Sqrt(s.Average(x => x * x));
        Assert.True(rms > 0.02f, $"rms {rms}: not silent");
        // Punchy: the loudest moment comes early in the effects that answer an action.
        if (name is not ("win" or "lose")) Assert.True(Array.FindIndex(s, x => MathF.Abs(x) >= peak * 0.5f) < rate * 0.1f, "loud within 0.1 s");
        // It fades to nothing, so stopping or ending never clicks.
        Assert.True(s.TakeLast(rate / 200).All(x => MathF.Abs(x) < 0.01f), "the last 5 ms are silent");
    }

    public static TheoryData<MusicTrack> Tracks => new(Enum.GetValues<MusicTrack>());

    [Theory]
    [MemberData(nameof(Tracks))]
    public async Task EachTune_FillsItsLoop_LastsAtLeast45s_AndGoesRoundWithoutAClick(MusicTrack track)
    {
        var m = Sounds.Track(track);
        var s = await SoundBank.For(Sounds).Music[(int)track];
        var rate = Sounds.SampleRate;
        Assert.Equal(m.Length, (float)s.Length / rate, 2);
        Assert.InRange(m.Length, SoundContent.MinMusicSeconds, SoundContent.MaxMusicSeconds);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 1f);
        // Every second of it has sound: a loop with a gap would be heard as stopping.
        for (var sec = 0; sec + rate <= s.Length; sec += rate)
        {
            var rms = MathF.Sqrt(s.AsSpan(sec, rate).ToArray().Average(x => x * x));
            Assert.True(rms > 0.03f, $"second {sec / rate} is near silent ({rms})");
        }
        AssertSeamless(s);
    }

    [Fact]
    public async Task TheTunes_AreThreeDifferentPieces_NotOneLoopThreeTimes()
    {
        var bank = SoundBank.For(Sounds);
        var tunes = await Task.WhenAll(bank.Music);
        Assert.Equal(3, tunes.Length);
        // Each tune's first half differs from its second: at least two sections, not one short loop played twice.
        foreach (var s in tunes)
        {
            var half = s.Length / 2;
            var diff = 0.0;
            for (var i = 0; i < half; i++) diff += MathF.Abs(s[i] - s[i + half]);
            Assert.True(diff / half > 0.02, $"the halves differ by {diff / half} on average");
        }
        // The boss tune is the fastest, the home tune the slowest.
        Assert.True(Sounds.Track(MusicTrack.Home).Tempo < Sounds.Track(MusicTrack.Match).Tempo);
        Assert.True(Sounds.Track(MusicTrack.Match).Tempo < Sounds.Track(MusicTrack.Boss).Tempo);
    }

    /// <summary>The step from the last sample to the first is no bigger than the steps the tune makes inside itself.</summary>
    static void AssertSeamless(float[] s)
    {
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.999)];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"the seam jumps {seam}, the tune's own steps go to {typical}");
    }

    [Fact]
    public void ANoteRingingPastTheEnd_ContinuesAtTheStart_AndTheEchoWrapsToo()
    {
        var ins = new Instrument(Waveform.Sine, 0.005f, 0.3f, 0.8f, 0.4f, 0.5f, 1f, 440f, 1f, 0.05f, null);
        // One bar of two beats at 120: a note on the last beat, held to the end and ringing on.
        var last = new MusicNote(1f, 1f, [440f]);
        var music = new MusicRecord("one", 120f, 2, 1, 0.8f, new EchoRecord(0.5f, 0.4f, 0.5f), [new MusicVoice("one", ins, [new MusicNote(0f, 1f, []), last])]);
        var s = SoundSynth.RenderMusic(music, 22050);
        Assert.Equal(22050, s.Length);
        // The release (0.4 s) sounds at the start of the loop, where the note itself is a rest.
        Assert.True(s.AsSpan(0, 2000).ToArray().Max(MathF.Abs) > 0.1f, "the tail wrapped to the start");
        AssertSeamless(s);
    }

    [Fact]
    public void Rendering_IsTheSameEveryTime()
    {
        var noise = Sounds.Effects["tntExplosion"];
        Assert.Equal(SoundSynth.Render(noise, Sounds.SampleRate), SoundSynth.Render(noise, Sounds.SampleRate));
    }
}
