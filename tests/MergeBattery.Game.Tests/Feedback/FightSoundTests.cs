/*
 * Checks what is heard in a fight: the fire sound of each unit kind, the player it goes to, and
 * the explosion clip that the shots carry and play on contact. Some tests let a unit shoot at an
 * enemy in a KindScene, while the contact tests place single shots in a CombatScene. Either way a
 * TestAudio records the one-shots per player, and the tests compare clip names and counts with the
 * expected ones.
 */
using System.Numerics;
using Units;
using Type = Units.UnitProjectile.ProjectileType;

namespace MergeBattery.Game.Tests.Feedback;

public class FightSoundTests
{
    /// <summary>
    /// An out parameter cannot be captured by a lambda, so the audio is made into a local and
    /// copied out. This relies on KindScene running the arrange callback inside its constructor;
    /// otherwise the audio would still be null here.
    /// </summary>
    static KindScene Fight(string kind, out TestAudio audio, float fireRate = 0.8f)
    {
        TestAudio? made = null;
        var k = new KindScene(kind, fireRate: fireRate, arrange: g => made = new TestAudio(g));
        audio = made!;
        return k;
    }

    public static TheoryData<string, string?, string?, string?, bool> Kinds => new()
    {
        // kind, fire sound, its player, explosion handed to the shots, heard on contact
        { nameof(Bombslinger), "bombFire", "Sound", "bombExplosion", false },
        { nameof(RollBlaster), "tntFire", "Sound", "tntExplosion", true },
        { nameof(BounceBlaster), "canonBallFire", "Sound", "canonBallExplosion", true },
        { nameof(TwinBlaster), "canonBallFire", "Attack", "canonBallExplosion", true },
        { nameof(Mortarix), null, null, null, false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AFight_SoundsEachShotOnItsKindsPlayer_AndItsShotsCarryTheKindsExplosion(
        string kind, string? fire, string? firePlayer, string? explosion, bool heardOnContact)
    {
        var k = Fight(kind, out var a);
        // A million health keeps the target standing for the whole four seconds, so the unit does
        // not run out of something to shoot at.
        k.Enemy(new Vector3(0, 0, 8), health: 1e6f);
        k.Run(4f);

        Assert.True(k.launches.Count >= 4, $"{k.launches.Count} shots");
        Assert.Equal(explosion, k.Template.explosionSound?.name);
        Assert.All(k.launches, l => Assert.Same(k.Template.explosionSound, l.Shot.explosionSound));
        var all = a.AllOneShots();
        if (fire is null)
        {
            Assert.Empty(all);
            return;
        }
        // One fire sound per shot, all on the kind's player.
        Assert.Equal(k.launches.Count, a.OneShots(a.Player(firePlayer!)).Count(n => n == fire));
        // Together with the line above, this shows that no fire sound went to another player: the
        // count on the kind's player and the count over all players both equal the launches.
        Assert.Equal(k.launches.Count, all.Count(n => n == fire));
        // Contact sounds go to the attack player only; the slinger's bolts strike the enemy silently.
        var contacts = a.OneShots(a.Attack).Count(n => n == explosion);
        Assert.Equal(contacts, all.Count(n => n == explosion));
        Assert.Equal(heardOnContact, contacts > 0);
    }

    [Fact]
    public void WithTheManagerGone_KindsHandNoExplosionToTheirShots()
    {
        var k = Fight(nameof(RollBlaster), out var a);
        Assert.Equal("tntExplosion", k.Template.explosionSound?.name);
        GameObject.DestroyImmediate(a.manager.GameObject);
        // The clip is chosen during setup, so repeating the setup with the manager destroyed has
        // to clear the explosion that the first one set.
        k.Game.Run(() => k.unit.SetupUnit(k.def, SequenceLevel.Level2));
        Assert.Null(k.Template.explosionSound);
    }

    public static TheoryData<Type, string, bool, int> Contacts => new()
    {
        // type, what it meets, clip set, contact sounds
        { Type.Blast, "enemy", true, 1 },
        { Type.Blast, "enemy", false, 0 },
        { Type.BlastArrow, "enemy", true, 0 },
        { Type.Bounce, "enemy", true, 1 },
        { Type.Flamethrower, "enemy", true, 1 },
        { Type.Direct, "ground", true, 1 },
        { Type.BlastArrow, "ground", true, 1 },
        { Type.Blast, "ground", true, 1 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void ContactSound_PlaysOnTheAttackPlayer_SaveForAnArrowStrikingAnEnemy(Type type, string meets, bool withClip, int sounds)
    {
        var s = new CombatScene();
        var a = new TestAudio(s.game);
        var template = s.Template(type);
        var boom = new AudioClip("boom");
        if (withClip) template.GetComponent<UnitProjectile>()!.explosionSound = boom;
        var enemy = s.Enemy(new Vector3(0, 1, 6));
        if (meets == "enemy")
        {
            // At 12 units a second the shot covers the 6 units to the enemy in about half a
            // second, well inside the one-second run.
            s.Shot(template, new Vector3(0, 1, 0), new Vector3(0, 0, 12), gravity: false);
        }
        else
        {
            // Laid at ground height 20 units to the side, with a kinematic body and no velocity,
            // the shot meets the ground and stays clear of the enemy.
            s.Shot(template, new Vector3(-20, 0, 0), Vector3.Zero).GetComponent<Rigidbody>()!.isKinematic = true;
        }
        s.Run(1f);

        // Damage is expected when a shot meets the enemy, except for Bounce, whose contact is
        // heard but takes no health here.
        Assert.Equal(meets == "enemy" && type != Type.Bounce, enemy.Taken > 0);
        Assert.Equal(Enumerable.Repeat("boom", sounds), a.OneShots(a.Attack));
        Assert.Equal(sounds, a.AllOneShots().Count);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnceThePlayingFlagIsClear_ShotsLandSilently_WhileEffectsStillPlay(bool playing, int contactSounds)
    {
        var s = new CombatScene(playing: playing);
        var a = new TestAudio(s.game);
        var template = s.Template(Type.Blast);
        template.GetComponent<UnitProjectile>()!.explosionSound = new AudioClip("boom");
        var shot = s.Shot(template, Vector3.Zero, Vector3.Zero);
        shot.GetComponent<Rigidbody>()!.isKinematic = true;
        s.StepUntil(() => shot == null, what: "the shot explodes");

        Assert.Equal(contactSounds, a.OneShots(a.Attack).Count);
        // Played straight through the manager in both cases, which shows that the silence belongs
        // to the contact sounds and not to the audio as a whole.
        a.manager.PlaySFXClip(a.manager.win);
        Assert.Equal(new[] { "win" }, a.OneShots(a.Sound));
    }

    [Theory]
    [InlineData(nameof(TwinBlaster), "canonBallFire", false)]
    [InlineData(nameof(BounceBlaster), "canonBallFire", true)]
    [InlineData(nameof(RollBlaster), "tntFire", true)]
    [InlineData(nameof(Bombslinger), "bombFire", true)]
    public void AFiringThatEndsAfterTheMatch_IsSilentOnlyForTheTwinCannon(string kind, string fire, bool heard)
    {
        var k = Fight(kind, out var a, fireRate: 5f);
        k.Enemy(new Vector3(0, 0, 8), health: 1e6f);
        k.UntilFire();
        // The flag is cleared once a firing has begun, so that firing goes on without a match; the
        // counts taken next separate its remaining shots and sounds from the earlier ones.
        k.s.level.isPlaying = false;
        var shotsBefore = k.launches.Count;
        var soundsBefore = a.AllOneShots().Count(n => n == fire);
        k.Run(0.6f);

        Assert.True(k.launches.Count > shotsBefore, "the firing under way still shoots");
        // For the twin cannon the fire count must stay put although shots still leave; for the
        // other kinds it must grow.
        Assert.Equal(heard, a.AllOneShots().Count(n => n == fire) > soundsBefore);
    }
}
