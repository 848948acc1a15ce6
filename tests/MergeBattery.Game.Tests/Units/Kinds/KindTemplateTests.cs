/*
 * Checks how units of one kind overwrite the settings of the projectile template they share. Each
 * set-up, whether by SetupUnit or UpgradeLevel, writes the unit's values into that template, so
 * the last unit set up decides what later shots carry. Settings of the launcher belong to each
 * unit and stay apart. The tests vary or scramble values, run a set-up and compare through
 * AssertCarries; the last one compares the shipped file's records with the template after set-up.
 */
using System.Numerics;
using MergeBattery.Content;
using Units;
using ProjectileType = Units.UnitProjectile.ProjectileType;

namespace MergeBattery.Game.Tests.Units.Kinds;

/// <summary>What each kind writes into the projectile template it shares with every unit of its kind.</summary>
public class KindTemplateTests
{
    /// <summary>Checks that <paramref name="shot"/> carries what <paramref name="unit"/> writes at set-up.</summary>
    static void AssertCarries(UnitBase unit, UnitProjectile shot)
    {
        // Each case compares only the fields its kind writes, so leftovers from another kind on
        // the same template do not fail it. An unlisted kind throws, so a new kind needs a case
        // here.
        switch (unit)
        {
            case Bombslinger b:
                Assert.False(shot.canBounce);
                Assert.Equal(b.projectileType, shot.projectileType);
                Assert.Equal(b.blastRadius, shot.blastRadius);
                Assert.Equal(b.blastDamageFalloff, shot.blastDamageFalloff);
                // Comparing references lets null match null, which is needed once Vary has cleared
                // the effect.
                Assert.True(ReferenceEquals(b.blastEffectPrefab, shot.blastEffectPrefab), "blast effect");
                break;
            case RollBlaster r:
                Assert.False(shot.canBounce);
                Assert.Equal(r.projectileType, shot.projectileType);
                break;
            case BounceBlaster bb:
                Assert.True(shot.canBounce);
                Assert.Equal(bb.projectileType, shot.projectileType);
                Assert.Equal(bb.maxBounces, shot.maxBounces);
                Assert.Equal(bb.damageReductionPerBounce, shot.damageReductionPerBounce);
                Assert.Equal(bb.bounceBlastRadius, shot.bounceBlastRadius);
                break;
            case TwinBlaster t:
                Assert.False(shot.canBounce);
                Assert.Equal(t.projectileType, shot.projectileType);
                break;
            default:
                throw new ArgumentException(unit.GetType().Name);
        }
    }

    /// <summary>Gives a unit other values for everything its kind writes.</summary>
    static void Vary(UnitBase unit)
    {
        // Run this before the unit's set-up, since the values reach the template only then. A kind
        // without a case is left unchanged.
        switch (unit)
        {
            case Bombslinger b:
                b.projectileType = ProjectileType.Bomb;
                b.blastRadius = 5.5f;
                b.blastDamageFalloff = 0.25f;
                b.blastEffectPrefab = null;
                // The spread angle goes to the unit's own launcher and not to the template, so
                // AssertCarries does not look at it.
                b.spreadAngle = 7f;
                break;
            case RollBlaster r:
                r.projectileType = ProjectileType.Bomb;
                break;
            case BounceBlaster bb:
                bb.projectileType = ProjectileType.Blast;
                bb.maxBounces = 6;
                bb.damageReductionPerBounce = 0.75f;
                bb.bounceBlastRadius = 1.25f;
                break;
            case TwinBlaster t:
                t.projectileType = ProjectileType.Bomb;
                break;
        }
    }

    /// <summary>Settings of the template a kind does not own, scrambled so a missing write shows.</summary>
    static void Scramble(UnitProjectile t)
    {
        // The bounce flag is flipped, not set, because kinds differ in the value they write: from
        // a correct template, the flip gives the wrong value for each of them. The blast effect is
        // left as it was.
        t.projectileType = ProjectileType.Direct;
        t.canBounce = !t.canBounce;
        t.blastRadius = 42f;
        t.blastDamageFalloff = 0.9f;
        t.maxBounces = 99;
        t.damageReductionPerBounce = 0.01f;
        t.bounceBlastRadius = 42f;
    }

    [Theory]
    [MemberData(nameof(KindScene.Kinds), MemberType = typeof(KindScene))]
    public void SetUp_WritesTheKindsValuesIntoItsSharedTemplate_AndTheLatestSetUpWinsForEveryLaterShot(string kind)
    {
        // The scene has already set the unit up, so the template holds the kind's values before
        // they are scrambled.
        var k = new KindScene(kind);
        var template = k.Template;
        Scramble(template);
        // Asking for level index 0 runs the set-up writes again, now over the scrambled values.
        k.Game.Run(() => k.unit.UpgradeLevel(0));
        AssertCarries(k.unit, template);

        // The second unit is instantiated directly, not through the scene's helper, so that its
        // values can be varied before its first set-up.
        var other = GameObject.Instantiate(k.def.mainPrefab!, new Vector3(0, 0, -3), Quaternion.Identity).GetComponent<UnitBase>()!;
        Vary(other);
        other.isDragging = true;
        k.Game.Run(() => other.SetupUnit(k.def, SequenceLevel.Level1));
        // Both units must point at the same template object; otherwise the second set-up could not
        // affect the first unit's shots.
        Assert.Same(k.unit.projectile, other.projectile);
        AssertCarries(other, template);

        // The first unit's shots from now on carry the other's values.
        k.Enemy(new Vector3(0, 0, 7));
        // No enemy existed until now, so the first logged launch comes after the second unit's
        // set-up. Its shot is expected to carry the second unit's values although the first unit
        // fired it.
        k.StepUntil(() => k.launches.Count > 0, what: "a shot");
        AssertCarries(other, k.launches[0].Shot);

        // Setting the first up again (a merge) makes its values the template's once more.
        k.Game.Run(() => k.unit.UpgradeLevel(1));
        AssertCarries(k.unit, template);
    }

    [Fact]
    public void EachUnitsOwnLauncher_GetsItsKindsSettings_TheSlingersSpreadAndTheTwinsSecondTemplate()
    {
        var k = new KindScene(nameof(Bombslinger));
        var other = (Bombslinger)k.s.Unit(k.def, new Vector3(0, 0, -3));
        other.spreadAngle = 7f;
        // The changed angle reaches the launcher only through a set-up, so the unit is set up
        // again before the check.
        k.Game.Run(() => other.UpgradeLevel(0));
        Assert.Equal(7f, other.trajectory!.randomSpreadAngle);
        // The first slinger keeps its own angle although both units come from one definition,
        // because each has its own launcher.
        Assert.Equal(((Bombslinger)k.unit).spreadAngle, k.unit.trajectory!.randomSpreadAngle);

        var t = new KindScene(nameof(TwinBlaster));
        var twin = (TwinBlaster)t.unit;
        // The reference is cleared first, so the check passes only if the set-up writes it again.
        twin.secondaryTrajectory!.projectilePrefab = null;
        t.Game.Run(() => twin.UpgradeLevel(0));
        Assert.Same(twin.projectile, twin.secondaryTrajectory.projectilePrefab);
        Assert.Same(twin.projectile, twin.trajectory!.projectilePrefab);
    }

    [Fact]
    public void KindsGivenOneTemplate_OverwriteEachOther_TheLatestSetUpWinning()
    {
        var s = new CombatScene();
        var slingerDef = KindScene.Definition(s.game, nameof(Bombslinger));
        var bouncerDef = KindScene.Definition(s.game, nameof(BounceBlaster));
        var shared = slingerDef.mainPrefab!.GetComponent<UnitBase>()!.projectile!;
        // The bouncer's unit template is redirected before either unit is created, so the units
        // built from both definitions start with the one shared projectile.
        bouncerDef.mainPrefab!.GetComponent<UnitBase>()!.projectile = shared;
        var settings = shared.GetComponent<UnitProjectile>()!;

        var slinger = (Bombslinger)s.Unit(slingerDef, Vector3.Zero);
        AssertCarries(slinger, settings);
        // The order matters: the slinger turned bouncing off, and the bouncer, set up second, must
        // turn it on again.
        var bouncer = (BounceBlaster)s.Unit(bouncerDef, new Vector3(3, 0, 0));
        AssertCarries(bouncer, settings);
        // What the bouncer does not write stays as the slinger left it.
        Assert.Equal(slinger.blastRadius, settings.blastRadius);

        // Setting the slinger up again turns bouncing off, but the bounce count stays the
        // bouncer's because a slinger does not write it.
        s.game.Run(() => slinger.UpgradeLevel(1));
        AssertCarries(slinger, settings);
        Assert.Equal(bouncer.maxBounces, settings.maxBounces);
        Assert.Same(shared, bouncer.trajectory!.projectilePrefab);
    }

    [Theory]
    [InlineData(nameof(Bombslinger), "BlastBolt", ProjectileType.BlastArrow)]
    [InlineData(nameof(RollBlaster), "RollCharge", ProjectileType.Blast)]
    [InlineData(nameof(BounceBlaster), "BounceBall", ProjectileType.Bounce)]
    [InlineData(nameof(TwinBlaster), "TwinShell", ProjectileType.Blast)]
    public void TheShippedFile_GivesEachKindItsShot_AndSetUpWritesBackWhatTheFileSays(string kind, string projectile, ProjectileType type)
    {
        var content = ProjectileContent.Default;
        var launcher = content.LauncherFor(kind)!;
        Assert.Equal(projectile, launcher.Projectile);
        var record = content.ProjectileNamed(projectile)!;
        Assert.Equal(type, record.ProjectileType);

        var k = new KindScene(kind);
        var shot = k.Template;
        // The template has by now received the file's values and then the unit's own at set-up.
        // Equality with the record shows that the set-up did not replace them with anything
        // different.
        Assert.Equal(record.ProjectileType, shot.projectileType);
        Assert.Equal(record.BlastRadius, shot.blastRadius);
        Assert.Equal(record.BlastDamageFalloff, shot.blastDamageFalloff);
        Assert.Equal(record.CanBounce, shot.canBounce);
        Assert.Equal(record.MaxBounces, shot.maxBounces);
        Assert.Equal(record.DamageReductionPerBounce, shot.damageReductionPerBounce);
        Assert.Equal(record.BounceBlastRadius, shot.bounceBlastRadius);
        Assert.True(shot.blastEffectPrefab != null && shot.blastEffectPrefab.IsTemplate, "every shipped shot shows its blast");
        Assert.Equal(Layers.Mask(GameLayers.Enemies), shot.blastLayerMask);

        var t = k.unit.trajectory!;
        Assert.Equal(launcher.TimeToTarget, t.timeToTarget);
        Assert.Equal(launcher.RandomSpreadAngle, t.randomSpreadAngle);
        // The settings special to a kind are read by name from the launcher's Own entries and must
        // have reached the unit's fields.
        switch (k.unit)
        {
            case Bombslinger b:
                Assert.Equal(launcher.Own["burstCount"], b.burstCount);
                Assert.Equal(launcher.Own["burstDelay"], b.burstDelay);
                break;
            case RollBlaster r:
                Assert.Equal(launcher.Own["moveFactor"], r.moveFactor);
                break;
            case BounceBlaster:
                // The bouncer has no launcher setting of its own to compare, so its record is
                // checked for usable numbers instead: at least one bounce, and a reduction
                // strictly between 0 and 1.
                Assert.True(record.MaxBounces > 0 && record.DamageReductionPerBounce is > 0 and < 1);
                break;
            case TwinBlaster w:
                Assert.Equal(launcher.Own["secondaryFireDelay"], w.secondaryFireDelay);
                // The second launcher has no entry of its own in this check: it must carry the
                // same flight time and accuracy margin as the first.
                Assert.Equal(launcher.TimeToTarget, w.secondaryTrajectory!.timeToTarget);
                Assert.Equal(launcher.AccuracyMargin, w.secondaryTrajectory.accuracyMargin);
                break;
        }
    }
}
