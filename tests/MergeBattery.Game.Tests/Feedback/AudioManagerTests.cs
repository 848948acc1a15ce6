/*
 * Tests the audio manager: its single instance, the home music, the volumes and which player each
 * sound uses. TestAudio builds a manager in a game with four players (Music, Sound, Click and
 * Attack) and a backend that records each call, and the tests read that record. A volume takes two
 * steps: the setting is saved through GameUsedValues, then an event raised by Settings makes the
 * manager multiply it by its own top volume.
 */
namespace MergeBattery.Game.Tests.Feedback;

public class AudioManagerTests
{
    const float Dt = 1 / 60f;

    [Fact]
    public void FirstManagerWins_ALaterOneGoesAtOnce_AndOneDestroyedWithItsSceneCountsAsNone()
    {
        var game = new Engine.Game();
        var first = new TestAudio(game);
        var later = new TestAudio(game);
        Assert.True(later.manager.GameObject.IsDestroyed, "the later one destroys its own object at once");
        game.Run(() => Assert.Same(first.manager, AudioManager.instance));
        // Music starts in a step, not on creation, so one is needed before counting plays.
        game.Step(Dt);
        Assert.Equal(1, first.Plays(first.Music));
        Assert.Equal(0, first.Plays(later.Music));

        GameObject.Destroy(first.manager.GameObject);
        game.Step(Dt);
        game.Run(() => Assert.Null(AudioManager.instance));
        // With no manager left, the newcomer takes the place instead of destroying itself as the
        // second one did.
        var next = new TestAudio(game);
        game.Run(() => Assert.Same(next.manager, AudioManager.instance));
    }

    [Fact]
    public void FirstActivation_StartsTheHomeMusic_OnceForTheWholeRun()
    {
        var game = new Engine.Game();
        var a = new TestAudio(game);
        Assert.Equal(0, a.Plays(a.Music));
        game.Step(Dt);
        Assert.Same(a.manager.HomeMusicBGM, a.Music.clip);
        Assert.True(a.Music.IsPlaying);
        // Switching the manager off and on must not start the music again; the count of 1 below
        // covers this and two seconds of steps.
        a.manager.Enabled = false;
        a.manager.Enabled = true;
        for (var i = 0; i < 120; i++) game.Step(Dt);
        Assert.Equal(1, a.Plays(a.Music));
        Assert.True(a.Music.IsPlaying, "the music player loops");
        Assert.DoesNotContain(a.backend.calls, c => c.Clip == a.manager.GamePlayBGM);
    }

    /// <summary>
    /// 0.8 * 0.5 = 0.4. With nothing saved the setting defaults to 1, which leaves the top volume
    /// of 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, 0.4f)]
    [InlineData(0.8f, null, 0.8f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void MusicVolume_IsTheTopTimesTheSavedMusicSetting(float top, float? saved, float expected)
    {
        var game = new Engine.Game();
        if (saved is { } v) game.Run(() => GameUsedValues.SetMusicVolume(v));
        var a = new TestAudio(game, musicVolume: top, soundVolume: 0.5f);
        game.Run(() => Settings.RaiseMusicVolumeChanged());
        Assert.Equal(expected, a.Music.Volume, 5);
        // These stay at 1 although their top volume is 0.5, because the music event touches the
        // music player alone.
        Assert.All(new[] { a.Sound, a.Click, a.Attack }, p => Assert.Equal(1f, p.Volume));
    }

    [Fact]
    public void SoundSetting_MovesTheThreeEffectPlayersTogether_AndNeverTheMusic()
    {
        var game = new Engine.Game();
        var a = new TestAudio(game, musicVolume: 0.9f, soundVolume: 0.6f);
        // A marker value: recalculating the music would give 0.9 * 0.2 = 0.18, so a music volume
        // still at 0.7 proves it was left alone.
        a.Music.Volume = 0.7f;
        game.Run(() => GameUsedValues.SetMusicVolume(0.2f));
        game.Run(() => GameUsedValues.SetSoundVolume(0.5f));
        game.Run(() => Settings.RaiseSoundVolumeChanged());
        Assert.All(new[] { a.Sound, a.Click, a.Attack }, p => Assert.Equal(0.3f, p.Volume, 5));
        Assert.Equal(0.7f, a.Music.Volume);

        game.Run(() => GameUsedValues.SetSoundVolume(1f));
        game.Run(() => Settings.RaiseSoundVolumeChanged());
        // Back up to 0.6 from 0.3: the volume is worked out from the top volume each time, not
        // from the player's current one, which would leave it at 0.3.
        Assert.All(new[] { a.Sound, a.Click, a.Attack }, p => Assert.Equal(0.6f, p.Volume, 5));
        Assert.Equal(0.7f, a.Music.Volume);
    }

    [Fact]
    public void Volumes_ChangeOnlyWhenTheEventsArrive_AndOnlyWhileTheManagerIsEnabled()
    {
        var game = new Engine.Game();
        var a = new TestAudio(game, musicVolume: 0.5f, soundVolume: 0.5f);
        game.Run(() => GameUsedValues.SetMusicVolume(0.5f));
        game.Run(() => GameUsedValues.SetSoundVolume(0.5f));
        game.Step(Dt);
        // The settings are saved and a step has run, yet without an event the players keep their
        // initial volume of 1.
        Assert.Equal(1f, a.Music.Volume);
        Assert.Equal(1f, a.Sound.Volume);

        a.manager.Enabled = false;
        game.Run(() => Settings.RaiseMusicVolumeChanged());
        game.Run(() => Settings.RaiseSoundVolumeChanged());
        Assert.Equal(1f, a.Music.Volume);
        Assert.Equal(1f, a.Sound.Volume);

        a.manager.Enabled = true;
        game.Run(() => Settings.RaiseMusicVolumeChanged());
        game.Run(() => Settings.RaiseSoundVolumeChanged());
        // 0.5 top * 0.5 saved. The events raised while the manager was off changed nothing, so
        // they are raised again here.
        Assert.Equal(0.25f, a.Music.Volume, 5);
        Assert.Equal(0.25f, a.Sound.Volume, 5);
    }

    /// <summary>
    /// Operation, expected player and the start of the expected clip's name; null means that
    /// nothing may play.
    /// </summary>
    public static TheoryData<string, string?, string?> Operations => new()
    {
        { "PlaySFXClip(win)", "Sound", "win" },
        { "PlaySFXClip(none)", null, null },
        { "PlayButtonClick", "ButtonClick", "ButtonClick" },
        { "PlayAttackAudio(bombFire, playing)", "Attack", "bombFire" },
        { "PlayAttackAudio(bombFire, game over)", null, null },
        { "PlayUnitSummonAudio", "Attack", "unitSummon" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperation_PlaysOnceOnItsOwnPlayer_OverWhatItPlays(string operation, string? player, string? clip)
    {
        var game = new Engine.Game();
        var a = new TestAudio(game);
        game.Step(Dt);
        // Marks the place in the record from which calls are examined, and gives the Sound player
        // something to be playing already.
        a.Sound.PlayOneShot(a.manager.lose);
        var m = a.manager;
        switch (operation)
        {
            case "PlaySFXClip(win)": m.PlaySFXClip(m.win); break;
            case "PlaySFXClip(none)": m.PlaySFXClip(null); break;
            case "PlayButtonClick": m.PlayButtonClick(); break;
            case "PlayAttackAudio(bombFire, playing)": m.PlayAttackAudio(m.bombFire, false); break;
            case "PlayAttackAudio(bombFire, game over)": m.PlayAttackAudio(m.bombFire, true); break;
            default: m.PlayUnitSummonAudio(); break;
        }
        var after = a.backend.calls.Skip(a.backend.calls.FindIndex(c => c.Clip == m.lose) + 1).ToList();
        if (player is null)
        {
            Assert.Empty(after);
            return;
        }
        // Exactly one call also rules out a Stop before the new sound, which would cut off
        // whatever is playing.
        var call = Assert.Single(after);
        Assert.Equal(AudioCall.Kind.OneShot, call.Action);
        Assert.Same(a.Player(player), call.Source);
        // Only the start is compared because the summon clip is drawn at random from unitSummon0
        // to unitSummon2.
        Assert.StartsWith(clip!, call.Clip!.name);
        Assert.True(a.Music.IsPlaying);
    }

    [Fact]
    public void StopWinAndStopLose_SilenceTheEffectsPlayer_AndLeaveTheMusic()
    {
        var game = new Engine.Game();
        var a = new TestAudio(game);
        game.Step(Dt);
        a.manager.PlaySFXClip(a.manager.win);
        a.manager.StopWin();
        a.manager.PlaySFXClip(a.manager.lose);
        a.manager.StopLose();
        var stops = a.backend.calls.Where(c => c.Action == AudioCall.Kind.Stop).Select(c => c.Source).ToList();
        // Win and lose clips share the Sound player, so both methods stop that one.
        Assert.Equal(new[] { a.Sound, a.Sound }, stops);
        Assert.True(a.Music.IsPlaying);
    }

    [Fact]
    public void SummonSound_IsDrawnUniformlyFromTheSeededRandom_AndMayRepeat()
    {
        // Builds a new game for each call, so the random sequence starts afresh from the seed.
        List<string> Draw(int seed)
        {
            var game = new Engine.Game(seed);
            var a = new TestAudio(game);
            for (var i = 0; i < 300; i++) a.manager.PlayUnitSummonAudio();
            return a.OneShots(a.Attack);
        }

        var drawn = Draw(7);
        Assert.Equal(300, drawn.Count);
        foreach (var name in new[] { "unitSummon0", "unitSummon1", "unitSummon2" })
        {
            // 300 draws over three clips average 100 each; 30 either way leaves room for chance.
            Assert.InRange(drawn.Count(d => d == name), 70, 130);
        }
        // At least one clip follows itself, so the draw does not exclude the previous one.
        Assert.Contains(Enumerable.Range(1, drawn.Count - 1), i => drawn[i] == drawn[i - 1]);
        Assert.Equal(drawn, Draw(7));
    }
}
