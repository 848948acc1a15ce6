/*
 * Pins down the rules of Burnzo's burn table: when a burn ticks, how a second burn on the same
 * enemy merges with the first, and when an entry leaves. A burn is only a record until a
 * flamethrower's update walks the table, so most tests place idle flamethrowers out of reach,
 * apply burns directly with ApplyDoTEffect and step the scene. They then read the recorded hits
 * with HitsOf and the live record with BurnOf. HitsOf gives one entry per enemy and frame, so
 * damage dealt several times in a frame shows up as one larger amount.
 */
using System.Numerics;
using Units;

namespace MergeBattery.Game.Tests.Units.Flames;

public class BurnTableTests
{
    const float Dt = FlameScene.Dt;
    const float Eps = 1e-4f;

    /// <summary>A scene with <paramref name="flamers"/> idle flamethrowers far from the enemies: they only walk the burn table.</summary>
    static FlameScene Walkers(int flamers = 1)
    {
        var f = new FlameScene();
        // Walkers stand at x = 60, 70, 80 while the tests put their enemies at negative x, so no
        // flame reaches them and every recorded hit comes from the table.
        for (var i = 0; i < flamers; i++) f.Flamer(new Vector3(60 + 10 * i, 0, 0));
        return f;
    }

    /// <summary>
    /// A tick falls on the first walk at or after its due time, so a gap is never shorter than the
    /// tick rate and at most one frame longer. Pass the frame length in game time when the time
    /// scale is not 1.
    /// </summary>
    static void AssertGaps(List<Hit> ticks, float tickRate, string what, float frame = Dt)
    {
        // With fewer than two ticks the loop would compare nothing and the check would pass
        // without testing anything.
        Assert.True(ticks.Count >= 2, what + ": too few ticks");
        for (var i = 1; i < ticks.Count; i++)
        {
            var gap = ticks[i].Time - ticks[i - 1].Time;
            Assert.True(gap >= tickRate - Eps && gap <= tickRate + frame + Eps, $"{what}: tick {i} came {gap:0.0000} s after the one before");
        }
    }

    /// <summary>
    /// The first tick is due at once but waits for the next walk, one frame later. Seven gaps of
    /// 0.4 s plus at most a frame put the eighth tick between about 2.8 and 2.95 s; a ninth would
    /// be due after 3.2 s, past the end at 3 s. Running for 3.5 s also shows the entry leaving.
    /// </summary>
    [Fact]
    public void ABurnNotRenewed_TicksAtTheNextWalkThenEveryTickRate_EightTicksOf10In3s_ThenLeavesTheTable()
    {
        var f = Walkers();
        var enemy = f.Enemy(new Vector3(-20, 0, 0));
        var start = f.Time;
        Burnzo.ApplyDoTEffect(enemy, 10f, 3f, 0.4f);
        var burn = FlameScene.BurnOf(enemy)!;
        Assert.Equal(start + 3f, burn.endTime, 4);
        Assert.Equal(start, burn.nextTickTime, 4);
        Assert.False(burn.IsExpired);
        f.Run(3.5f);

        var hits = f.HitsOf(enemy);
        Assert.Equal(Enumerable.Repeat(10f, 8), hits.Select(h => h.Amount));
        Assert.Equal(start + Dt, hits[0].Time, 4);
        AssertGaps(hits, 0.4f, "default burn");
        Assert.Null(FlameScene.BurnOf(enemy));
        Assert.True(burn.IsExpired);
    }

    /// <summary>
    /// The expected end is the latest of each burn's start plus its duration. Three burns of 3 s at
    /// 0, 1 and 2 s end at 5; 5 s at 0 and 1 s at 1 end at max(5, 2) = 5; 1 s at 0 and 6 s at 1 end
    /// at 7.
    /// </summary>
    public static TheoryData<string, (float damage, float duration, float tickRate)[], float, float, float> RenewalCases => new()
    {
        // case, burns applied one second apart, then the burn's Damage, TickRate and end (seconds after the first)
        { "stronger takes over damage and rate", new[] { (10f, 3f, 0.4f), (15f, 3f, 1.0f) }, 15f, 1.0f, 4f },
        { "then a weaker only extends", new[] { (10f, 3f, 0.4f), (15f, 3f, 1.0f), (5f, 3f, 0.2f) }, 15f, 1.0f, 5f },
        { "equal damage keeps the rate", new[] { (10f, 3f, 0.4f), (10f, 3f, 0.1f) }, 10f, 0.4f, 4f },
        { "a short renewal never shortens", new[] { (10f, 5f, 0.4f), (20f, 1f, 0.2f) }, 20f, 0.2f, 5f },
        { "a weaker, longer one extends", new[] { (10f, 1f, 0.4f), (2f, 6f, 0.1f) }, 10f, 0.4f, 7f },
    };

    [Theory]
    [MemberData(nameof(RenewalCases))]
    public void ARenewedBurn_TakesAStrongerDamageWithItsTickRate_ButAWeakerOneOnlyExtendsIt(
        string name, (float damage, float duration, float tickRate)[] burns, float damage, float tickRate, float end)
    {
        // Without a walker nothing ticks or leaves, so even the 1 s burn is still in the table
        // when it is renewed a second later.
        var f = Walkers(flamers: 0);
        var enemy = f.Enemy(new Vector3(-20, 0, 0));
        var start = f.Time;
        Burnzo.DoTEffect? first = null;
        foreach (var (d, duration, rate) in burns)
        {
            Burnzo.ApplyDoTEffect(enemy, d, duration, rate);
            first ??= FlameScene.BurnOf(enemy);
            f.Run(1f);
        }

        var burn = FlameScene.BurnOf(enemy)!;
        // A renewal writes into the existing record, so an enemy has one entry however often it is
        // lit, and a reference to its burn stays valid.
        Assert.Same(first, burn);
        f.Game.Run(() => Assert.Single(Burnzo.activeDoTEffects));
        Assert.Equal(damage, burn.Damage);
        Assert.Equal(tickRate, burn.TickRate);
        Assert.True(MathF.Abs(burn.endTime - start - end) < 2 * Dt, $"{name}: ends {burn.endTime - start:0.000} s after the first");
    }

    [Fact]
    public void AStrengthenedBurn_TicksAtItsNewDamageAndRate_AndAWeakerOneLeavesThemAlone()
    {
        var f = Walkers();
        var enemy = f.Enemy(new Vector3(-20, 0, 0));
        Burnzo.ApplyDoTEffect(enemy, 10f, 3f, 0.4f);
        f.Run(1f);
        Burnzo.ApplyDoTEffect(enemy, 15f, 3f, 1.0f);
        f.Run(1f);
        Burnzo.ApplyDoTEffect(enemy, 5f, 3f, 0.2f);
        f.Run(3.5f);

        var hits = f.HitsOf(enemy);
        var strong = hits.Where(h => h.Amount == 15f).ToList();
        // At 0.4 s the first second holds ticks at about 0.02, 0.42 and 0.83 s. The next comes
        // after the renewal at 1 s and already deals 15, and the weaker burn at 2 s changes
        // neither damage nor rate.
        Assert.Equal(new[] { 10f, 10f, 10f }, hits.TakeWhile(h => h.Amount == 10f).Select(h => h.Amount));
        Assert.All(hits.Skip(3), h => Assert.Equal(15f, h.Amount));
        AssertGaps(strong, 1.0f, "strengthened burn");
        Assert.Null(FlameScene.BurnOf(enemy));
    }

    [Theory]
    [InlineData(0.4f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(0.4f, 2f)]
    public void TicksComeEveryTickRateOfGameTime(float tickRate, float timeScale)
    {
        var f = Walkers();
        f.Game.Time.timeScale = timeScale;
        var enemy = f.Enemy(new Vector3(-20, 0, 0));
        Burnzo.ApplyDoTEffect(enemy, 7f, 4f, tickRate);
        f.Run(4.5f);

        var hits = f.HitsOf(enemy);
        // Game time moves by this much per frame, so at time scale 2 a tick can come up to two
        // unscaled frames late.
        var frame = Dt * timeScale;
        AssertGaps(hits, tickRate, $"every {tickRate} s at time scale {timeScale}", frame);
        // The lower bound takes each gap as a full frame late, the upper adds one for the tick at
        // the start. At 0.4 s and time scale 1 that allows 9 to 11 ticks in 4 s.
        Assert.InRange(hits.Count, (int)(4f / (tickRate + frame)), (int)(4f / tickRate) + 1);
    }

    [Fact]
    public void AtTimeScale0_BurnsNeitherTickNorExpire_AndCarryOnAfterwards()
    {
        var f = Walkers();
        var enemy = f.Enemy(new Vector3(-20, 0, 0));
        var start = f.Time;
        Burnzo.ApplyDoTEffect(enemy, 10f, 3f, 0.4f);
        f.Run(1f);
        var before = f.HitsOf(enemy).Count;
        var burn = FlameScene.BurnOf(enemy)!;
        var end = burn.endTime;

        f.Game.Time.timeScale = 0f;
        // Stepped by frames, since game time stands still here.
        f.Frame(600); // ten seconds of real time
        Assert.Equal(before, f.HitsOf(enemy).Count);
        Assert.Same(burn, FlameScene.BurnOf(enemy));
        Assert.Equal(end, burn.endTime);
        Assert.False(burn.IsExpired);

        f.Game.Time.timeScale = 1f;
        f.Run(2.5f);
        // One second before the pause and 2.5 s after it give the same eight ticks as an unbroken
        // burn, so the pause neither cost a tick nor added one.
        Assert.Equal(8, f.HitsOf(enemy).Count);
        Assert.Null(FlameScene.BurnOf(enemy));
        Assert.Equal(start + 3f, end, 4);
    }

    /// <summary>
    /// The walk that deals a tick also moves the next due time on, so the other flamethrowers'
    /// walks in that frame find nothing due and the count stays at 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(2, 8)]
    [InlineData(3, 8)]
    public void EveryFlamethrowerWalksTheTableEachFrame_YetABurnTicksOncePerTickRate(int flamers, int ticks)
    {
        var f = Walkers(flamers);
        var enemy = f.Enemy(new Vector3(-20, 0, 0));
        Burnzo.ApplyDoTEffect(enemy, 10f, 3f, 0.4f);
        f.Run(3.5f);

        Assert.Equal(ticks, f.HitsOf(enemy).Count);
        if (ticks > 0) AssertGaps(f.HitsOf(enemy), 0.4f, $"{flamers} flamethrowers");
        // Without a flamethrower nobody walks the table: the burn neither ticks nor leaves.
        Assert.Equal(flamers == 0, FlameScene.BurnOf(enemy) != null);
    }

    /// <summary>
    /// A tick rate of 0 makes every walk deal damage, which turns the damage per frame into a count
    /// of walks: three flamethrowers at 1 damage give one recorded hit of 3 per frame. The 10 s
    /// duration keeps the burn alive through all 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WithNoTimeBetweenTicks_EveryWalkTicks_SoEachFlamethrowerWalksTheTableOncePerFrame(int flamers)
    {
        var f = Walkers(flamers);
        var enemy = f.Enemy(new Vector3(-20, 0, 0));
        Burnzo.ApplyDoTEffect(enemy, 1f, 10f, 0f);
        f.Frame(30);

        Assert.Equal(30, f.HitsOf(enemy).Count);
        Assert.All(f.HitsOf(enemy), h => Assert.Equal(flamers, h.Amount, 3));
    }

    [Fact]
    public void ATickDueInTheFrameTheBurnEnds_IsStillDealt()
    {
        var f = Walkers();
        var enemy = f.Enemy(new Vector3(-20, 0, 0));
        Burnzo.ApplyDoTEffect(enemy, 1f, 0.5f, 0f);
        var end = FlameScene.BurnOf(enemy)!.endTime;
        f.Run(1f);

        // At tick rate 0 the burn ticks on each walk, so the last hit marks the walk that removed
        // it. That hit lies at or just after the end, so the walk deals a due tick before it drops
        // an expired burn.
        var last = f.HitsOf(enemy)[^1].Time;
        Assert.True(last >= end && last < end + Dt, $"last tick {last - end:0.0000} s after the end");
        Assert.Null(FlameScene.BurnOf(enemy));
    }

    /// <summary>
    /// The cone deals 20 and lights the burn after its own unit has walked the table. A second
    /// flamethrower updating later in the same frame then finds the new burn due and adds 10,
    /// recorded together as 30.
    /// </summary>
    [Theory]
    [InlineData(false, 20f)]
    [InlineData(true, 30f)]
    public void ABurnLitByTheCone_TicksAtTheNextWalk_WhichASecondFlamethrowerLaterInTheFrameMakes(bool walkerAfter, float entryFrame)
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        if (walkerAfter) f.Flamer(new Vector3(60, 0, 0));
        var enemy = f.Enemy(new Vector3(0, 0, 3));
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        f.Frame();

        var hits = f.HitsOf(enemy);
        Assert.Equal(entryFrame, hits[0].Amount);
        // Alone, the flamethrower's own walk of the next frame deals the first tick.
        if (!walkerAfter) Assert.Equal(new Hit(hits[0].Time + Dt, 10f), hits[1]);
        f.Run(2f);
        // Alone, the first hit is entry damage only and must be left out of the tick series; with
        // a walker behind it, that hit already contains the first tick.
        AssertGaps(hits.Skip(walkerAfter ? 0 : 1).ToList(), 0.4f, "one tick per rate");
    }

    public static TheoryData<string, Action<TestEnemy>> Losses => new()
    {
        { "dead", e => e.TakeDamage(1e9f) },
        { "switched off", e => e.GameObject.SetActive(false) },
        { "destroyed", e => GameObject.DestroyImmediate(e.GameObject) },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void BurnsOnEnemiesThatAreGone_LeaveAfterTheWalk_WhileTheOthersTickOn(string how, Action<TestEnemy> lose)
    {
        var f = Walkers(flamers: 2);
        var enemies = Enumerable.Range(0, 5).Select(i => f.Enemy(new Vector3(-20 - 2 * i, 0, 0))).ToList();
        foreach (var e in enemies) Burnzo.ApplyDoTEffect(e, 10f, 3f, 0.4f);
        f.Run(0.5f);
        f.Game.Run(() => lose(enemies[1]));
        f.Game.Run(() => lose(enemies[3]));
        f.Frame();
        // Counted after the losses and one more walk, so that the fatal damage itself is not taken
        // for a later tick. The burns are then about half a second old and outlast the next
        // second.
        var counts = enemies.Select(e => f.HitsOf(e).Count).ToList();
        f.Run(1f);

        f.Game.Run(() => Assert.Equal(3, Burnzo.activeDoTEffects.Count));
        Assert.All(new[] { 0, 2, 4 }, i => Assert.True(f.HitsOf(enemies[i]).Count > counts[i], $"{how}: enemy {i} kept burning"));
        Assert.All(new[] { 1, 3 }, i => Assert.Equal(counts[i], f.HitsOf(enemies[i]).Count));
    }

    /// <summary>
    /// 25 health falls to 15, then 5, and the third tick kills. The entry is still there in that
    /// frame, and the walk that removes it deals no fourth hit.
    /// </summary>
    [Fact]
    public void ABurnThatKillsItsEnemy_LeavesTheTableAtTheNextWalk()
    {
        var f = Walkers();
        var enemy = f.Enemy(new Vector3(-20, 0, 0), health: 25f);
        Burnzo.ApplyDoTEffect(enemy, 10f, 3f, 0.4f);
        f.StepUntil(() => enemy.isDead, what: "the burn kills");
        Assert.NotNull(FlameScene.BurnOf(enemy));
        f.Frame();
        Assert.Null(FlameScene.BurnOf(enemy));
        Assert.Equal(3, f.HitsOf(enemy).Count);
    }

    [Fact]
    public void NoEnemyOrADeadOne_GetsNoBurn_AndTwoGamesKeepTheirOwnTables()
    {
        var f = Walkers();
        var dead = f.Enemy(new Vector3(-20, 0, 0));
        f.Game.Run(() =>
        {
            dead.TakeDamage(1e9f);
            Burnzo.ApplyDoTEffect(null, 10f, 3f, 0.4f);
            Burnzo.ApplyDoTEffect(dead, 10f, 3f, 0.4f);
            Assert.Empty(Burnzo.activeDoTEffects);
        });

        var burning = f.Enemy(new Vector3(-25, 0, 0));
        f.Game.Run(() => Burnzo.ApplyDoTEffect(burning, 10f, 3f, 0.4f));
        // The second game has its own table and its own time: stepping it for a second leaves the
        // first game's burn without a hit, and each game then gets its three ticks from its own
        // second.
        var other = Walkers();
        Assert.Empty(other.Game.Run(static () => Burnzo.activeDoTEffects));
        var elsewhere = other.Enemy(new Vector3(-20, 0, 0));
        other.Game.Run(() => Burnzo.ApplyDoTEffect(elsewhere, 10f, 3f, 0.4f));
        other.Run(1f);
        var table = f.Game.Run(static () => Burnzo.activeDoTEffects);
        Assert.Single(table);
        Assert.Same(burning, table.Keys.Single());
        Assert.Empty(f.HitsOf(burning));
        f.Run(1f);
        Assert.Equal(3, f.HitsOf(burning).Count);
        Assert.Equal(3, other.HitsOf(elsewhere).Count);
    }

    [Fact]
    public void AFlameShot_SetsEachEnemyItPassesBurning_ThroughTheSameTable()
    {
        var f = new FlameScene();
        var combat = f.scene;
        var template = combat.Template(UnitProjectile.ProjectileType.Flamethrower);
        var settings = template.GetComponent<UnitProjectile>()!;
        // Written on the template before the shot is made, so that the shot carries these values.
        settings.dotDamage = 15f;
        settings.dotDuration = 2f;
        settings.dotTickRate = 1.0f;
        var burning = f.Enemy(new Vector3(0, 1, 3));
        Burnzo.ApplyDoTEffect(burning, 10f, 3f, 0.4f);
        var fresh = f.Enemy(new Vector3(0, 1, 6));
        var shot = combat.Shot(template, new Vector3(0, 1, 0), new Vector3(0, 0, 20), damage: 5f, gravity: false);
        f.StepUntil(() => f.HitsOf(fresh).Count > 0, what: "the shot passes both");

        Assert.True(shot != null, "the shot flies on");
        var renewed = FlameScene.BurnOf(burning)!;
        Assert.Equal((15f, 1.0f), (renewed.Damage, renewed.TickRate));
        var lit = FlameScene.BurnOf(fresh)!;
        Assert.Equal((15f, 1.0f), (lit.Damage, lit.TickRate));
        Assert.Equal(f.Time + 2f, lit.endTime, 1);
        // No flamethrower walks the table yet, so neither burn has ticked: each took only the shot.
        f.Run(1f);
        Assert.Equal(new[] { 5f }, f.HitsOf(fresh).Select(h => h.Amount));
        Assert.Equal(new[] { 5f }, f.HitsOf(burning).Select(h => h.Amount));

        // The burns have waited a second, yet each gets one tick of 15 at the first walk: missed
        // ticks are not made up. The next is due a second later. By then the fresh burn, lit for 2
        // s, is over, while the other still has its first end at 3 s, which the shorter renewal
        // did not cut, and ticks again.
        f.Flamer(new Vector3(60, 0, 0));
        f.Run(1.5f);
        Assert.Equal(new[] { 5f, 15f }, f.HitsOf(fresh).Select(h => h.Amount));
        Assert.Equal(new[] { 5f, 15f, 15f }, f.HitsOf(burning).Select(h => h.Amount));
    }
}
