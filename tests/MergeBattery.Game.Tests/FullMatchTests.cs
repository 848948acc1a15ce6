/*
 * Plays whole matches from a level and a seed and checks how they end. Play builds a session,
 * steps it 1/60 s at a time until its recorder reports an end or the frame limit is hit, and
 * returns the session with the frame count. The tests then read the recorder, and the comparing
 * ones call Play twice and match the results. A match cut off by the limit is returned just like a
 * finished one, so a test that relies on an ending has to assert it.
 */
using MergeBattery.Play;

namespace MergeBattery.Game.Tests;

/// <summary>Whole matches of the shipped content, headless on the real loop.</summary>
public class FullMatchTests
{
    static LiveScene Live(MergeBattery.Play.GameSession s) => new(s.Game);

    /// <summary>
    /// 28,800 frames, eight minutes of stepped time at 1/60 s a frame, so a match that does not end
    /// fails its test instead of hanging the run.
    /// </summary>
    const int FrameLimit = 60 * 60 * 8;

    /// <summary>
    /// With a trace list, the run also logs lines of the form frame:child index:position bits for
    /// shots and frame:base:health bits for the base. The child index is part of the line, so two
    /// equal traces also agree on the order of the shots under their parent.
    /// </summary>
    static (GameSession session, int frames) Play(int level, int seed, bool withBot, bool headless = false, List<string>? trace = null)
    {
        var s = new GameSession(new SessionOptions { Seed = seed, Level = level, Headless = headless });
        var bot = withBot ? new AutoPlayer(s) : null;
        var frames = 0;
        // NaN differs in its bits from an ordinary health value, so the first reading is logged as
        // a change and the trace has a starting value.
        var health = float.NaN;
        while (!s.Recorder.HasEnded && frames < FrameLimit)
        {
            // Input is staged before the step so that this same step can act on it.
            bot?.StageInput();
            s.Step(1 / 60f);
            frames++;
            if (trace == null || !s.GameSceneUp) continue;
            // Where every thrown shot is, to the bit: each leaves from the thrower's hand.
            var shots = s.Game.Run(static () => EnemyPoolManager.Instance!.projParent!);
            for (var i = 0; i < shots.ChildCount; i++)
            {
                var shot = shots.GetChild(i);
                if (shot.GameObject.ActiveSelf && shot.GetComponent<Projectile>() != null) trace.Add($"{frames}:{i}:{Bits(shot.Position)}");
            }
            // And every change of the base's health.
            var now = s.Game.FindObjectOfType<TestPlayer>(true)!.currentHealth;
            // Comparing bits makes the smallest drift count and lets a NaN equal itself, which ==
            // would not.
            if (BitConverter.SingleToInt32Bits(now) == BitConverter.SingleToInt32Bits(health)) continue;
            health = now;
            trace.Add($"{frames}:base:{BitConverter.SingleToInt32Bits(now):x8}");
        }
        return (s, frames);
    }

    [Fact]
    public void NobodyPlaying_TheBaseFalls()
    {
        var (s, _) = Play(level: 1, seed: 2, withBot: false);
        Assert.True(s.Recorder.HasEnded, "the match ended");
        Assert.False(s.Recorder.won);
        Assert.Equal(0, s.Recorder.kills);
        Assert.False(Live(s).Level.isPlaying);
        Assert.False(Live(s).Base.GameObject.ActiveSelf, "the fallen base is hidden");
    }

    [Fact]
    public void TheBuiltInPlayer_WinsTheFirstLevel()
    {
        var (s, _) = Play(level: 1, seed: 2, withBot: true);
        Assert.True(s.Recorder.won == true, $"outcome {s.Recorder.won}, kills {s.Recorder.kills}/{s.Recorder.enemies}");
        Assert.Equal(s.Recorder.enemies, s.Recorder.kills);
    }

    [Fact]
    public void SameSeed_ReplaysToTheFrame()
    {
        var a = Play(level: 2, seed: 9, withBot: true);
        var b = Play(level: 2, seed: 9, withBot: true);
        Assert.Equal(a.frames, b.frames);
        Assert.Equal(a.session.Recorder.kills, b.session.Recorder.kills);
        Assert.Equal(a.session.Recorder.won, b.session.Recorder.won);
    }

    static string Bits(System.Numerics.Vector3 v)
        => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    [Theory]
    [InlineData(7, 3, false)]
    [InlineData(8, 2, true)]
    [InlineData(12, 5, false)]
    public void AMatchNobodySees_PlaysAsTheOneOnScreen(int level, int seed, bool withBot)
    {
        // Headless, the enemies' poses are written only when a thrower's hand is read.
        var shown = new List<string>();
        var unseen = new List<string>();
        var a = Play(level, seed, withBot, trace: shown);
        var b = Play(level, seed, withBot, headless: true, trace: unseen);

        // Two empty traces would compare equal, so this first proves that something was recorded.
        Assert.Contains(shown, l => l.Contains(":base:"));
        // Left alone, the throwers reach their range and throw; the built-in player mostly stops them first.
        if (!withBot) Assert.True(shown.Count(l => !l.Contains(":base:")) > 100, "shots were thrown");
        Assert.Equal(shown, unseen);
        Assert.Equal(a.frames, b.frames);
        Assert.Equal(a.session.Recorder.kills, b.session.Recorder.kills);
        Assert.Equal(a.session.Recorder.won, b.session.Recorder.won);
    }

    public static TheoryData<int> EveryLevel()
    {
        var data = new TheoryData<int>();
        // Levels count from 1, so the last number equals the count; a level added to the content
        // gets its own case.
        for (var level = 1; level <= MergeBattery.Content.ContentLibrary.Default.Enemies.Levels.Count; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void EveryAuthoredLevel_PlayedByTheBuiltInPlayer_ReachesAnEnd(int level)
    {
        var (s, frames) = Play(level, seed: 7, withBot: true);
        Assert.True(s.Recorder.HasEnded, $"level {level} still running after {frames} frames");
        Assert.Equal(level, s.Recorder.level);
        // Losing is an accepted end here; only a win has to account for every enemy.
        if (s.Recorder.won == true) Assert.Equal(s.Recorder.enemies, s.Recorder.kills);
    }
}
