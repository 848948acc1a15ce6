using System.Numerics;

namespace MergeBattery.Engine.Tests.Physics;

/// <summary>Counts contacts without allocating, so the measurement sees only the engine.</summary>
public sealed class ContactCounter : Behaviour
{
    public int count;

    protected internal override void OnTriggerEnter(Collider other) => count++;
}

[Collection(AllocationCollection.Name)]
// The step's wall-clock time is measured by the benchmark (physics-step), not here.
public class PhysicsPerformanceTests
{
    /// <summary>A busy match: ~170 still colliders (board, base, enemies, ground) and 300 shots in flight.</summary>
    static Game BusyField(int shots = 300)
    {
        var game = PhysicsScene.NewGame();
        var random = new Random(7);
        PhysicsScene.Box(game, "ground", "Ground", new Vector3(0, -0.5f, 20), new Vector3(40, 1, 60));
        for (var i = 0; i < 16; i++) PhysicsScene.Box(game, "cell" + i, "Untagged", new Vector3(i % 4 * 1.2f - 1.8f, 0.05f, i / 4 * 1.2f), new Vector3(1, 0.1f, 1));
        PhysicsScene.Box(game, "base", "Player", new Vector3(0, 1, -3), new Vector3(8, 2, 1));
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector3(random.NextSingle() * 16 - 8, 0.6f, 8 + random.NextSingle() * 40);
            var enemy = PhysicsScene.Sphere(game, "enemy" + i, "Enemy", at, 0.5f);
            if (i % 3 == 0) enemy.GameObject.AddComponent<ContactCounter>();
        }
        for (var i = 0; i < shots; i++)
        {
            var from = new Vector3(random.NextSingle() * 4 - 2, 1 + random.NextSingle() * 6, random.NextSingle() * 30);
            var v = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 6, 5 + random.NextSingle() * 10);
            PhysicsScene.Ball(game, "shot" + i, from, v, 0.15f, gravity: true);
        }
        return game;
    }

    static void Relaunch(Game game)
    {
        // Shots that landed go back up so the field stays busy for as long as we measure.
        var bodies = game.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Transform.Position.Y < -1) b.velocity = new Vector3(b.velocity.X, 12, b.velocity.Z);
        }
    }

    [Theory]
    [InlineData(0)]
    // Parked before the warm-up and back while measured, as a pool's copies are: the step must
    // have made room for them already.
    [InlineData(200)]
    public void PhysicsStep_AllocatesNothingOnceWarm(int parkedThenBack)
    {
        var game = BusyField();
        var parked = new List<GameObject>();
        for (var i = 0; i < parkedThenBack; i++)
        {
            // High and apart, so coming back adds shapes but no contacts.
            var (body, _) = PhysicsScene.Ball(game, "pooled" + i, new Vector3(i % 20 * 3f, 100f, i / 20 * 3f), Vector3.Zero);
            body.GameObject.SetActive(false);
            parked.Add(body.GameObject);
        }
        // Warm: the reused buffers have grown to what this field needs.
        for (var i = 0; i < 200; i++)
        {
            game.Physics.Step(PhysicsScene.Dt);
            Relaunch(game);
        }
        foreach (var go in parked) go.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            game.Physics.Step(PhysicsScene.Dt);
            Relaunch(game);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
