/*
 * Fires UnitProjectile shots in a CombatScene and checks damage, bounces, pooling, spin and camera
 * shakes for the projectile types. Each test builds its own scene and a template, sets the
 * template's fields before a shot is taken from it, and then steps the scene until a condition
 * holds or for a fixed number of frames. Damage is read from TestEnemy.Taken, and the expected
 * figures start from 100 per shot. A shot variable is not reassigned: it compares equal to null,
 * through the type's own ==, once the shot is gone.
 */
using System.Numerics;
using MergeBattery.Engine.Tweens;
using Units;
using Type = Units.UnitProjectile.ProjectileType;

namespace MergeBattery.Game.Tests.Units;

public class ProjectileTests
{
    /// <summary>A shot of <paramref name="template"/> resting on the ground at <paramref name="at"/>, touching it at the next step.</summary>
    static UnitProjectile Landed(CombatScene s, GameObject template, Vector3 at, float damage = 100f)
    {
        var p = s.Shot(template, at, Vector3.Zero, damage);
        // Kinematic, so gravity does not move it and the explosion is centred on the point given.
        p.GetComponent<Rigidbody>()!.isKinematic = true;
        return p;
    }

    [Fact]
    public void Blast_FallsOffLinearlyToTheEdge_AndIsNotClampedBeyondIt()
    {
        var s = new CombatScene();
        // Only the blast reaches these enemies: shots do not touch the enemy layer here.
        s.game.Physics.IgnoreLayerCollision(GameLayers.Projectiles, GameLayers.Enemies);
        var centre = s.Enemy(Vector3.Zero);
        var half = s.Enemy(new Vector3(2, 0, 0));
        var edge = s.Enemy(new Vector3(0, 0, 4));
        // Its centre is 5 away, outside the blast radius of 4, but its body reaches in to 3.5, so
        // the search still finds it.
        var beyond = s.Enemy(new Vector3(-5, 0, 0), radius: 1.5f);
        var outside = s.Enemy(new Vector3(0, 0, -6));
        var shot = Landed(s, s.Template(Type.Blast, blastRadius: 4f, falloff: 0.5f), Vector3.Zero);
        s.StepUntil(() => shot == null, what: "the shot explodes");

        // Damage is 100 * (1 - distance / radius * falloff). With radius 4 and falloff 0.5,
        // distance 0 gives 100, 2 gives 75 and 4 gives 50.
        Assert.Equal(100f, centre.Taken, 3);
        Assert.Equal(75f, half.Taken, 3);
        Assert.Equal(50f, edge.Taken, 3);
        // The distance runs to the enemy's centre and the ratio is not held at 1: 5 / 4 * 0.5
        // takes off 0.625 and leaves 37.5, below the 50 at the edge.
        Assert.Equal(100f * (1 - 5f / 4f * 0.5f), beyond.Taken, 3);
        Assert.Equal(0f, outside.Taken);
    }

    [Fact]
    public void Blast_ThatStrikesAnEnemy_DoesNotDamageItAgainInTheExplosion()
    {
        var s = new CombatScene();
        var struck = s.Enemy(new Vector3(0, 1, 6));
        var near = s.Enemy(new Vector3(2, 1, 6));
        s.Shot(s.Template(Type.Blast, blastRadius: 4f), new Vector3(0, 1, 0), new Vector3(0, 0, 12), gravity: false);
        s.StepUntil(() => struck.Taken > 0, what: "the shot reaches the enemy");

        // The contact alone accounts for the 100. If the explosion counted this enemy as well,
        // Taken would be higher.
        Assert.Equal(100f, struck.Taken, 3);
        // The shot bursts where the step brings it into contact, short of the struck enemy's
        // centre, so the distance to this one is not a round number and a range is checked.
        Assert.InRange(near.Taken, 50f, 80f);
        Assert.Empty(s.Shots());
    }

    [Theory]
    [InlineData(Type.Bounce)]
    [InlineData(Type.Blast)]
    [InlineData(Type.Bomb)]
    public void Shot_ThatFallsPastTheEndOfTheGround_GoesBackToItsPool(Type type)
    {
        var s = new CombatScene();
        // At z = 150 there is no ground below, so no contact can end the shot and something else
        // has to remove it.
        var shot = s.Shot(s.Template(type), new Vector3(0, 3, 150), Vector3.Zero);
        // Either outcome counts as removed: the shot compares equal to null, or its object is
        // merely inactive. The null test comes first so that a shot already gone is not asked for
        // its object.
        s.StepUntil(() => shot == null || !shot.GameObject.ActiveSelf, what: "the lost shot is removed");

        Assert.Empty(s.Shots());
    }

    [Fact]
    public void BounceShot_BlastsAtEachBounceWithReducedDamage_ThenExplodes_HittingEachEnemyOnce()
    {
        var s = new CombatScene();
        // No fall-off, so each blast deals exactly the shot's damage of that moment.
        var template = s.Template(Type.Bounce, blastRadius: 2f, falloff: 0f);
        var settings = template.GetComponent<UnitProjectile>()!;
        settings.canBounce = true;
        settings.maxBounces = 3;
        settings.damageReductionPerBounce = 0.5f;
        settings.bounceBlastRadius = 2f;
        var shot = s.Shot(template, new Vector3(0, 3, 0), Vector3.Zero);
        // Stands in the shot's path: touched in flight (no damage), then caught by the first bounce.
        var first = s.Enemy(new Vector3(0.3f, 0, 0));

        // The reduction of 0.5 is applied after a blast, not before it: the first bounce deals the
        // full 100, then 50 and 25, and the final explosion deals 12.5.
        var expected = new[] { 100f, 50f, 25f };
        var caught = new List<TestEnemy> { first };
        // Each pass waits for one bounce, checks the enemy placed last, and adds the one the next
        // blast should hit. After the third pass the fourth enemy is left for the final explosion.
        for (var bounce = 1; bounce <= 3; bounce++)
        {
            s.StepUntil(() => shot.currentBounces == bounce, what: "bounce " + bounce);
            Assert.Equal(expected[bounce - 1], caught[^1].Taken, 3);
            Assert.True(shot != null, "the shot survives its bounces");
            // A newcomer for the next blast; everyone caught before must be skipped by it.
            caught.Add(s.Enemy(new Vector3(-0.4f, 0, 0.2f * bounce)));
        }
        s.StepUntil(() => shot == null, what: "the final explosion");

        Assert.Equal(12.5f, caught[^1].Taken, 3);
        // Checked again at the end for the whole list: the earlier enemies stood within reach of
        // later blasts and must still show the amount of their first hit.
        Assert.Equal(new[] { 100f, 50f, 25f, 12.5f }, caught.Select(e => MathF.Round(e.Taken, 3)));
    }

    /// <summary>A bouncing shot's hop is made once per copy: a copy the pool hands out again hops by its new settings.</summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(3.5f, 1f)]
    [InlineData(1f, 0.5f)]
    public void APooledBounceShot_TakenAgain_HopsByTheTemplatesSettingsOfItsNewLife(float height, float duration)
    {
        var s = new CombatScene();
        var template = s.Template(Type.Bounce);
        var settings = template.GetComponent<UnitProjectile>()!;
        settings.canBounce = true;
        settings.maxBounces = 1;
        (float peak, float hop) Life(Vector3 from)
        {
            // Plays one life of a copy, from Take until it is inactive, and returns how far it
            // rose above the bounce point and how long its bounce sequence lasts.
            return s.game.Run(() =>
            {
                var go = CopyPool.Take(template, from, Quaternion.Identity);
                var shot = go.GetComponent<UnitProjectile>()!;
                // A copy that has lived before gets the template's settings through PrepareReuse.
                // Without this call the settings changed between the two lives would not reach it.
                if (go.GetComponent<PooledCopy>()!.reused) shot.PrepareReuse(settings);
                // Both lives start from rest, whatever speed the copy had when it was last put
                // away.
                go.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
                s.StepUntil(() => shot.currentBounces == 1, what: "the bounce");
                var y0 = go.transform.Position.Y;
                var hop = shot.currentBounceSequence!.Duration;
                var peak = y0;
                // The condition also does the measuring: it runs as the scene steps and keeps the
                // greatest height seen, until the copy goes inactive.
                s.StepUntil(() =>
                {
                    peak = MathF.Max(peak, go.transform.Position.Y);
                    return !go.ActiveSelf;
                }, 600, "the final explosion");
                return (peak - y0, hop);
            });
        }

        // The first life runs on the template's default hop, height 2 and duration 1. The settings
        // change after it, so the second life shows whether the copy kept its old hop. The row 2,
        // 1 covers unchanged settings.
        var first = Life(new Vector3(0, 3, 0));
        settings.bounceHeight = height;
        settings.bounceDuration = duration;
        var second = Life(new Vector3(4, 3, 0));

        Assert.Equal((2f, 1f), (MathF.Round(first.peak, 2), first.hop));
        Assert.Equal(height, second.peak, 2);
        Assert.Equal(duration, second.hop);
        // Two lives but one parked copy: the second Take was handed the first copy, so the test
        // did exercise reuse.
        s.game.Run(() => Assert.Equal(1, CopyPool.ParkedCount(template)));
    }

    /// <summary>
    /// The 75 comes from the enemy standing 2 away in a blast of radius 4 with falloff 0.5: 100 *
    /// (1 - 2 / 4 * 0.5). A type value outside the enum behaves like Direct: removed, without a
    /// blast.
    /// </summary>
    public static TheoryData<string, Type, bool, bool, float> GroundCases => new()
    {
        // name, type, canBounce, removed at the first ground contact, damage to an enemy beside the impact
        { "direct", Type.Direct, false, true, 0f },
        { "flame", Type.Flamethrower, false, true, 0f },
        { "blast", Type.Blast, false, true, 75f },
        { "bomb", Type.Bomb, false, true, 75f },
        { "arrow", Type.BlastArrow, false, true, 75f },
        { "bounce without canBounce", Type.Bounce, false, true, 75f },
        { "bounce", Type.Bounce, true, false, 75f },
        { "unknown type", (Type)42, false, true, 0f },
    };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void FirstGroundContact_ByType(string name, Type type, bool canBounce, bool removed, float damage)
    {
        var s = new CombatScene();
        var template = s.Template(type, blastRadius: 4f);
        var settings = template.GetComponent<UnitProjectile>()!;
        // The bounce fields are set whatever the type, so the two Bounce rows differ in canBounce
        // alone.
        settings.canBounce = canBounce;
        settings.maxBounces = 3;
        settings.bounceBlastRadius = 4f;
        // Beside the impact, out of the shot's path: only a blast reaches it.
        var beside = s.Enemy(new Vector3(2, 0, 0), radius: 0.3f);
        var shot = s.Shot(template, new Vector3(0, 2, 0), Vector3.Zero);
        // Covers both outcomes of a ground contact: most types are gone after it, while a bouncing
        // shot lives on and has counted a bounce.
        s.StepUntil(() => shot == null || shot.currentBounces > 0, what: name + ": reaches the ground");

        Assert.Equal(removed, shot == null);
        // The impact lies a little above or below y = 0, so the distance is not exactly 2.
        Assert.True(MathF.Abs(damage - beside.Taken) < 0.5f, $"{name}: {beside.Taken} damage, expected about {damage}");
    }

    public static TheoryData<Type, float, bool> EnemyCases => new()
    {
        // type, damage to the enemy struck, shot still flying after the contact
        { Type.Direct, 100f, false },
        { Type.Blast, 100f, false },
        { Type.Bomb, 100f, false },
        { Type.BlastArrow, 100f, false },
        { Type.Bounce, 0f, true },
        { Type.Flamethrower, 100f, true },
        { (Type)(-1), 100f, false },
    };

    [Theory]
    [MemberData(nameof(EnemyCases))]
    public void EnemyContact_ByType(Type type, float damage, bool fliesOn)
    {
        var s = new CombatScene();
        // Without ground contacts, nothing but the enemy can end the shot, so its survival tells
        // about the enemy contact alone.
        s.game.Physics.IgnoreLayerCollision(GameLayers.Projectiles, GameLayers.Ground);
        var struck = s.Enemy(new Vector3(0, 1, 5));
        var shot = s.Shot(s.Template(type, blastRadius: 0.5f), new Vector3(0, 1, 0), new Vector3(0, 0, 15), gravity: false);
        // A fixed run and not a wait, because a Bounce shot passes the enemy without damage and
        // gives no event to wait for.
        s.Frame(30);

        Assert.Equal(damage, struck.Taken, 3);
        Assert.Equal(fliesOn, shot != null);
    }

    [Fact]
    public void FlamethrowerShot_PassesThroughEnemies_DamagingEachOnce_AndVanishesAtTheGround()
    {
        var s = new CombatScene();
        var template = s.Template(Type.Flamethrower);
        var a = s.Enemy(new Vector3(0, 1, 3));
        var b = s.Enemy(new Vector3(0, 1, 6));
        var c = s.Enemy(new Vector3(0, 1, 9));
        var shot = s.Shot(template, new Vector3(0, 1, 0), new Vector3(0, 0, 20), gravity: false);
        s.StepUntil(() => c.Taken > 0, what: "the shot passes all three");
        Assert.True(shot != null, "a flame shot flies on through enemies");
        // Back through the same enemies, then down to the ground.
        shot.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -20);
        // Below z = 1 the shot has crossed all three enemies a second time.
        s.StepUntil(() => shot.Transform.Position.Z < 1f, what: "the shot flies back");
        shot.GetComponent<Rigidbody>()!.velocity = new Vector3(0, -10, 0);
        s.StepUntil(() => shot == null, what: "the shot reaches the ground");

        // Still 100 each after two crossings: the shot remembers whom it has hit for its whole
        // flight, not just while they touch.
        Assert.All(new[] { a, b, c }, e => Assert.Equal(100f, e.Taken, 3));
    }

    [Fact]
    public void AfterTheFirstExplosion_ContactsInTheSameStepAreIgnored()
    {
        var s = new CombatScene();
        // The shot moves 0.6 per step and meets both in the step from z = 3 to 3.6, the first one earlier.
        // The second stands on a layer the blast does not search, so only its own contact could hurt it.
        var first = s.Enemy(new Vector3(-0.3f, 1, 4));
        var second = s.Enemy(new Vector3(0.3f, 1, 4.2f), layer: GameLayers.Default);
        s.Shot(s.Template(Type.Blast, blastRadius: 3f), new Vector3(0, 1, 0), new Vector3(0, 0, 30), gravity: false);
        s.StepUntil(() => first.Taken > 0, what: "the shot reaches them");
        // The extra frames give a late second contact time to show up before the damage is read.
        s.Frame(5);

        Assert.Equal(100f, first.Taken, 3);
        Assert.Equal(0f, second.Taken);
    }

    [Fact]
    public void CameraShakes_OnAboutThreeExplosionsInTen()
    {
        var s = new CombatScene(seed: 11, withCamera: true);
        var cam = s.camera!.Transform;
        var template = s.Template(Type.Blast);
        const int explosions = 300;
        var shakes = 0;
        for (var i = 0; i < explosions; i++)
        {
            var shot = Landed(s, template, new Vector3(i % 10, 0, 0));
            s.StepUntil(() => shot == null, what: "explosion " + i);
            if (s.game.Tweens.IsTweening(cam)) shakes++;
            // Ends a shake that may still be running, so that it is not counted again for the next
            // explosion.
            cam.KillTweens();
        }
        // 90 expected; 25 is almost four standard deviations.
        Assert.InRange(shakes, 65, 115);
    }

    [Fact]
    public void CameraNeverShakes_OnABounceBlast()
    {
        var s = new CombatScene(seed: 3, withCamera: true);
        var cam = s.camera!.Transform;
        var template = s.Template(Type.Bounce);
        var settings = template.GetComponent<UnitProjectile>()!;
        settings.canBounce = true;
        // The final explosion, unlike a bounce blast, may shake the camera. Forty bounces over
        // five shots is about eight each, so a limit of 100 keeps any shot from reaching it.
        settings.maxBounces = 100;
        settings.bounceHeight = 1f;
        settings.bounceDuration = 0.3f;
        var shots = Enumerable.Range(0, 5).Select(i => s.Shot(template, new Vector3(i * 3, 0.5f, 0), Vector3.Zero)).ToList();
        s.StepUntil(() =>
        {
            // Asserted inside the condition, so it is checked throughout the run; a shake that had
            // already ended would go unseen by a check after it.
            Assert.False(s.game.Tweens.IsTweening(cam), "a bounce blast shook the camera");
            return shots.Sum(p => p.currentBounces) >= 40;
        }, 1200, "forty bounce blasts");
        Assert.All(shots, p => Assert.True(p != null));
    }

    [Fact]
    public void BombSpinsBackwardOrNotAtAll_AndAnArrowFacesItsTarget()
    {
        var s = new CombatScene(seed: 5);
        s.game.Physics.IgnoreLayerCollision(GameLayers.Projectiles, GameLayers.Ground);
        var bombTemplate = s.Template(Type.Bomb);
        // A single bomb may get no spin at all, so a dozen are thrown and at least one of them has
        // to turn.
        var bombs = Enumerable.Range(0, 12).Select(i => s.Shot(bombTemplate, new Vector3(i * 2, 5, 0), Vector3.Zero, gravity: false)).ToList();
        var enemy = s.Enemy(new Vector3(30, 1, 30), layer: GameLayers.Default);
        // Its velocity points up and along z while the enemy lies off along x and z, so facing the
        // target can be told from facing the direction of flight.
        var arrow = s.Shot(s.Template(Type.BlastArrow), new Vector3(0, 1, 0), new Vector3(0, 5, 5), gravity: false);
        arrow.SetTarget(enemy);
        s.Frame(3);

        foreach (var b in bombs)
        {
            var w = b.GetComponent<Rigidbody>()!.angularVelocity;
            Assert.True(w.X <= 0 && w.Y <= 0 && w.Z <= 0, $"spin {w} has a forward axis");
        }
        Assert.Contains(bombs, b => b.GetComponent<Rigidbody>()!.angularVelocity != Vector3.Zero);
        // Measured from the arrow's starting point, which gives about (0.707, 0, 0.707). The arrow
        // has moved since, but its facing is that of the moment it was aimed.
        var toEnemy = Vector3.Normalize(enemy.Transform.Position - new Vector3(0, 1, 0));
        Assert.True(Vector3.Distance(toEnemy, arrow.Transform.Forward) < 1e-3f, "the arrow keeps facing where it was aimed");
    }
}
