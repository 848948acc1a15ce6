/*
 * Exercises AudioSource against a recording backend, so a test can compare the source's own state
 * with the calls the backend received. Rig installs the backend, builds a source with a clip of
 * known length and steps the game through Run; tests then act on the source and look at the last
 * call or a filtered list. The copy and default-backend tests build a bare Game and so use its
 * silent backend. A second class measures the bytes allocated by repeated playing on that silent
 * backend.
 */
namespace MergeBattery.Engine.Tests.Audio;

public class AudioSourceTests
{
    const float Dt = 1 / 60f;

    sealed class Rig
    {
        public readonly Game game = new();
        public readonly RecordingAudioBackend audio = new();
        public readonly AudioClip tune = new("tune", 1f);
        public readonly AudioClip blip = new("blip", 0.1f);
        public readonly GameObject go;
        public readonly AudioSource source;

        public Rig(bool playOnAwake = false, bool loop = false)
        {
            game.Audio = audio;
            go = new GameObject(game, "speaker");
            // The object stays inactive while the component is added and its fields are set, so
            // the enable at SetActive(true) already sees clip, loop and playOnAwake. Without this
            // the source could be enabled before playOnAwake had its value.
            go.SetActive(false);
            source = go.AddComponent<AudioSource>();
            source.clip = tune;
            source.loop = loop;
            source.playOnAwake = playOnAwake;
            go.SetActive(true);
        }

        public void Run(float seconds)
        {
            // The small slack absorbs rounding in the summed t. Run(0.9f) makes 54 steps; without
            // the slack a sum just under 0.9 would add a 55th.
            for (var t = 0f; t < seconds - 1e-4f; t += Dt) game.Step(Dt);
        }

        /// <summary>
        /// Needs at least one recorded call, as indexing from the end of an empty list throws.
        /// </summary>
        public AudioCall Last => audio.calls[^1];
    }

    [Fact]
    public void Play_SoundsTheClipForItsLengthOfRealTime_EvenWithTheGameClockStopped()
    {
        var r = new Rig();
        // A time scale of zero stops the game clock, so the sound can end only by the step's
        // unscaled time. The tune lasts 1 s: after 0.9 s it still plays, after 0.9 + 0.2 = 1.1 s
        // it is over.
        r.game.Time.timeScale = 0f;
        r.source.Play();
        Assert.Equal(new AudioCall(AudioCall.Kind.Play, r.source, r.tune, 1f), r.Last);
        Assert.True(r.source.IsPlaying);
        r.Run(0.9f);
        Assert.True(r.source.IsPlaying);
        r.Run(0.2f);
        Assert.False(r.source.IsPlaying);
    }

    [Fact]
    public void LoopingClip_PlaysUntilStopped_AndStopIsHeardByTheBackend()
    {
        var r = new Rig(loop: true);
        r.source.Play();
        // Three times the tune's length, so only looping can keep it playing.
        r.Run(3f);
        Assert.True(r.source.IsPlaying);
        r.source.Stop();
        Assert.False(r.source.IsPlaying);
        Assert.Equal(AudioCall.Kind.Stop, r.Last.Action);
    }

    [Fact]
    public void PlayOneShot_MixesOverThePlayingClip_AtTheSourceVolumeTimesItsScale()
    {
        var r = new Rig(loop: true);
        r.source.Volume = 0.5f;
        r.source.Play();
        r.source.PlayOneShot(r.blip);
        r.source.PlayOneShot(r.blip, 0.5f);
        Assert.True(r.source.IsPlaying, "the clip keeps playing under the one-shots");
        Assert.Equal(new[] { r.blip, r.blip }, r.audio.OneShots(r.source));
        // The source volume 0.5 is multiplied by the scale: 0.5 × 1 for the first one-shot, 0.5 ×
        // 0.5 = 0.25 for the second.
        Assert.Equal(new[] { 0.5f, 0.25f }, r.audio.calls.Where(c => c.Action == AudioCall.Kind.OneShot).Select(c => c.Volume));
        Assert.DoesNotContain(r.audio.calls, c => c.Action == AudioCall.Kind.Stop);
    }

    [Fact]
    public void OneShotsAlone_DoNotCountAsPlaying()
    {
        var r = new Rig();
        r.source.PlayOneShot(r.blip);
        Assert.False(r.source.IsPlaying);
    }

    [Fact]
    public void NothingToPlay_PlaysNothing()
    {
        var r = new Rig();
        r.source.clip = null;
        r.source.Play();
        r.source.PlayOneShot(null);
        Assert.Empty(r.audio.calls);
        Assert.False(r.source.IsPlaying);
    }

    /// <summary>
    /// One value in range, one below, one above, and NaN, which fails every comparison and would
    /// slip through a plain min/max clamp; it has to come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_StaysWithinZeroToOne_AndAPlayingSoundFollowsAtOnce(float set, float expected)
    {
        var r = new Rig(loop: true);
        // 0.7 differs from each expected value, so the last recorded call can only come from the
        // change made while playing.
        r.source.Volume = 0.7f;
        r.source.Play();
        r.source.Volume = set;
        Assert.Equal(expected, r.source.Volume);
        Assert.Equal(new AudioCall(AudioCall.Kind.Volume, r.source, null, expected), r.Last);
    }

    [Fact]
    public void PlayOnAwake_IsOffByDefault_AndWhenOnPlaysOnEveryEnable()
    {
        var quiet = new Rig();
        Assert.Empty(quiet.audio.calls);

        var r = new Rig(playOnAwake: true, loop: true);
        Assert.True(r.source.IsPlaying);
        r.source.Enabled = false;
        r.source.Enabled = true;
        // One Play comes from the activation at the end of Rig's constructor, the other from
        // switching Enabled off and on.
        Assert.Equal(2, r.audio.calls.Count(c => c.Action == AudioCall.Kind.Play));
    }

    public static TheoryData<string> Silencers => new() { "destroy", "destroy at once", "deactivate", "disable" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void ASourceThatGoesAway_StopsItsSound_AndPlaysNoMore(string how)
    {
        var r = new Rig(loop: true);
        r.source.Play();
        r.source.PlayOneShot(r.blip);
        switch (how)
        {
            // Destroy is followed by a step so the destruction is carried out before the checks,
            // while the other three ways must silence the source without one. The second case
            // removes just the component and leaves its object.
            case "destroy": GameObject.Destroy(r.go); r.game.Step(Dt); break;
            case "destroy at once": GameObject.DestroyImmediate(r.source); break;
            case "deactivate": r.go.SetActive(false); break;
            default: r.source.Enabled = false; break;
        }
        Assert.Equal(new AudioCall(AudioCall.Kind.Stop, r.source, null, 1f), r.Last);
        Assert.False(r.audio.IsPlaying(r.source));
        // The count is taken after the source went away, so any call that Play or PlayOneShot
        // still passed to the backend would show as a difference.
        var calls = r.audio.calls.Count;
        r.source.Play();
        r.source.PlayOneShot(r.blip);
        Assert.Equal(calls, r.audio.calls.Count);
        Assert.False(r.source.IsPlaying);
    }

    [Fact]
    public void ACopyOfAPlayingObject_StartsSilent()
    {
        var game = new Game();
        var go = new GameObject(game, "speaker");
        var source = go.AddComponent<AudioSource>();
        source.clip = new AudioClip("tune", 5f);
        source.Play();
        var copy = GameObject.Instantiate(go).GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.False(copy.IsPlaying);
        // Both sources now play the same clip instance, so stopping one shows that playing is
        // tracked for each source and not for each clip.
        copy.Play();
        source.Stop();
        Assert.True(copy.IsPlaying, "stopping the original leaves the copy's own sound");
    }

    [Fact]
    public void ByDefault_AGameIsSilentAndHasNoHaptics()
    {
        var game = new Game();
        Assert.IsType<SilentAudioBackend>(game.Audio);
        Assert.IsType<NoHaptics>(game.Haptics);
    }
}

[Collection(AllocationCollection.Name)]
public class AudioAllocationTests
{
    [Fact]
    public void PlayingOneShotsAndClipsOnTheSilentBackend_AllocatesNothingAfterTheFirstPlay()
    {
        var game = new Game();
        var source = new GameObject(game, "speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("boom", 0.3f);
        source.clip = clip;
        // Runs the playing calls once before measuring, so that first-use costs such as compiling
        // the methods or creating buffers stay out of the count.
        source.Play();
        source.PlayOneShot(clip);
        _ = source.IsPlaying;
        source.Stop();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            source.Play();
            source.PlayOneShot(clip, 0.5f);
            // Alternating between two values makes each assignment a real change, so a shortcut
            // for an unchanged volume cannot hide an allocation.
            source.Volume = i % 2 == 0 ? 0.5f : 1f;
            _ = source.IsPlaying;
            source.Stop();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
