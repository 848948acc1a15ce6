using System.Globalization;
using System.Text.Json.Nodes;
using MergeBattery.Content;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Feedback;

/// <summary>Which tune plays when, and how one hands over to the next.</summary>
public class MusicTests
{
    const float Dt = 1 / 60f;

    [Theory]
    [InlineData(false, false, MusicTrack.Home)]
    [InlineData(false, true, MusicTrack.Home)] // an end screen after a lost boss fight goes home
    [InlineData(true, false, MusicTrack.Match)]
    [InlineData(true, true, MusicTrack.Boss)]
    public void TheTune_FollowsTheStateOfPlay(bool matchPlaying, bool bossUnderWay, MusicTrack expected)
        => Assert.Equal(expected, MusicDirector.TrackFor(matchPlaying, bossUnderWay));

    /// <summary>
    /// A level whose second wave sends the boss among two brutes, and whose third comes long after: the home tune,
    /// the match's, the boss's from the moment its wave comes up, the match's again once it is struck down though its
    /// wave goes on, and home after the match.
    /// </summary>
    [Fact]
    public void AMatchWithABossWave_PlaysHomeMatchBossMatchHome()
    {
        var dir = BossLevel();
        try
        {
            var audio = new RecordingAudioBackend();
            var s = new GameSession(new SessionOptions { Seed = 2, InMemoryPrefs = true, ContentDirectory = dir, StartMatch = false, Audio = audio });
            Assert.True(s.StepUntil(() => s.GameSceneUp, 300));
            var m = s.Game.Run(static () => AudioManager.instance!);
            MusicTrack Now() => s.Game.Run(() => m.CurrentMusic);
            for (var i = 0; i < 30; i++) s.Step(Dt);
            Assert.Equal(MusicTrack.Home, Now());

            s.Game.Run(HomeScreenManager.StartMatch);
            s.Step(Dt);
            Assert.Equal(MusicTrack.Match, Now());
            // The first wave's start delay, release and the second wave's coming up: boss music before the boss walks in.
            Assert.True(s.StepUntil(() => Now() == MusicTrack.Boss, 60 * 10), "the boss wave brings the boss tune");
            Assert.Null(s.Game.Run(LiveBoss));
            Assert.True(s.StepUntil(() => s.Game.Run(LiveBoss) != null, 60 * 10), "the boss walks in");
            Assert.Equal(MusicTrack.Boss, Now());

            s.Game.Run(() => LiveBoss()!.TakeDamage(1e9f));
            s.Step(Dt);
            Assert.Equal(MusicTrack.Match, Now());
            // The rest of its wave keeps the match tune: the boss was met, and it is gone.
            for (var i = 0; i < 120; i++) s.Step(Dt);
            Assert.Equal(MusicTrack.Match, Now());
            Assert.True(s.MatchPlaying);

            s.Game.Run(() => GameManager.Instance!.EndGame(false));
            s.Step(Dt);
            Assert.Equal(MusicTrack.Home, Now());
            var plays = audio.calls.Where(c => c.Action == AudioCall.Kind.Play && c.Clip != null && c.Clip.name.EndsWith("BGM", StringComparison.Ordinal)).Select(c => c.Clip!.name);
            Assert.Equal(["HomeMusicBGM", "GamePlayBGM", "BossBGM", "GamePlayBGM", "HomeMusicBGM"], plays);
            s.Shutdown();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    internal static string BossLevel() => ContentCopy.With(Path.Combine("levels", "level01.json"), n => n["waves"] = new JsonArray(
        Wave(1, 2, "E1", "E1"),
        Wave(4, 12, "E3", "E1", "E1"),
        Wave(60, 4, "E1")));

    static JsonObject Wave(float delay, float duration, params string[] kinds) => new()
    {
        ["waveStartDelay"] = delay,
        ["waveFinishDuration"] = duration,
        ["enemyTypes"] = new JsonArray([.. kinds.Select(k => (JsonNode)JsonValue.Create(k))]),
    };

    internal static BossEnemy? LiveBoss()
    {
        var pool = EnemyPoolManager.Instance!;
        for (var i = 0; i < pool.enemyParent!.ChildCount; i++)
        {
            var obj = pool.enemyParent.GetChild(i).GameObject;
            if (obj.ActiveInHierarchy && obj.GetComponent<BossEnemy>() is { isDead: false } b) return b;
        }
        return null;
    }

    static (Engine.Game game, TestAudio a) Fading(float musicSetting = 1f)
    {
        var game = new Engine.Game();
        var a = new TestAudio(game, musicVolume: 0.8f);
        game.Run(() =>
        {
            GameUsedValues.SetMusicVolume(musicSetting);
            a.manager.ChangeMusicVolum();
        });
        game.Step(Dt);
        return (game, a);
    }

    /// <summary>Steps whole frames of real time, the game clock stopped (a pause or the card panel).</summary>
    static void Paused(Engine.Game game, float seconds)
    {
        game.Run(() => game.Time.timeScale = 0f);
        for (var t = 0f; t < seconds - 1e-4f; t += Dt) game.Step(Dt);
    }

    [Fact]
    public void ACrossFade_TradesLoudnessOverASecondOfRealTime_ThenStopsTheOldTune()
    {
        var (game, a) = Fading();
        var m = a.manager;
        var home = a.Music;
        game.Run(() => m.PlayMusic(MusicTrack.Match));
        var match = m.MusicAudioSource!;
        Assert.NotSame(home, match);
        Assert.Same(m.GamePlayBGM, match.clip);
        Assert.Equal(0f, match.Volume);
        Assert.Equal(0.8f, home.Volume, 5);

        // Equal power all the way: the two together stay as loud as one.
        for (var step = 1; step <= 5; step++)
        {
            Paused(game, 0.1f);
            var x = step * 0.1f;
            Assert.Equal(0.8f * MathF.Sin(x * MathF.PI / 2f), match.Volume, 3);
            Assert.Equal(0.8f * MathF.Cos(x * MathF.PI / 2f), home.Volume, 3);
            Assert.Equal(0.64f, match.Volume * match.Volume + home.Volume * home.Volume, 3);
        }
        Paused(game, 0.6f);
        Assert.Equal(0.8f, match.Volume, 5);
        Assert.Equal(0f, home.Volume);
        Assert.False(home.IsPlaying, "the old tune stops once faded out");
        Assert.True(match.IsPlaying);
        Assert.Same(match, m.MusicAudioSource);
        Assert.Same(home, m.MusicFadeAudioSource);
    }

    [Fact]
    public void TurningBackMidFade_FadesTheOldTuneBackIn_WithoutRestartingIt()
    {
        var (game, a) = Fading();
        var m = a.manager;
        var home = a.Music;
        game.Run(() => m.PlayMusic(MusicTrack.Match));
        Paused(game, 0.3f);
        var playsBefore = a.backend.calls.Count(c => c.Action == AudioCall.Kind.Play);
        game.Run(() => m.PlayMusic(MusicTrack.Home));
        Assert.Equal(playsBefore, a.backend.calls.Count(c => c.Action == AudioCall.Kind.Play));
        Assert.Same(home, m.MusicAudioSource);
        Paused(game, 0.35f);
        Assert.Equal(0.8f, home.Volume, 5);
        Assert.Equal(0f, m.MusicFadeAudioSource!.Volume);

        // A third tune mid-fade takes the quieter player; the louder one fades on out from where it is.
        game.Run(() => m.PlayMusic(MusicTrack.Boss));
        Paused(game, 0.6f);
        game.Run(() => m.PlayMusic(MusicTrack.Match));
        Assert.Same(m.GamePlayBGM, m.MusicAudioSource!.clip);
        Assert.Same(m.BossBGM, m.MusicFadeAudioSource.clip);
        Assert.True(m.MusicFadeAudioSource.Volume > 0.5f, "the boss tune, most of the way in, fades out from there");
        Paused(game, 1f);
        Assert.Equal(0.8f, m.MusicAudioSource.Volume, 5);
        Assert.False(m.MusicFadeAudioSource.IsPlaying);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void TheMusicSetting_ScalesBothPlayersThroughAFade(float setting)
    {
        var (game, a) = Fading(setting);
        var m = a.manager;
        game.Run(() => m.PlayMusic(MusicTrack.Boss));
        Paused(game, 0.5f);
        var top = 0.8f * setting;
        Assert.Equal(top * MathF.Sin(MathF.PI / 4f), m.MusicAudioSource!.Volume, 4);
        Assert.Equal(top * MathF.Cos(MathF.PI / 4f), m.MusicFadeAudioSource!.Volume, 4);
        // Moved mid-fade, the setting holds for the rest of it.
        game.Run(() =>
        {
            GameUsedValues.SetMusicVolume(1f);
            Settings.RaiseMusicVolumeChanged();
        });
        Assert.Equal(0.8f * MathF.Sin(MathF.PI / 4f), m.MusicAudioSource.Volume, 4);
        Paused(game, 0.5f);
        Assert.Equal(0.8f, m.MusicAudioSource.Volume, 5);
    }
}

[Collection(AllocationCollection.Name)]
public class MusicAllocationTests
{
    [Fact]
    public void PickingTheTune_AndCrossFading_AllocateNothingPerFrame()
    {
        var dir = MusicTests.BossLevel();
        try
        {
            var complaints = Allocations.Steadiest(() =>
            {
                var s = new GameSession(new SessionOptions { Seed = 2, InMemoryPrefs = true, ContentDirectory = dir, Audio = new SilentAudioBackend() });
                Assert.True(s.StepUntil(() => s.MatchPlaying, 300));
                var m = s.Game.Run(static () => AudioManager.instance!);
                var director = m.GetComponent<MusicDirector>()!;
                // The rest of the session's frame (waves waking enemies) is not this test's: the two components'
                // frame work runs on its own, in the frame's place.
                s.Game.Run(() => director.Enabled = m.Enabled = false);
                Action frameWork = () =>
                {
                    m.PlayMusic(director.Wanted());
                    m.AdvanceMusicFade(1 / 60f);
                };
                // The match tune's first play makes the backend's voice for the second player, once.
                s.Game.Run(frameWork);
                var list = new List<string>();
                // The match tune's fade, the boss wave coming up, the boss tune's fade and the boss in the field.
                for (var frame = 0; frame < 60 * 12; frame++)
                {
                    s.Step(1 / 60f);
                    var bytes = FrameBytes.Start();
                    s.Game.Run(frameWork);
                    var counted = bytes.Bytes;
                    if (counted != 0) list.Add($"frame {frame} ({m.CurrentMusic}): {counted?.ToString(CultureInfo.InvariantCulture) ?? "a collection ran"}");
                }
                Assert.Equal(MusicTrack.Boss, s.Game.Run(() => m.CurrentMusic));
                Assert.NotNull(s.Game.Run(MusicTests.LiveBoss));
                s.Shutdown();
                return list;
            });
            Assert.Empty(complaints);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
