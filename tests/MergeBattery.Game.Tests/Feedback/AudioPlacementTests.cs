/*
 * Checks that the audio manager gets the right players, volumes and clips, and that its music
 * starts once and plays on across scene reloads. Two tests run a whole GameSession with a
 * RecordingAudioBackend and afterwards search its call log for plays and stops; the other two call
 * AudioSetup.Build on a bare game. Effect clips must have their samples as soon as they are built,
 * while the tunes' samples come later from a worker and are waited for as frames are stepped,
 * unless the game is headless.
 */
using System.Diagnostics;
using MergeBattery.Content;
using MergeBattery.Play;

namespace MergeBattery.Game.Tests.Feedback;

public class AudioPlacementTests
{
    const float Dt = 1 / 60f;

    /// <summary>
    /// The backend is handed in at construction so that its log covers the start-up calls too; the
    /// fixed seed and in-memory prefs keep runs alike.
    /// </summary>
    static (GameSession s, RecordingAudioBackend audio) Session(bool startMatch)
    {
        var audio = new RecordingAudioBackend();
        var s = new GameSession(new SessionOptions { Seed = 3, InMemoryPrefs = true, StartMatch = startMatch, Audio = audio });
        return (s, audio);
    }

    /// <summary>Steps frames until the music's samples have come from the worker (real time: the worker is not a frame).</summary>
    static void UntilMusicArrives(GameSession s, AudioClip music)
    {
        // The limit is in wall-clock time because a count of frames says nothing about how long
        // the worker takes. After 20 seconds the loop gives up and the assertion below reports the
        // missing samples.
        var clock = Stopwatch.StartNew();
        while (music.Samples is null && clock.Elapsed < TimeSpan.FromSeconds(20)) s.Step(Dt);
        Assert.NotNull(music.Samples);
    }

    [Fact]
    public void TheFirstScene_HoldsTheManager_WithItsPlayersAndEveryClipMadeFromTheContent()
    {
        var (s, audio) = Session(startMatch: true);
        Assert.True(s.StepUntil(() => s.GameSceneUp, 120));
        var m = s.Game.Run(() => AudioManager.instance!);
        Assert.NotNull(m);
        Assert.Equal((AudioSetup.MusicVolume, AudioSetup.SoundVolume), (m.MusicVolume, m.SoundVolume));
        Assert.True(m.MusicAudioSource!.loop, "the music loops");
        Assert.All(new[] { m.SoundAudioSource, m.ButtonClickAudioSource, m.AttackAudioSource }, p => Assert.False(p!.loop));
        var effects = new[] { m.bombFire, m.bombExplosion, m.tntFire, m.tntExplosion, m.canonBallFire, m.canonBallExplosion, m.ButtonClick, m.win, m.lose, m.coinCollection };
        Assert.All(effects, c => Assert.True(c?.Samples is { Length: > 0 }, $"{c} has its samples"));
        Assert.True(m.unitSummon.Length >= 2 && m.unitSummon.All(c => c.Samples != null), "the summon variants");
        // Equal counts mean that no clip object serves two slots: ten effects and two summon
        // variants, say, must give twelve distinct clips.
        Assert.Equal(effects.Length + m.unitSummon.Length, effects.Concat(m.unitSummon).Distinct().Count());
        Assert.True(m.MusicFadeAudioSource!.loop, "the second music player, for cross-fades, loops too");
        var tunes = new[] { m.HomeMusicBGM, m.GamePlayBGM, m.BossBGM };
        Assert.Equal(3, tunes.Distinct().Count());

        // The game scene's bin took its own clip from the same set.
        var trash = s.Game.FindObjectOfType<Trash>()!;
        Assert.Same(GameSounds.Of(s.Game).Clip("destroySound"), trash.destroySound);
        Assert.NotNull(trash.destroySound!.Samples);

        foreach (var (tune, i) in tunes.Select((t, i) => (t!, i)))
        {
            UntilMusicArrives(s, tune);
            Assert.Equal(ContentLibrary.Default.Sounds.Music[i].Length, tune.length, 2);
        }
        // Home at the start; the match started, so its tune took over (however soon the tunes arrived).
        bool MatchTunePlayed() => audio.calls.Any(c => c.Action == AudioCall.Kind.Play && ReferenceEquals(c.Clip, m.GamePlayBGM));
        Assert.True(s.StepUntil(MatchTunePlayed, 600), "the match tune never played");
        // Filtered to the tunes and read in log order, so effects played in between do not matter,
        // and only the first two starts are pinned down.
        var plays = audio.calls.Where(c => c.Action == AudioCall.Kind.Play && tunes.Contains(c.Clip)).Select(c => c.Clip).ToList();
        Assert.Equal([m.HomeMusicBGM, m.GamePlayBGM], plays.Take(2));
    }

    [Fact]
    public void TheMusic_StartsOnce_AndPlaysOnAcrossReloads()
    {
        var (s, audio) = Session(startMatch: false);
        Assert.True(s.StepUntil(() => s.GameSceneUp, 120));
        var m = s.Game.Run(() => AudioManager.instance!);
        var music = m.MusicAudioSource!;
        for (var reload = 0; reload < 2; reload++)
        {
            // Declared inside the loop so that each reload waits for its own callback; a shared
            // flag would still be true on the second pass and end the wait at once.
            var done = false;
            s.Game.Run(() => SceneLoader.instance!.LoadGameSceneWithBar(() => done = true));
            Assert.True(s.StepUntil(() => done, 600), "the reload completes");
            s.Step(Dt);
            s.Game.Run(() => Assert.Same(m, AudioManager.instance));
            Assert.True(music.IsPlaying, "the music plays on");
        }
        // Counted over the whole log from start-up, so a restart during either reload would show
        // as a second play.
        Assert.Single(audio.calls, c => c.Action == AudioCall.Kind.Play && ReferenceEquals(c.Source, music));
        Assert.DoesNotContain(audio.calls, c => c.Action == AudioCall.Kind.Stop && ReferenceEquals(c.Source, music));
    }

    [Fact]
    public void TheClipsAreReadyAtOnce_WithTheMusicLeftToItsWorker()
    {
        // Fresh content: nothing made before, as at a real start. (Its cost on the game's thread is a
        // wall-clock figure: the benchmark "sound-start" measures it, outside the parallel test run.)
        var content = SoundContent.Load(ContentLibrary.DefaultDirectory);
        var game = new Engine.Game();
        var m = game.Run(() => AudioSetup.Build(content));
        // No frame has been stepped since Build returned, so these samples must be there by the
        // end of the call itself.
        Assert.All(new[] { m.bombFire, m.win, m.ButtonClick }, c => Assert.NotNull(c!.Samples));
        Assert.NotNull(m.HomeMusicBGM);
        // The loop watches only the boss tune, so the check after it also demands that the other
        // two have arrived by then.
        var clockMusic = Stopwatch.StartNew();
        while (m.BossBGM!.Samples is null && clockMusic.Elapsed < TimeSpan.FromSeconds(20)) game.Step(Dt);
        Assert.All(new[] { m.HomeMusicBGM!, m.GamePlayBGM!, m.BossBGM }, t => Assert.NotNull(t.Samples));
        Assert.False(m.GetComponent<MusicHandover>()!.Enabled, "the hand-over rests once done");
    }

    [Fact]
    public void AHeadlessGame_KeepsEveryClipsLength_ButRendersNone()
    {
        // A clip's length times what plays after it: a headless match must keep the heard game's lengths to the bit.
        var content = SoundContent.Load(ContentLibrary.DefaultDirectory);
        // Both games build from the same content object, so Headless is the only difference
        // between the two sets of clips.
        var heard = new Engine.Game().Run(() => AudioSetup.Build(content));
        var game = new Engine.Game { Headless = true };
        var m = game.Run(() => AudioSetup.Build(content));
        // The fixed order pairs the clips by index: entry i of both lists comes from the same
        // field, which the name check confirms.
        AudioClip?[] Clips(AudioManager a) => [a.bombFire, a.bombExplosion, a.tntFire, a.tntExplosion, a.canonBallFire, a.canonBallExplosion, a.ButtonClick, a.win, a.lose, a.coinCollection, .. a.unitSummon];
        var (heardClips, headlessClips) = (Clips(heard), Clips(m));
        Assert.Equal(heardClips.Length, headlessClips.Length);
        for (var i = 0; i < heardClips.Length; i++)
        {
            Assert.NotNull(heardClips[i]!.Samples);
            Assert.Null(headlessClips[i]!.Samples);
            Assert.Equal(heardClips[i]!.name, headlessClips[i]!.name);
            // Exact == with no tolerance, unlike the tunes below, which have to match their
            // content's length to three decimals only.
            Assert.True(heardClips[i]!.length == headlessClips[i]!.length, $"{heardClips[i]!.name}: {heardClips[i]!.length} s heard, {headlessClips[i]!.length} s headless");
        }
        var tunes = new[] { m.HomeMusicBGM!, m.GamePlayBGM!, m.BossBGM! };
        for (var i = 0; i < tunes.Length; i++)
        {
            Assert.Null(tunes[i].Samples);
            Assert.Equal(content.Music[i].Length, tunes[i].length, 3);
        }
        Assert.Null(m.GetComponent<MusicHandover>());
        // With no hand-over component present, thirty frames check that nothing else fills the
        // samples in late.
        for (var i = 0; i < 30; i++) game.Step(Dt);
        Assert.All(tunes, t => Assert.Null(t.Samples));
    }
}
