using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MergeBattery.Engine;

namespace MergeBattery.Bench;

/// <summary>
/// "physics-step": the physics step alone on a busy match, about 170 still colliders (board, base,
/// enemies, ground) and 300 shots in flight. Prints the median and p90 step time. Kept out of the unit
/// tests, where the parallel run and a loaded machine make a wall-clock bound unreliable.
/// </summary>
public static class PhysicsStepBench
{
    const float Dt = 0.02f;

    sealed class ContactCounter : Behaviour
    {
        public int count;

        protected internal override void OnTriggerEnter(Collider other) => count++;
    }

    public static void Run(int samples)
    {
        var game = BusyField(300);
        // Stepping for half a second gives the JIT time to move the step to optimised code, as in any real match.
        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 0.5)
        {
            game.Physics.Step(Dt);
            Relaunch(game);
        }

        var times = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            game.Physics.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Relaunch(game);
        }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bodies\":{game.Physics.Bodies.Count},\"colliders\":{game.Physics.Colliders.Count},\"stepMsMedian\":{times[samples / 2]:F4},\"stepMsP90\":{times[samples * 9 / 10]:F4}}}"));
    }

    static Game BusyField(int shots)
    {
        var game = new Game();
        game.Time.fixedDeltaTime = Dt;
        var random = new GameRandom(7);
        Box(game, "ground", "Ground", new Vector3(0, -0.5f, 20), new Vector3(40, 1, 60));
        for (var i = 0; i < 16; i++) Box(game, "cell" + i, "Untagged", new Vector3(i % 4 * 1.2f - 1.8f, 0.05f, i / 4 * 1.2f), new Vector3(1, 0.1f, 1));
        Box(game, "base", "Player", new Vector3(0, 1, -3), new Vector3(8, 2, 1));
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector3(random.Value * 16 - 8, 0.6f, 8 + random.Value * 40);
            var enemy = new GameObject(game, "enemy" + i) { tag = "Enemy" };
            enemy.transform.Position = at;
            enemy.AddComponent<SphereCollider>().radius = 0.5f;
            if (i % 3 == 0) enemy.AddComponent<ContactCounter>();
        }
        for (var i = 0; i < shots; i++)
        {
            var from = new Vector3(random.Value * 4 - 2, 1 + random.Value * 6, random.Value * 30);
            var v = new Vector3(random.Value * 4 - 2, random.Value * 6, 5 + random.Value * 10);
            var go = new GameObject(game, "shot" + i) { tag = "Projectile" };
            go.transform.Position = from;
            var body = go.AddComponent<Rigidbody>();
            body.velocity = v;
            body.useGravity = true;
            var c = go.AddComponent<SphereCollider>();
            c.radius = 0.15f;
            c.isTrigger = true;
        }
        return game;
    }

    static void Box(Game game, string name, string tag, Vector3 position, Vector3 size)
    {
        var go = new GameObject(game, name) { tag = tag };
        go.transform.Position = position;
        go.AddComponent<BoxCollider>().size = size;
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
}
