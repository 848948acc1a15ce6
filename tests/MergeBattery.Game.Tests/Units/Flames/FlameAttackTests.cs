/*
 * Exercises a flamethrower's attack from start to end: which enemies its cone burns, what entry
 * damage and burn they take, and what ends the attack or holds it back. A test places a
 * flamethrower and enemies in a FlameScene, steps until isAttacking turns true, then changes
 * something and reads HitsOf, AttacksOf or the unit's own state. Entering the flame costs 20 once
 * and lights a burn of 10 per tick, which staying in the cone renews. The unit keeps one starting
 * enemy in currentTarget, on which the attack depends, apart from currentTargets, the enemies in
 * the cone.
 */
using System.Numerics;

namespace MergeBattery.Game.Tests.Units.Flames;

public class FlameAttackTests
{
    const float Dt = FlameScene.Dt;
    const float Eps = 1e-4f;

    /// <summary>
    /// Picks out pure burn ticks. Entry damage of 20 drops out, and so does a frame in which entry
    /// and tick were recorded together as 30.
    /// </summary>
    static List<Hit> Ticks(List<Hit> hits, float amount = 10f) => hits.Where(h => MathF.Abs(h.Amount - amount) < 1e-3f).ToList();

    /// <summary>
    /// Allows one frame of delay, since ticks fall on whole updates. A list of fewer than two ticks
    /// passes unchecked, so the caller has to make sure that there are enough.
    /// </summary>
    static void AssertGaps(List<Hit> ticks, float tickRate, string what)
    {
        for (var i = 1; i < ticks.Count; i++)
        {
            var gap = ticks[i].Time - ticks[i - 1].Time;
            Assert.True(gap >= tickRate - Eps && gap <= tickRate + Dt + Eps, $"{what}: tick {i} came {gap:0.0000} s after the one before");
        }
    }

    [Theory]
    [InlineData(SequenceLevel.Level1)]
    [InlineData(SequenceLevel.Level2)]
    [InlineData(SequenceLevel.Level3)]
    public void AnEnemyInTheConeForTheWholeAttack_Takes20Once_ThenBurnsUntil3sAfterTheLastContact(SequenceLevel level)
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero, level);
        var enemy = f.Enemy(new Vector3(0, 0, 3));
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        unit.attackCooldown = 100f; // this attack is the only one
        var start = f.Time;
        f.StepUntil(() => !unit.isAttacking, what: "the flame ends");
        var lastContact = f.Time;
        f.Run(4f);

        Assert.True(MathF.Abs(lastContact - start - 2.5f) <= Dt + Eps, $"the attack lasted {lastContact - start:0.000} s");
        var hits = f.HitsOf(enemy);
        // The level's stats do not count: every level deals its own 20 on entry and 10 a tick.
        Assert.Equal(new Hit(start, 20f), hits[0]);
        // Contact renews the burn on and on but must not repeat the entry damage, so the 20 is the
        // only hit that is not a plain tick.
        Assert.Single(hits, h => h.Amount != 10f);
        var ticks = Ticks(hits);
        Assert.Equal(hits.Count - 1, ticks.Count);
        Assert.Equal(start + Dt, ticks[0].Time, 4);
        AssertGaps(ticks, 0.4f, "renewed burn");
        // Contact lasts as long as the flame, so a 2.5 s attack leaves the enemy burning until
        // about 5.5 s after the start. The last tick must lie within one tick rate and a frame
        // before that end, or at most a frame after it.
        var end = lastContact + 3f;
        Assert.True(ticks[^1].Time <= end + Dt + Eps && ticks[^1].Time > end - 0.4f - Dt, $"last tick {ticks[^1].Time - lastContact:0.000} s after the last contact");
        Assert.Null(FlameScene.BurnOf(enemy));
    }

    [Fact]
    public void AnEnemyLeavingAndReEnteringTheCone_TakesTheEntryDamageAgain()
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        // This one stays in the flame as the starting enemy, so the attack survives while the
        // other walks out and back.
        var starter = f.Enemy(new Vector3(0, 0, 2));
        var walker = f.Enemy(new Vector3(0, 0, 4));
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        f.Run(0.3f);
        walker.Transform.Position = new Vector3(3.5f, 0, 1); // in reach, out of the cone
        f.Run(0.5f);
        Assert.DoesNotContain(walker, unit.currentTargets);
        walker.Transform.Position = new Vector3(0.5f, 0, 4);
        f.Run(0.5f);
        Assert.True(unit.isAttacking, "still the first attack");

        // The burn from the first entry is still ticking at the second, so the entry may be
        // recorded as 20 or, with a tick in the same frame, as 30; hence at least 20.
        Assert.Equal(2, f.HitsOf(walker).Count(h => h.Amount >= 20f));
        Assert.Single(f.HitsOf(starter), h => h.Amount >= 20f);
        Assert.Contains(walker, unit.currentTargets);
    }

    public static TheoryData<float, float> Timings => new()
    {
        // attackDuration, attackCooldown
        { 2.5f, 1f },
        { 0.5f, 2f },
        { 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void AnAttackLastsItsDuration_AndTheNextStartsNoSoonerThanTheCooldownAfterTheLastStart(float duration, float cooldown)
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        unit.attackDuration = duration;
        unit.attackCooldown = cooldown;
        var enemy = f.Enemy(new Vector3(0, 0, 3));
        f.Run(4 * MathF.Max(duration, cooldown) + 0.5f);

        var attacks = f.AttacksOf(unit);
        Assert.True(attacks.Count >= 4, $"{attacks.Count} attacks");
        // The last attack is left out: it may still be running and has no successor to measure
        // against.
        for (var i = 0; i < attacks.Count - 1; i++)
        {
            var (start, end) = attacks[i];
            Assert.True(MathF.Abs(end - start - duration) <= Dt + Eps, $"attack {i} lasted {end - start:0.000} s");
            // A new attack starts on the first update that finds the cooldown over and no attack running.
            var gap = attacks[i + 1].start - start;
            // Whichever is later decides: the cooldown, or the first update after the attack has
            // ended. For 2.5 s and 1 s that is 2.5 s plus a frame, for 0.5 s and 2 s it is 2 s,
            // and for 1 s and 1 s it is 1 s plus a frame.
            var earliest = MathF.Max(cooldown, duration + Dt);
            Assert.True(gap >= earliest - Eps && gap <= earliest + Dt + Eps, $"attack {i + 1} started {gap:0.000} s after the one before");
        }
        // Every new attack is a new entry into the flame.
        var entries = f.HitsOf(enemy).Count(h => h.Amount >= 20f);
        Assert.Equal(attacks.Count, entries);
    }

    /// <summary>
    /// Times after the first start: the starting enemy dies at 0.5 s, the second attack begins at 1
    /// s when the cooldown is over, and the first attack's end at 2.5 s stops it after only 1.5 s.
    /// The third begins a frame later and is stopped at 3.5 s by the second's end.
    /// </summary>
    [Fact]
    public void TheStartingEnemysDeath_EndsTheAttackAtOnce_AndTheFirstAttacksPendingEnd_EndsTheNextAttack()
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        var starter = f.Enemy(new Vector3(0, 0, 2));
        var other = f.Enemy(new Vector3(1, 0, 3));
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        var first = f.Time;
        Assert.Same(starter, unit.currentTarget);
        f.Run(0.5f);
        f.Game.Run(() => starter.TakeDamage(1e9f));
        f.Frame();
        Assert.False(unit.isAttacking, "the attack ends on the next update after its enemy died");
        Assert.Null(unit.currentTarget);
        Assert.Empty(unit.currentTargets);

        f.StepUntil(() => unit.isAttacking, what: "a new attack");
        Assert.Same(other, unit.currentTarget);
        // Runs from about 1 s to about 4 s after the first start, far enough to see the third
        // attack end.
        f.Run(3f);

        var attacks = f.AttacksOf(unit);
        Assert.Equal(first + 0.5f + Dt, attacks[0].end, 3);
        Assert.True(MathF.Abs(attacks[1].start - (first + 1f)) <= Dt + Eps, $"second attack began {attacks[1].start - first:0.000} s after the first");
        // The first attack's end was never cancelled: it ends the second one 2.5 s after the first start.
        Assert.True(MathF.Abs(attacks[1].end - (first + 2.5f)) <= Dt + Eps, $"second attack ended {attacks[1].end - first:0.000} s after the first began");
        // The second's own pending end then cuts short the third.
        Assert.True(MathF.Abs(attacks[2].start - (first + 2.5f) - Dt) <= Dt + Eps, $"third attack began {attacks[2].start - first:0.000} s after the first");
        Assert.True(MathF.Abs(attacks[2].end - (attacks[1].start + 2.5f)) <= Dt + Eps, $"third attack ended {attacks[2].end - first:0.000} s after the first began");
    }

    public static TheoryData<string, Action<TestEnemy>, bool> TargetLosses => new()
    {
        // how the starting enemy is lost, whether the attack ends at once
        { "dies", e => e.TakeDamage(1e9f), true },
        { "is switched off", e => e.GameObject.SetActive(false), true },
        { "walks beyond the flame's reach", e => e.Transform.Position = new Vector3(0, 0, 5.2f), true },
        { "moves about within reach", e => e.Transform.Position = new Vector3(-3f, 0, 3.5f), false },
    };

    /// <summary>
    /// What counts is whether the starting enemy is alive, active and within reach, not whether it
    /// is in the cone: at (-3, 0, 3.5) it is about 4.6 away and 40 degrees off, and the attack goes
    /// on. When the attack does end, the particles stop and the target is dropped in the same
    /// update.
    /// </summary>
    [Theory]
    [MemberData(nameof(TargetLosses))]
    public void TheAttackEnds_WhenItsStartingEnemyIsLost(string how, Action<TestEnemy> lose, bool ends)
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        var starter = f.Enemy(new Vector3(0, 0, 3));
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        f.Run(0.3f);
        f.Game.Run(() => lose(starter));
        f.Frame();

        Assert.True(ends == !unit.isAttacking, how);
        Assert.Equal(ends, !unit.flameParticleSystem!.IsEmitting);
        Assert.True(ends == (unit.currentTarget == null), how);
    }

    /// <summary>
    /// The half angle lies between 20 and 25 degrees. Reach is measured to the collider's near
    /// edge: at 5.3 with radius 0.5 the edge is at 4.8 and burns, at 5.6 it is at 5.1 and does not.
    /// An enemy on the unit itself has no direction to compare and still counts as inside.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> ConeCases => new()
    {
        // case, enemy position, enemy radius, burnt
        { "straight ahead", new Vector3(0, 0, 4), 0.5f, true },
        { "20 degrees off", Polar(4, 20), 0.5f, true },
        { "25 degrees off", Polar(4, -25), 0.5f, false },
        { "beside", new Vector3(4, 0, 0), 0.5f, false },
        { "behind", new Vector3(0, 0, -4), 0.5f, false },
        { "collider reaching into the flame's reach", new Vector3(0, 0, 5.3f), 0.5f, true },
        { "wholly beyond the reach", new Vector3(0, 0, 5.6f), 0.5f, false },
        { "on the unit itself", new Vector3(0, 0, 0), 0.5f, true },
    };

    /// <summary>
    /// 0 degrees is straight ahead on +Z and positive angles turn towards +X, so Polar(4, 20) is
    /// about (1.37, 0, 3.76).
    /// </summary>
    static Vector3 Polar(float distance, float degrees) =>
        new(distance * MathF.Sin(degrees * MathF.PI / 180f), 0, distance * MathF.Cos(degrees * MathF.PI / 180f));

    [Theory]
    [MemberData(nameof(ConeCases))]
    public void TheConeTakesEnemiesWithinHalfTheAngleOfTheTurretsForward_AndWithinReach(string name, Vector3 at, float radius, bool burnt)
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        f.Enemy(new Vector3(0, 0, 2)); // starts the attack straight ahead
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        // Added after the attack has begun, so it cannot become the starting enemy and draw the
        // turret towards itself.
        var probe = f.Enemy(at);
        probe.GetComponent<MergeBattery.Engine.Physics.SphereCollider>()!.radius = radius;
        f.Run(0.5f);

        Assert.Equal(burnt, f.HitsOf(probe).Count > 0);
        Assert.Equal(burnt, FlameScene.BurnOf(probe) != null);
        // Rules out that a probe stayed unburnt merely because the flame had gone out.
        Assert.True(unit.isAttacking, name);
    }

    [Fact]
    public void TheConeFollowsTheTurret_WhichTurnsToTheStartingEnemy_ThatKeepsTheAttackAliveOutsideTheCone()
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        var ahead = f.Enemy(new Vector3(0, 0, 4.2f));
        var side = f.Enemy(new Vector3(3.5f, 0, 0));
        // Only the side one is in reach when the attack begins; then the one ahead walks in.
        ahead.Transform.Position = new Vector3(0, 0, 9);
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        Assert.Same(side, unit.currentTarget);
        ahead.Transform.Position = new Vector3(0, 0, 4.2f);
        // One frame in, the turret has barely begun to turn from +Z, so the flame burns the enemy
        // ahead and not yet the one the attack is aimed at.
        f.Frame();
        Assert.Empty(f.HitsOf(side));
        Assert.NotEmpty(f.HitsOf(ahead));

        f.StepUntil(() => f.HitsOf(side).Count > 0, 30, "the turret comes round to the enemy at its side");
        var facing = unit.CurrentVisual!.rotatingPlatform!.Forward;
        // A dot product above 0.92 means the turret is within about 23 degrees of +X.
        Assert.True(Vector3.Dot(facing, Vector3.UnitX) > 0.92f, $"turret faces {facing}");
        var aheadHits = f.HitsOf(ahead).Count;
        f.Run(1.2f); // past the burn's 0.4 s ticks: only the cone renews it
        Assert.True(unit.isAttacking);
        Assert.Contains(side, unit.currentTargets);
        Assert.DoesNotContain(ahead, unit.currentTargets);
        Assert.True(f.HitsOf(ahead).Count > aheadHits, "a burn goes on after the enemy left the cone");
    }

    [Fact]
    public void WhileDragged_TheUnitNeitherStartsNorBurnsAnew_ButARunningFlameAndItsEndGoOn_AndBurnsTick()
    {
        var f = new FlameScene();
        var unit = f.Flamer(Vector3.Zero);
        var enemy = f.Enemy(new Vector3(0, 0, 3));
        f.StepUntil(() => unit.isAttacking, what: "the flame starts");
        var start = f.Time;
        unit.isDragging = true;
        // Well inside the cone, about 8 degrees off and 3.5 away, so that only the dragging can
        // explain why it is never hit.
        var late = f.Enemy(new Vector3(0.5f, 0, 3.5f));
        f.Run(1f);
        Assert.Empty(f.HitsOf(late));
        Assert.True(unit.isAttacking, "the running attack goes on");
        Assert.True(unit.flameParticleSystem!.IsEmitting, "and so does its flame");
        var ticks = Ticks(f.HitsOf(enemy)).Count;
        Assert.True(ticks >= 2, "the burn keeps ticking");

        f.StepUntil(() => !unit.isAttacking, what: "the pending end");
        Assert.True(MathF.Abs(f.Time - start - 2.5f) <= Dt + Eps);
        // Longer than the cooldown, with two enemies in front: a unit free to attack would have
        // started again by now.
        f.Run(2f);
        Assert.Single(f.AttacksOf(unit));
        Assert.Empty(f.HitsOf(late));
        // Dragging stops the renewal but not the walk of the table, so the burn lit before the
        // drag runs on to its own end, about 3 s after it was lit.
        Assert.True(Ticks(f.HitsOf(enemy)).Count > ticks);
    }

    [Fact]
    public void WhileTheMatchIsNotPlayed_NoFlameStarts_AndNoBurnTicks()
    {
        var f = new FlameScene(playing: false);
        var unit = f.Flamer(Vector3.Zero);
        var enemy = f.Enemy(new Vector3(0, 0, 3));
        Burnzo.ApplyDoTEffect(enemy, 10f, 3f, 0.4f);
        // Shorter than the burn's 3 s, so it is still alive when play begins. The ticks missed
        // meanwhile are not made up: the first hit is one tick of 10 plus the entry damage of 20.
        f.Run(2f);
        Assert.False(unit.isAttacking);
        Assert.Empty(f.HitsOf(enemy));

        f.scene.level.isPlaying = true;
        f.Frame();
        Assert.True(unit.isAttacking);
        // The held burn ticked at the first walk, then the entry damage followed in the same update.
        Assert.Equal(30f, f.HitsOf(enemy)[0].Amount, 3);
    }
}
