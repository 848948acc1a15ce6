namespace MergeBattery.Game.Tests;

/// <summary>What the HUD says once the waves run out, and the count of enemies still to beat.</summary>
[Collection(AllocationCollection.Name)]
public class HudWaveEndTests
{
    static (MatchFixture f, GamePlayScreenManager hud) Started()
    {
        var f = new MatchFixture();
        f.game.Run(f.Gm.StartGame);
        f.Frame();
        return (f, f.scene.Hud);
    }

    [Theory]
    // waves in the level, the wave whose countdown runs out, whether the HUD then says no more come
    [InlineData(2, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(1, 1, true)]
    public void WhenTheLastWavesCountdownRunsOut_TheHudSaysNoMoreWaves_AndTheCountdownKeepsItsState(int waves, int wave, bool noMore)
    {
        var (f, hud) = Started();
        hud.StartWaveCountandCounter(2f, waves, wave);
        f.Frame(60);
        Assert.False(hud.noMoreWavesObj!.ActiveSelf, "not while the countdown runs");
        Assert.True(hud.waveTimerText!.GameObject.ActiveSelf);
        f.Frame(90);
        Assert.Equal(noMore, hud.noMoreWavesObj.ActiveInHierarchy);
        Assert.Equal(!noMore, hud.waveTimerText.GameObject.ActiveSelf);
        Assert.Equal(!noMore, hud.waveClockIcon!.ActiveSelf);
        // The countdown itself does what it always did: its last text stays and it goes on flashing.
        Assert.Equal("00:00", hud.waveTimerText.Value);
        Assert.NotNull(hud.colorTween);
        Assert.True(hud.colorTween.IsActive, "the flashing goes on");

        // A new countdown brings the clock back.
        hud.StartWaveCountandCounter(5f, waves, wave);
        f.Frame();
        Assert.False(hud.noMoreWavesObj.ActiveSelf);
        Assert.True(hud.waveTimerText.GameObject.ActiveSelf && hud.waveClockIcon.ActiveSelf);
    }

    /// <summary>A wave manager over a level of one scattered wave of <paramref name="enemies"/>, no wave released.</summary>
    static WaveManager Waves(MatchFixture f, int enemies)
    {
        var wave = new Wave();
        for (var i = 0; i < enemies; i++) wave.enemyTypes.Add(EnemyType.E1);
        f.scene.Level.levelData.Add(new LevelData { waves = { wave } });
        var waves = new GameObject(f.game, "Waves").AddComponent<WaveManager>();
        f.Frame();
        return waves;
    }

    [Fact]
    public void EnemiesLeft_StartsAtTheLevelsTotal_AndCountsDownAsTheyDie_AllocatingNothing()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var (f, _) = Started();
            var waves = Waves(f, 40);
            var label = f.game.FindObjectOfType<EnemiesLeftLabel>()!.label!;
            f.Frame();
            Assert.Equal("40", label.Value);

            waves.CurrentDestroyedEnemies += 1;
            f.Frame();
            Assert.Equal("39", label.Value);

            var complaints = new List<string>();
            var count = FrameBytes.Start();
            for (var i = 0; i < 30; i++)
            {
                waves.CurrentDestroyedEnemies += 1;
                f.Frame();
            }
            count.Into(complaints, "the count-down");
            Assert.Equal("9", label.Value);
            Assert.Equal(9, f.game.Run(static () => EnemiesLeftLabel.EnemiesLeft()));
            return complaints;
        }));
    }
}
