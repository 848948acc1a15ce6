/*
 * Checks that steady frames allocate no memory, both while the card panel is open and during a
 * fight with live modifiers. Each test hands a delegate to Allocations.Steadiest, which builds its
 * scene, measures frames with FrameBytes and returns a list of complaints that must come out
 * empty.
 */
using System.Numerics;
using PowerUpSystem;
using ModifierType = PowerUpSystem.PowerUpSO.ModifierType;
using StatType = PowerUpSystem.PowerUpSO.StatType;

namespace MergeBattery.Game.Tests.PowerUps;

[Collection(AllocationCollection.Name)]
public class PowerUpAllocationTests
{
    [Fact]
    public void TheFramesWhileThePanelIsOpen_AllocateNothing()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var p = new PanelFixture();
            p.Game.Run(() => p.Manager.ApplyPowerUp(Cards.Damage(20, duration: 30f)));
            p.Open();
            // Two frames pass first so that the cost of opening stays out of the measurement.
            p.f.Frame(2);
            // From just after it opened until every card has landed, and on while it waits for a tap.
            var complaints = new List<string>();
            // Counting starts after the list is created, since that allocation would otherwise be
            // counted too.
            var count = FrameBytes.Start();
            p.f.Frame(120);
            count.Into(complaints, "the open panel's frames");
            Assert.True(p.Panel.AcceptsChoice);
            return complaints;
        }));
    }

    [Fact]
    public void AFightWithTimedLastingAndUnitSpecificModifiers_AllocatesNothingBetweenFiringsAndImpacts()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var k = new KindScene(nameof(Mortarix), fireRate: 0.8f);
            var m = k.Game.Run(static () => PowerUpManager.Instance);
            var timed = Cards.Damage(20, duration: 60f);
            k.Game.Run(() => m.ApplyPowerUp(timed));
            k.Game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.FireRate, 10)));
            k.Game.Run(() => m.ApplyPowerUp(Cards.Card(StatType.Range, 2, ModifierType.Flat, duration: 60f, unit: k.def)));
            k.Game.Run(() => k.unit.UpdateModifiedStats());
            // The enemy has to outlive every hit, and a loss of 12 from a million is still exact
            // in a float, so each impact shows as a change in health.
            var enemy = k.Enemy(new Vector3(0, 0, 8), health: 1e6f);
            k.Run(3f);

            var game = k.Game;
            var measured = 0;
            var hits = 0;
            var dirty = new List<string>();
            for (var i = 0; i < 300; i++)
            {
                // Taken before the step: a unit that could attack before it and cannot afterwards
                // has fired in it.
                var armed = k.unit.CanAttack;
                var health = enemy.CurrentHealth;
                var changes = game.Run(static () => CopyPool.Changes);
                var count = FrameBytes.Start();
                game.Step(KindScene.Dt);
                var bytes = count.Bytes;
                var fired = armed && !k.unit.CanAttack;
                var impact = enemy.CurrentHealth != health;
                // Hits are counted before the skip below, because impact frames are left out of
                // the measurement.
                if (impact) hits++;
                // A firing builds its shot and turn; an impact its blast.
                if (fired || impact || game.Run(static () => CopyPool.Changes) != changes || bytes is not { } allocated) continue;
                measured++;
                if (allocated != 0) dirty.Add($"frame {i}: {allocated} bytes");
            }
            // These two minimums keep the test from passing on a fight that never happened or on
            // frames that were nearly all skipped.
            Assert.True(hits >= 4, $"{hits} hits");
            Assert.True(measured >= 150, $"{measured} frames measured");
            // The modifiers were live all along: 20 % more damage, 10 % quicker, 2 farther.
            Assert.Equal(12f, k.unit.modifiedDamage, 3);
            // 0.8 x (1 - 0.10) = 0.72, as a positive fire rate percentage shortens the interval.
            Assert.Equal(0.72f, k.unit.modifiedFireRate, 3);
            Assert.Equal(12f, k.unit.modifiedRange, 3);
            // The 60 s have lost the 3 s run-in and the 300 stepped frames, so the timer was
            // running while the frames were measured.
            Assert.InRange(m.globalModifiers.Find(timed)!.remainingDuration, 50f, 55f);
            return dirty;
        }));
    }
}
