using System.Numerics;
using MergeBattery.Content;
using PowerUpSystem;
using Units;
using ModifierType = PowerUpSystem.PowerUpSO.ModifierType;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.PowerUps;

public class PowerUpManagerTests
{
    static (MatchFixture f, PowerUpManager m) Match()
    {
        var f = new MatchFixture();
        f.game.Run(f.Gm.StartGame);
        return (f, f.scene.PowerUps);
    }

    [Fact]
    public void TheWorkedExamples_UnitSpecificOnTopOfGlobal()
    {
        var (f, m) = Match();
        var unit = f.Place(f.s1, 0, 0);
        f.game.Run(() => m.ApplyPowerUp(Cards.Damage(20)));
        f.game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.Damage, 5, ModifierType.Flat, unit: f.s1)));
        Assert.Equal(17f, m.GetModifiedValue(10, StatType.Damage, unit), 4);
        Assert.Equal(17f, unit.modifiedDamage, 4);

        f.game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.FireRate, 20)));
        f.game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.FireRate, 0.1f, ModifierType.Flat, unit: f.s1)));
        Assert.Equal(0.7f, m.GetModifiedValue(1, StatType.FireRate, unit), 4);
        // A unit of no definition, or none at all, gets the global result only.
        Assert.Equal(0.8f, m.GetModifiedValue(1, StatType.FireRate, null), 4);
    }

    [Fact]
    public void Applying_RecomputesTheUnitsItTouches_GlobalAll_UnitSpecificItsDefinitionByIdentity()
    {
        var (f, m) = Match();
        var a = f.Place(f.s1, 0, 0);
        var b = f.Place(f.s2, 1, 0, SequenceLevel.Level2);
        // Same kind as s1, yet another definition.
        var twin = f.game.Run(() => MatchFixture.Definition(UnitSequenceType.S1, 3));
        var c = f.Place(twin, 2, 0);

        var global = Cards.Card(StatType.Range, 2, ModifierType.Flat);
        f.game.Run(() => m.ApplyPowerUp(global));
        Assert.Equal(new[] { 12f, 12f, 12f }, new[] { a.modifiedRange, b.modifiedRange, c.modifiedRange });

        var own = Cards.Damage(100, unit: f.s1);
        f.game.Run(() => m.ApplyPowerUp(own));
        Assert.Equal(new[] { 20f, 20f, 10f }, new[] { a.modifiedDamage, b.modifiedDamage, c.modifiedDamage });

        f.game.Run(() => m.RemovePowerUp(own));
        Assert.Equal(10f, a.modifiedDamage);
        f.game.Run(() => m.RemovePowerUp(global));
        Assert.Equal(new[] { 10f, 10f, 10f }, new[] { a.modifiedRange, b.modifiedRange, c.modifiedRange });
    }

    [Fact]
    public void AUnitSpecificPowerUpWithoutItsDefinition_DoesNothing()
    {
        var (f, m) = Match();
        var a = f.Place(f.s1, 0, 0);
        var orphan = Cards.Damage(50);
        // Cards derives the type from the unit, so this contradictory card has to be made by
        // changing the type afterwards.
        orphan.type = PowerUpSO.PowerUpType.UnitSpecific;
        m.ApplyPowerUp(orphan);
        Assert.Empty(m.unitTypeModifiers);
        Assert.Empty(m.globalModifiers.modifiers);
        Assert.Equal(10f, a.modifiedDamage);
    }

    [Fact]
    public void ASummon_PlacesALevel1UnitForFree_AndOnAFullBoardDoesNothing_RecordingNothingEitherWay()
    {
        var (f, m) = Match();
        var hud = f.scene.Hud;
        var energy = hud.CurrentEnergyCount;
        f.game.Run(() => m.ApplyPowerUp(Cards.Summon()));
        var placed = Assert.Single(f.scene.Units.activeUnits);
        Assert.Equal(SequenceLevel.Level1, placed.currentLevel);
        Assert.Equal(energy, hud.CurrentEnergyCount);

        foreach (var cell in f.Grid.gridCells)
        {
            if (!cell.isOccupied) f.Place(f.s2, cell.x, cell.y);
        }
        var board = f.Grid.gridCells.Select(c => c.currentUnit).ToList();
        f.game.Run(() => m.ApplyPowerUp(Cards.Summon()));
        Assert.Equal(board, f.Grid.gridCells.Select(c => c.currentUnit));
        Assert.Equal(16, f.scene.Units.activeUnits.Count);
        Assert.Empty(m.globalModifiers.modifiers);
        Assert.Empty(m.unitTypeModifiers);
    }

    [Theory]
    [InlineData("merge")]
    [InlineData("bin")]
    public void RemovingAUnitOfADefinition_DropsItsUnitSpecificPowerUpsForAllItsUnits_AndKeepsTheGlobalOnes(string how)
    {
        var (f, m) = Match();
        var dragged = f.Place(f.s1, 0, 0);
        var target = f.Place(f.s1, 2, 1);
        var bystander = f.Place(f.s1, 3, 3);
        var other = f.Place(f.s2, 0, 3);
        f.game.Run(() => m.ApplyPowerUp(Cards.Damage(100, unit: f.s1)));
        f.game.Run(() => m.ApplyPowerUp(Cards.Damage(100, unit: f.s2)));
        f.game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.Range, 10)));
        Assert.Equal(20f, bystander.modifiedDamage);

        if (how == "merge")
        {
            f.Press(f.ScreenOfUnit(dragged));
            f.DragUnitTo(target.Transform.Position);
            Assert.Same(target, f.Gm.mergeCandidate);
        }
        else
        {
            f.scene.Trash.Transform.Position = f.Cell(1, 0).Transform.Position;
            f.Press(f.ScreenOfUnit(dragged));
            f.DragUnitTo(f.Cell(1, 0).Transform.Position);
        }
        f.Release();
        f.Frame();
        Assert.True(dragged == null, "the dragged unit is gone");

        Assert.False(m.unitTypeModifiers.ContainsKey(f.s1));
        Assert.Equal(10f, bystander.modifiedDamage);
        Assert.Equal(how == "merge" ? 20f : 10f, target.modifiedDamage);
        // Another definition's power-up and the global ones stay.
        Assert.Equal(20f, other.modifiedDamage);
        Assert.Equal(11f, bystander.modifiedRange, 4);
    }

    [Fact]
    public void MatchStartAndEnd_ClearEveryPowerUp_AndTheUnitsRecompute()
    {
        var (f, m) = Match();
        var a = f.Place(f.s1, 0, 0);
        f.game.Run(() => m.ApplyPowerUp(Cards.Damage(50)));
        f.game.Run(() => m.ApplyPowerUp(Cards.Damage(50, unit: f.s1)));
        Assert.Equal(22.5f, a.modifiedDamage, 4);
        f.game.Run(() => f.Gm.EndGame(false));
        Assert.Equal(10f, a.modifiedDamage);
        Assert.Empty(m.globalModifiers.modifiers);
        Assert.Empty(m.unitTypeModifiers);

        f.game.Run(() => m.ApplyPowerUp(Cards.Damage(50)));
        f.game.Run(() => f.Gm.StartGame());
        Assert.Equal(10f, a.modifiedDamage);
        Assert.Empty(m.globalModifiers.modifiers);
    }

    [Fact]
    public void ATimedModifier_StandsStillWithTheClock_AndUnitsKeepTheirCachedStatsAfterItExpires()
    {
        var (f, m) = Match();
        var a = f.Place(f.s1, 0, 0);
        var timed = Cards.Damage(50, duration: 5f);
        f.game.Run(() => m.ApplyPowerUp(timed));
        f.Frame(60 * 3);
        var left = m.globalModifiers.Find(timed)!.remainingDuration;
        Assert.InRange(left, 1.9f, 2.1f);

        f.game.Time.timeScale = 0;
        f.Frame(600);
        Assert.Equal(left, m.globalModifiers.Find(timed)!.remainingDuration);
        f.game.Time.timeScale = 1;

        f.StepUntil(() => m.globalModifiers.Find(timed) == null, 200, "the modifier expires");
        Assert.InRange(f.game.Time.Time, 5f, 5.1f);
        Assert.Equal(15f, a.modifiedDamage);
        // The next recomputation (here: another power-up picked) brings the base back.
        f.game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.Range, 1, ModifierType.Flat)));
        Assert.Equal(10f, a.modifiedDamage);
    }

    [Fact]
    public void Instance_MakesAManagerInTheActiveSceneWhenNoneExists_AndAUnitOutsideAnyGameSceneIsServedByIt()
    {
        var s = new CombatScene();
        s.game.Run(() => Assert.False(PowerUpManager.TryGetInstance(out _)));
        var made = s.game.Run(() => PowerUpManager.Instance);
        Assert.Equal("PowerUpManager", made.GameObject.name);
        Assert.Same(s.game.Scenes.ActiveScene, made.GameObject.Scene);
        s.game.Run(() => Assert.Same(made, PowerUpManager.Instance));

        var unit = s.Unit(s.MortarDefinition(damage: 10), Vector3.Zero);
        s.game.Run(() => made.ApplyPowerUp(Cards.Damage(50)));
        s.game.Run(() => unit.UpdateModifiedStats());
        Assert.Equal(15f, unit.modifiedDamage);
    }

    [Fact]
    public void Dealing_DrawsThePoolWithoutPuttingBack_ThenRefillsFromEverythingDealt()
    {
        var sawARepeat = false;
        for (var seed = 1; seed <= 40; seed++)
        {
            var game = new Engine.Game(seed);
            var m = game.Run(() => PowerUpManager.Instance);
            var pool = Enumerable.Range(0, 5).Select(i => Cards.Damage(i + 1)).ToList();
            m.powerUps.AddRange(pool);
            var first = new[] { m.GetPowerUp(), m.GetPowerUp(), m.GetPowerUp() };
            Assert.Equal(3, first.Distinct().Count());
            var second = new[] { m.GetPowerUp(), m.GetPowerUp() };
            Assert.Equal(pool.Except(first).OrderBy(p => p!.modifierValue), second.OrderBy(p => p!.modifierValue));
            Assert.Empty(m.powerUps);
            // The pool is spent: it refills with all five, so the third card may be one just shown.
            var third = m.GetPowerUp();
            Assert.Contains(third, pool);
            Assert.Equal(4, m.powerUps.Count);
            Assert.Equal(new[] { third }, m.usedPowerUps);
            sawARepeat |= second.Contains(third);
            _ = game;
        }
        Assert.True(sawARepeat, "some seed deals a card twice on one panel");
    }

    [Fact]
    public void Dealing_FromNothing_GivesNone() => Assert.Null(new CombatScene().game.Run(() => PowerUpManager.Instance.GetPowerUp()));

    [Fact]
    public void EveryUnitKind_TakesItsModifiedStatsFromTheManager_AndTheTwinsSecondLauncherFliesFasterToo()
    {
        var f = new MatchFixture();
        f.game.Run(() => f.Gm.StartGame());
        var m = f.scene.PowerUps;
        var defs = f.game.Run(() => ContentLibrary.Default.CreateUnitDefinitions());
        var units = defs.Select((d, i) => f.Place(d, i % 4, i / 4)).ToList();
        var twin = units.OfType<TwinBlaster>().Single();
        var flights = (twin.trajectory!.timeToTarget, twin.secondaryTrajectory!.timeToTarget);

        f.game.Run(() => m.ApplyPowerUp(Cards.Damage(50)));
        f.game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.FireRate, 10)));
        f.game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.Range, 1, ModifierType.Flat)));
        f.game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.ProjectileSpeed, 20)));
        foreach (var u in units)
        {
            var level = u.currentStats!;
            var kind = u.GetType().Name;
            Assert.True(MathF.Abs(level.damage * 1.5f - u.modifiedDamage) < 1e-3f, kind + " damage");
            Assert.True(MathF.Abs(level.fireRate * 0.9f - u.modifiedFireRate) < 1e-3f, kind + " fire rate");
            Assert.True(MathF.Abs(level.range + 1 - u.modifiedRange) < 1e-3f, kind + " range");
            Assert.True(MathF.Abs(1.2f - u.modifiedProjectileSpeed) < 1e-3f, kind + " projectile speed");
        }
        // The speed card recomputed once: both barrels' flights are 0.2 s shorter.
        Assert.Equal(flights.Item1 - 0.2f, twin.trajectory.timeToTarget, 4);
        Assert.Equal(flights.Item2 - 0.2f, twin.secondaryTrajectory.timeToTarget, 4);
    }
}
