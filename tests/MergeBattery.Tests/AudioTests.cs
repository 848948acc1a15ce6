using System.Diagnostics;
using MergeBattery.Audio;
using MergeBattery.Content;
using MergeBattery.Play;
using Xunit.Abstractions;

namespace MergeBattery.Tests;

/// <summary>
/// Sound through raylib's real audio device. Machines without sound hardware open ALSA's null device:
/// CI sets it up, and these tests point at one themselves where nothing else is set.
/// </summary>
[Collection("window")]
public class AudioTests(ITestOutputHelper output)
{
    const float Dt = 1 / 60f;

    /// <summary>The ALSA set-up to use: the one given, else a null device of our own, taking the mix in real time.</summary>
    static string AlsaConfig
    {
        get
        {
            var given = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
            if (!string.IsNullOrEmpty(given)) return given;
            var conf = Path.Combine(Path.GetTempPath(), "merge-battery-paced-asound.conf");
            var sink = Path.Combine(AppContext.BaseDirectory, "paced-sink");
            File.WriteAllText(conf, $$"""
                pcm.!default {
                  type plug
                  slave { pcm { type file slave.pcm { type null } file "|exec python3 '{{sink}}' 384000" format "raw" } format FLOAT_LE rate 48000 channels 2 }
                }

                """);
            return conf;
        }
    }

    [WindowFact]
    public void ARunWithSound_PlaysWithoutComplaint_AndSaysNothingAboutIt()
    {
        var run = ProgramRun.Start(["--frames", "240", "--seed", "5", "--level", "1", "--data-dir", Path.GetDirectoryName(ProgramRun.TempFile("x"))!],
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = AlsaConfig });
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.DoesNotContain("sound is off", run.Stderr);
        Assert.Equal(240, run.Report().GetProperty("frames").GetInt32());
    }

    [WindowFact]
    public void WithNoAudioDevice_TheGameRunsSilent_AndSaysSoOnce()
    {
        // An ALSA set-up with no devices at all.
        var conf = ProgramRun.TempFile("asound.conf");
        File.WriteAllText(conf, "");
        var run = ProgramRun.Start(["--frames", "60", "--seed", "5", "--level", "1", "--data-dir", Path.GetDirectoryName(conf)!],
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = conf });
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("sound is off", StringComparison.Ordinal));
        Assert.DoesNotContain("raylib", run.Stderr);
        Assert.Equal(60, run.Report().GetProperty("frames").GetInt32());
    }

    [Fact]
    public void AHeadlessRun_IsSilentAndSaysNothingAboutSound()
    {
        var run = ProgramRun.Succeed("--headless", "--frames", "30", "--seed", "5", "--level", "1");
        Assert.Equal("", run.Stderr);
    }

    /// <summary>The game's players on the real device, stepped until the music's samples are made (on a worker).</summary>
    static (Engine.Game Game, AudioManager Manager) AudioOnceTheMusicIsMade(RaylibAudio audio)
    {
        var game = new Engine.Game { Audio = audio };
        var m = game.Run(() => AudioSetup.Build(ContentLibrary.Default.Sounds));
        var clock = Stopwatch.StartNew();
        while (m.HomeMusicBGM!.Samples is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Step(Dt);
            audio.Update();
        }
        return (game, m);
    }

    [SoundFact]
    public void TheRealBackend_LoopsTheMusic_AndTenSoundsAFrameCostLittleAndAllocateNothing()
    {
        var error = new StringWriter();
        var backend = RaylibAudio.Open(error);
        try
        {
            var audio = Assert.IsType<RaylibAudio>(backend);
            var (game, m) = AudioOnceTheMusicIsMade(audio);
            game.Step(Dt);
            audio.Update();
            Assert.True(m.MusicAudioSource!.IsPlaying, "the music streams once its samples arrive");

            // The clips are made at the device's rate (48 kHz here), so nothing resamples them, and last as long as authored.
            Assert.Equal(48000, audio.SampleRate);
            var authored = ContentLibrary.Default.Sounds;
            foreach (var (clip, name) in new[] { (m.bombFire!, "bombFire"), (m.win!, "win") })
            {
                Assert.Equal(48000, clip.SampleRate);
                Assert.InRange(clip.length - SoundSynth.Length(authored.Effects[name], authored.SampleRate), -1f / 44100, 1f / 44100);
            }
            Assert.Equal(48000, m.MusicAudioSource.clip!.SampleRate);

            AudioClip[] clips = [m.bombFire!, m.tntExplosion!, m.canonBallFire!, m.ButtonClick!, m.coinCollection!, .. m.unitSummon];
            var times = new double[240];
            long allocated = 0;
            for (var frame = 0; frame < 300; frame++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                // Ten one-shots in one frame, more than a clip has copies: the oldest copies are taken over.
                for (var i = 0; i < 10; i++) m.PlayAttackAudio(clips[(frame + i) % clips.Length], false);
                var t1 = Stopwatch.GetTimestamp();
                game.Step(Dt);
                audio.Update();
                if (frame >= 60)
                {
                    times[frame - 60] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            Array.Sort(times);
            output.WriteLine($"ten sounds: median {times[times.Length / 2]:F4} ms, p99 {times[(int)(times.Length * 0.99)]:F4} ms");
            Assert.True(times[times.Length / 2] < 0.1, $"ten sounds took {times[times.Length / 2]:F4} ms (median)");
            Assert.Equal(0, allocated);

            // Volume and stop reach what plays; the music is left alone.
            m.PlaySFXClip(m.win);
            m.SoundAudioSource!.Volume = 0.2f;
            m.StopWin();
            Assert.True(m.MusicAudioSource.IsPlaying);
            m.MusicAudioSource.Stop();
            Assert.False(m.MusicAudioSource.IsPlaying);
            Assert.Equal("", error.ToString());
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
        }
    }

    [SoundFact]
    public void EveryClipAtOnce_OverTheMusic_ReachesTheDeviceAtOrUnderMinusOneDbfs()
    {
        var backend = RaylibAudio.Open(new StringWriter());
        try
        {
            var audio = Assert.IsType<RaylibAudio>(backend);
            var (game, m) = AudioOnceTheMusicIsMade(audio);
            AudioClip[] clips = [m.bombFire!, m.bombExplosion!, m.tntFire!, m.tntExplosion!, m.canonBallFire!, m.canonBallExplosion!, m.win!, m.lose!, m.coinCollection!, m.ButtonClick!, .. m.unitSummon];
            MixProbe.Attach();
            MixProbe.Start();
            for (var frame = 0; frame < 90; frame++)
            {
                // Copies of one clip started in one frame add up sample for sample, as a volley's do.
                if (frame == 30)
                {
                    foreach (var clip in clips)
                    {
                        for (var i = 0; i < RaylibAudio.AliasesPerClip; i++) m.SoundAudioSource!.PlayOneShot(clip);
                    }
                }
                game.Step(Dt);
                audio.Update();
                MixProbe.KeepPace(frame + 1, Dt);
            }
            MixProbe.Detach();
            output.WriteLine($"peak {MixProbe.Peak:F3} over {MixProbe.Seconds:F2} s of mix, {MixProbe.Over} samples at or over -1 dBFS");
            MixProbe.AssertRealTime();
            // How many copies land in one block of the mix depends on the audio thread's timing (the game's sound
            // calls wait on its lock), so the burst is not always loud: heard at all is what proves the probe listened.
            Assert.True(MixProbe.Peak > 0.05f, $"the mix was not heard ({MixProbe.Peak:F3} at most)");
            Assert.True(MixProbe.Peak <= MixProbe.MinusOneDb, $"peak {MixProbe.Peak:F3}, {MixProbe.Over} samples at or over -1 dBFS");
        }
        finally
        {
            if (MixProbe.Listening) MixProbe.Detach();
            (backend as IDisposable)?.Dispose();
        }
    }

    [SoundFact]
    public void TheBusiestFight_LevelFiveToItsWin_StaysAtOrUnderMinusOneDbfs()
    {
        var backend = RaylibAudio.Open(new StringWriter());
        try
        {
            var audio = Assert.IsType<RaylibAudio>(backend);
            // Music and effects at full, as a fresh install has them.
            var s = new GameSession(new SessionOptions { Seed = 5, Level = 5, InMemoryPrefs = true, Audio = audio });
            var bot = new AutoPlayer(s);
            MixProbe.Attach();
            // The match as fast as it goes up to its loudest stretch, its last seconds and the win (78 s in), then in real time.
            const float ListenFrom = 68f;
            int paced = 0, after = 0;
            for (var frame = 0; frame < SessionFactoryLimit && after < 120; frame++)
            {
                if (!MixProbe.Listening && s.Recorder.MatchSeconds >= ListenFrom) MixProbe.Start();
                bot.StageInput();
                s.Step(Dt);
                audio.Update();
                if (MixProbe.Listening) MixProbe.KeepPace(++paced, Dt);
                if (s.Recorder.HasEnded) after++;
            }
            MixProbe.Detach();
            output.WriteLine($"peak {MixProbe.Peak:F3} over {MixProbe.Seconds:F2} s of mix, {MixProbe.Over} samples at or over -1 dBFS; match {s.Recorder.MatchSeconds:F1} s");
            MixProbe.AssertRealTime();
            Assert.True(s.Recorder.won, "the match the figures were taken from: level 5, seed 5, won");
            Assert.True(MixProbe.Seconds > 8, $"{MixProbe.Seconds:F2} s of mix heard");
            Assert.True(MixProbe.Peak > 0.5f, $"the mix was heard ({MixProbe.Peak:F3} at most)");
            Assert.True(MixProbe.Peak <= MixProbe.MinusOneDb, $"peak {MixProbe.Peak:F3}, {MixProbe.Over} samples at or over -1 dBFS");
        }
        finally
        {
            if (MixProbe.Listening) MixProbe.Detach();
            (backend as IDisposable)?.Dispose();
        }
    }

    const int SessionFactoryLimit = Running.SessionFactory.AutoplayFrameLimit;
}
