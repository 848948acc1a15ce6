/*
 * Tests how a level's waves are picked, released, counted and ended. Each test builds an
 * EnemyScene, usually a pool, then the waves, and runs a frame before StartMatch; release begins a
 * second after that, plus the wave's own delay. Scattered takes a count, a duration and a delay,
 * Formation takes rows, columns and a delay. Results are read from the active enemies, the wave
 * counters and the scene's record of match ends and wave clears.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests.Enemies;

public class WaveTests
{
    const float Frame = EnemyScene.Dt;

    /// <summary>
    /// The index wraps, so a save beyond the last level starts again from the first: 7 of 3 levels
    /// plays 7 % 3 = 1.
    /// </summary>
    [Theory]
    // saved level index, number of levels, index played
    [InlineData(0, 3, 0)]
    [InlineData(7, 3, 1)]
    [InlineData(3, 3, 0)]
    [InlineData(5, 1, 0)]
    public void TheSavedLevelIndex_PicksItsLevelModuloTheCount(int saved, int count, int expected)
    {
        var s = new EnemyScene();
        s.game.Prefs.SetInt(GameUsedValues.CURRENT_LEVEL, saved);
        // Level i holds i + 1 enemies, so the total count checked at the end also tells which
        // level was loaded.
        var levels = Enumerable.Range(0, count).Select(i => new LevelData { name = "L" + i, waves = { EnemyScene.Scattered(i + 1, 5, 0) } }).ToArray();
        var waves = s.BuildWaves(levels);
        s.game.Run(() => Assert.Same(levels[expected], s.level.GetLevelCurrentData()));
        s.Frame();
        Assert.Same(levels[expected], waves.levelData);
        Assert.Equal(expected + 1, waves.TotalEnemyCount);
    }

    [Fact]
    public void TheLevelOf25_IsWonOnThe25thKill_BeforeThatEnemysRewardsArrive_AndStopsReleasing()
    {
        var s = new EnemyScene(withHud: true);
        s.BuildPool(10, s.E1Template(EnemyScene.E1Record(energy: 2)));
        // 4 + 3 x 5 + 6 = 25 enemies.
        var waves = s.BuildWaves(EnemyScene.Level(
            EnemyScene.Scattered(4, 4, 0),
            EnemyScene.Formation(3, 5, 0),
            EnemyScene.Scattered(6, 12, 0)));
        var energyAtWin = -1;
        var killsAtWin = -1;
        // Copies both counters at the moment the event is raised; read after the loop, they would
        // already include the last reward.
        s.game.Run(() => GameManager.OnGameEnd += _ =>
        {
            energyAtWin = s.hud!.CurrentEnergyCount;
            killsAtWin = waves.CurrentDestroyedEnemies;
        });
        s.Frame();
        Assert.Equal(25, waves.TotalEnemyCount);
        Assert.Equal(3, waves.TotalWave);
        s.StartMatch();
        var startEnergy = s.hud!.CurrentEnergyCount;

        // Every enemy is shot down the moment it shows up.
        for (var i = 0; i < 60 * 40 && s.ends.Count == 0; i++)
        {
            foreach (var e in s.ActiveEnemies())
            {
                // A killed enemy stays active while its death plays out, so it turns up in this
                // list again and must not be hit twice.
                if (!e.isDead) s.game.Run(() => e.TakeDamage(1000));
            }
            s.Frame();
        }

        Assert.Equal(new[] { true }, s.ends);
        Assert.Equal(25, killsAtWin);
        // Only 24 rewards of 2 are in when the win is raised; the 25th has arrived by the time the
        // loop ends.
        Assert.Equal(startEnergy + 24 * 2, energyAtWin);
        Assert.Equal(startEnergy + 25 * 2, s.hud.CurrentEnergyCount);
        // The last wave was still waiting out its last interval: nothing more comes and no clear is raised.
        s.Seconds(5f);
        Assert.Equal(0, s.waveClears);
        // WaveNumber counts from 0, so 2 is the last of three waves.
        Assert.Equal(2, waves.WaveNumber);
        Assert.Equal(new[] { true }, s.ends);
    }

    /// <summary>Releases one formation and returns where its enemies stood, in the order they were placed.</summary>
    static List<Vector3> FormationPlaces(int rows, int columns)
    {
        var s = new EnemyScene();
        var pool = s.BuildPool(10, s.E1Template());
        s.BuildWaves(EnemyScene.Level(EnemyScene.Formation(rows, columns, 0)));
        s.Frame();
        // Taken before the match, while all ten are still queued. Enemies leave from the front, so
        // this is also the order in which they are placed.
        var order = pool.enemiesPoolDict[EnemyType.E1].ToList();
        s.StartMatch();
        // Keep them where they were placed: the release does not wait for the match flag.
        s.level.isPlaying = false;
        var placedBy = s.Time + 1f;
        s.StepUntil(() => s.ActiveEnemies().Count == rows * columns, 200, "formation complete");
        // One enemy per frame, a frame between rows: the block stands almost at once.
        Assert.InRange(s.Time - placedBy, 0, (rows * (columns + 1) + 1) * Frame);
        // A block larger than ten, such as 4 x 4, also uses enemies built on the spot, which
        // follow the queued ones. For a smaller block, Take drops the queued enemies that were not
        // needed.
        var all = order.Concat(s.ActiveEnemies().Except(order)).Take(rows * columns);
        return all.Select(e => e.Transform.Position).ToList();
    }

    /// <summary>
    /// An odd row starts on the centre line and fills one side, then the other. An even row leaves
    /// the centre line empty, so its two inner enemies stand two spacings apart.
    /// </summary>
    public static TheoryData<int, int, float[]> Layouts => new()
    {
        // rows, columns, column offsets from the centre line in spacings, in placing order
        { 2, 3, new[] { 0f, -1f, 1f } },
        { 1, 4, new[] { -2f, -1f, 1f, 2f } },
        { 2, 4, new[] { -2f, -1f, 1f, 2f } },
        { 4, 4, new[] { -2f, -1f, 1f, 2f } },
        { 1, 5, new[] { 0f, -1f, -2f, 1f, 2f } },
        { 3, 5, new[] { 0f, -1f, -2f, 1f, 2f } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void FormationsStandInRows2Apart_CentredOnTheCentreLine(int rows, int columns, float[] offsets)
    {
        var places = FormationPlaces(rows, columns);
        Assert.Equal(rows * columns, places.Count);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var p = places[r * columns + c];
                // The centre line is at x = 3 and the spacing is 2.7, so offset -2 stands at 3 -
                // 5.4 = -2.4.
                Assert.Equal(3f + 2.7f * offsets[c], p.X, 4);
                Assert.Equal(EnemyScene.SpawnMin.Y, p.Y);
                Assert.Equal(EnemyScene.SpawnMin.Z + 2f * r, p.Z, 4);
            }
        }
    }

    [Fact]
    public void AScatteredWaveOf4Over8s_ReleasesOneEvery2sAfterItsDelay_ThenHandsOver2sAfterItsLast()
    {
        var s = new EnemyScene(withHud: true);
        var pool = s.BuildPool(10, s.E1Template());
        s.BuildWaves(EnemyScene.Level(EnemyScene.Scattered(4, 8, 1.5f), EnemyScene.Scattered(1, 1, 0)));
        s.Frame();
        s.StartMatch();
        var t0 = s.Time;
        var spawned = new List<float>();
        var nextWave = -1f;
        // The number of enemies already handled, used as an index. It works because nothing dies
        // here and newcomers are expected at the end of the list.
        var seen = 0;
        for (var i = 0; i < 60 * 13; i++)
        {
            s.Frame();
            var active = s.ActiveEnemies();
            while (active.Count > seen)
            {
                var e = active[seen++];
                // Only the first wave's four times are kept; the fifth enemy belongs to the second
                // wave.
                if (spawned.Count < 4) spawned.Add(s.Time - t0);
                var p = e.Transform.Position;
                Assert.InRange(p.X, EnemyScene.SpawnMin.X, EnemyScene.SpawnMax.X);
                Assert.InRange(p.Z, EnemyScene.SpawnMin.Z - 0.1f, EnemyScene.SpawnMax.Z);
                Assert.Equal(EnemyScene.SpawnMax.Y, p.Y);
            }
            if (nextWave < 0 && s.hud!.waveCountText!.Value == "2 / 2") nextWave = s.Time - t0;
        }
        // Each wait ends on the first frame at or past its time, so every step may run up to a frame late.
        Assert.Equal(1.5f + 1f, spawned[0], 1.5f * Frame);
        // 8 s / 4 enemies = 2 s between releases.
        for (var i = 1; i < 4; i++) Assert.Equal(2f, spawned[i] - spawned[i - 1], 1.5f * Frame);
        Assert.Equal(2f + Frame, nextWave - spawned[3], 1.5f * Frame);
        // Two waves but one clear: it is raised after the last wave's closing interval, not at
        // each handover.
        Assert.Equal(1, s.waveClears);
        Assert.Empty(s.ends);
        Assert.Equal(5, seen);
        Assert.NotNull(pool);
    }

    [Fact]
    public void EndingTheMatch_StopsTheReleaseAtOnce_AndTheFieldFreezes()
    {
        var s = new EnemyScene();
        s.BuildPool(10, s.E1Template());
        var waves = s.BuildWaves(EnemyScene.Level(EnemyScene.Scattered(6, 6, 0), EnemyScene.Formation(2, 3, 0)));
        s.Frame();
        s.StartMatch();
        // One enemy per second from 1 s onward: those of 1, 2 and 3 s are out by 3.2 s.
        s.Seconds(3.2f);
        var released = s.ActiveEnemies().Count;
        Assert.Equal(3, released);
        s.game.Run(() => s.gm.EndGame(false));
        var places = s.ActiveEnemies().Select(e => e.Transform.Position).ToList();
        // Long enough for the other three and the formation to appear if the release were still
        // running.
        s.Seconds(10f);
        Assert.Equal(released, s.ActiveEnemies().Count);
        Assert.Equal(places, s.ActiveEnemies().Select(e => e.Transform.Position).ToList());
        Assert.Equal(0, s.waveClears);
        Assert.Equal(0, waves.WaveNumber);
    }

    [Fact]
    public void AKillAfterTheMatchIsLost_DoesNotAlsoWinIt()
    {
        var s = new EnemyScene(baseHealth: 10);
        var pool = s.BuildPool(10, s.E1Template());
        var waves = s.BuildWaves(EnemyScene.Level(EnemyScene.Scattered(1, 1, 0)));
        s.Frame();
        s.StartMatch();
        s.StepUntil(() => s.ActiveEnemies().Count == 1, 200, "the enemy arrives");
        var e = s.ActiveEnemies()[0];
        s.game.Run(() => e.TakeDamage(1000));
        // Takes the base's whole health of 10, so the match is lost while the enemy is still
        // dying.
        s.game.Run(() => s.playerBase.TakeDamage(10));
        s.StepUntil(() => !e.GameObject.ActiveSelf, 200, "its death ends");
        // The kill still counts and makes 1 of 1, which would win a running match; the single
        // false below shows that it no longer can.
        Assert.Equal(1, waves.CurrentDestroyedEnemies);
        Assert.Equal(new[] { false }, s.ends);
        Assert.NotNull(pool);
    }
}
