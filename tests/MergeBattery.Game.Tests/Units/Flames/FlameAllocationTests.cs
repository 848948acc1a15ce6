using System.Numerics;

namespace MergeBattery.Game.Tests.Units.Flames;

[Collection(AllocationCollection.Name)]
public class FlameAllocationTests
{
    [Fact]
    public void BurningSeveralEnemies_AllocatesNothingInFramesThatStartNoAttackAndLightNoNewBurn()
    {
        Assert.Empty(Allocations.Steadiest(() =>
        {
            var f = new FlameScene();
            var unit = f.Flamer(Vector3.Zero);
            f.Flamer(new Vector3(60, 0, 0)); // a second walker of the table
            var inCone = Enumerable.Range(0, 5).Select(i => f.Enemy(new Vector3(-0.2f + 0.1f * i, 0, 2.5f + 0.4f * i))).ToList();
            // Burning away from any flame: these only tick, and run out during the measurement.
            var lingering = Enumerable.Range(0, 3).Select(i => f.Enemy(new Vector3(-30 - 3 * i, 0, 0))).ToList();
            f.Run(3f); // warm up: attacks, burns, the flame's particles
            for (var k = 0; k < lingering.Count; k++) Burnzo.ApplyDoTEffect(lingering[k], 10f, 1.5f + 0.5f * k, 0.25f);

            var game = f.Game;
            var measured = 0;
            var dirty = new List<string>();
            var starts = 0;
            var healthBefore = new float[inCone.Count];
            for (var frame = 0; frame < 400; frame++)
            {
                var attackingBefore = unit.isAttacking;
                var burnsBefore = Burns(game);
                for (var k = 0; k < inCone.Count; k++) healthBefore[k] = inCone[k].CurrentHealth;
                var count = FrameBytes.Start();
                game.Step(FlameScene.Dt);
                var bytes = count.Bytes;
                // Starting an attack turns the turret with a tween; a new burn is a new record: both are events.
                if (!attackingBefore && unit.isAttacking)
                {
                    starts++;
                    continue;
                }
                if (Burns(game) > burnsBefore || bytes is not { } allocated) continue;
                measured++;
                if (allocated != 0) dirty.Add($"frame {frame}: {allocated} bytes with {Burns(game)} burns");
            }

            Assert.True(starts >= 2, $"{starts} attacks started");
            Assert.True(measured >= 380, $"{measured} frames measured");
            Assert.All(inCone, e => Assert.True(e.Taken > 100f, "every enemy in the cone burnt"));
            Assert.All(lingering, e => Assert.Null(FlameScene.BurnOf(e)));
            return dirty;
        }));
    }

    // A static lambda is made once: reading the table between measured frames allocates nothing.
    static int Burns(Engine.Game game) => game.Run(static () => Burnzo.activeDoTEffects.Count);
}
