/*
 * Holds the list of unit kinds to the behaviours that exist in the game's assembly, and each
 * kind's entry to what its template, look and launcher really contain. The theories take their
 * names from the list itself, so a newly listed kind is tested without a change here. The last
 * test places units of three kinds at different levels and checks that a stat card's score counts
 * only those that read the stat.
 */
using MergeBattery.Content;
using MergeBattery.Play;
using Units;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.Units.Kinds;

/// <summary>The list of unit kinds: complete, and each kind's template, look and launcher as it describes them.</summary>
public class UnitKindsTests
{
    [Fact]
    public void EveryUnitBehaviourOfTheGame_IsAListedKind_UnderItsOwnName_WithALookOfItsOwn()
    {
        var behaviours = typeof(UnitBase).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(UnitBase)) && !t.IsAbstract);
        // Reflection finds the behaviours, so a new concrete subclass of UnitBase that is not in
        // the list fails here by name.
        var missing = behaviours.Where(t => UnitKinds.All.All(k => k.Behaviour != t)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "unit behaviours not listed in UnitKinds: " + string.Join(", ", missing));
        Assert.All(UnitKinds.All, k => Assert.Equal(k.Behaviour.Name, k.Name));
        Assert.Equal(UnitKinds.All.Count, UnitKinds.All.Select(k => k.Name).Distinct().Count());
        // As many distinct look names as kinds are required, so a kind added without a look of its
        // own breaks the count.
        Assert.Equal(UnitKinds.All.Count, UnitLooks.Names.Distinct().Count());
    }

    public static TheoryData<string> Kinds => new(UnitKinds.Names);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKindsTemplate_CarriesItsBehaviour_AndALauncherExactlyWhenItLaunches_WhichTheShippedFileAims(string name)
    {
        var game = new Engine.Game(1);
        var kind = UnitKinds.Named(name)!;
        var unit = game.Run(() => kind.BuildTemplate("Unit_" + name).GetComponent<UnitBase>()!);
        Assert.IsType(kind.Behaviour, unit);
        Assert.Same(kind, UnitKinds.Of(unit));
        Assert.Equal(kind.Launches, unit.trajectory != null);
        // The template, the file and the result of applying the file must all agree with the
        // kind's Launches flag. A kind that does not launch must therefore have no launcher entry,
        // and Apply must return false for it.
        Assert.Equal(kind.Launches, ProjectileContent.Default.LauncherFor(name) != null);
        Assert.Equal(kind.Launches, game.Run(() => ProjectileContent.Default.Apply(unit)));
        // The projectile is checked last because it is read from the template after Apply has run
        // on it.
        if (kind.Launches) Assert.NotNull(unit.trajectory!.projectilePrefab);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKindsLook_BuildsEveryLevel_WithAFirePointWhereItsLauncherFiresFrom(string name)
    {
        var game = new Engine.Game(1);
        var kind = UnitKinds.Named(name)!;
        for (var level = 0; level < 3; level++)
        {
            // Each level is built separately, so anchors missing from a single level are reported
            // with that level's number, counted from 1.
            var refs = game.Run(() => kind.Look.Build(Color.white, level).GetComponent<VisualReferenceUpdate>());
            Assert.True(refs != null, $"{kind.Look.Name} level {level + 1} has no anchors");
            Assert.True(refs.rotatingPlatform != null, $"{kind.Look.Name} level {level + 1} has no turret");
            // A kind that launches nothing may lack a fire point, so it is not checked for one.
            if (kind.Launches) Assert.True(refs.firePoint != null, $"{kind.Look.Name} level {level + 1} has no fire point");
        }
    }

    /// <summary>
    /// A mortar at level 1, a twin cannon at level 2 and a flamethrower at level 3: a stat card is worth the levels of
    /// the units whose kind reads the stat, times the stat's weight.
    /// </summary>
    [Theory]
    [InlineData(StatType.Damage, 3f)]
    [InlineData(StatType.FireRate, 1f)]
    [InlineData(StatType.Range, 1.5f)]
    [InlineData(StatType.ProjectileSpeed, 0.9f)]
    public void TheBuiltInPlayer_CountsOnlyTheUnitsWhoseKindReadsACardsStat(StatType stat, float score)
    {
        var f = new MatchFixture();
        f.Place(f.s1, 0, 0);
        f.Place(f.game.Run(static () => Definition(nameof(TwinBlaster))), 1, 0, SequenceLevel.Level2);
        f.Place(f.game.Run(static () => Definition(nameof(Burnzo))), 2, 0, SequenceLevel.Level3);
        // All three units must be registered before scoring; a missing one would lower the sum and
        // look like a scoring error. Their levels add up to 1 + 2 + 3 = 6, and a unit whose kind
        // does not read the stat drops its level from that sum.
        Assert.Equal(3, f.scene.Units.activeUnits.Count);
        Assert.Equal(score, f.game.Run(() => CardRule.Score(Cards.Card(stat, 10))), 4);
    }

    /// <summary>
    /// Three levels are filled in because the test places a unit at Level3, and each level gets the
    /// kind's own look.
    /// </summary>
    static UnitSO Definition(string behaviour)
    {
        var kind = UnitKinds.Named(behaviour)!;
        var def = new UnitSO { name = behaviour + "_test", unitType = UnitSequenceType.S3, mainPrefab = UnitKinds.BuildTemplate(behaviour, "Unit_" + behaviour, Color.white) };
        for (var l = 0; l < 3; l++)
        {
            def.currentStats.Add(new UnitData { level = (SequenceLevel)l, damage = 10, range = 10, fireRate = 1.5f, visualReference = kind.Look.Build(Color.white, l) });
        }
        return def;
    }
}
