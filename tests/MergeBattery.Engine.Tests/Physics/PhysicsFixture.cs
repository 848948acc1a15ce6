/*
 * Builds the small worlds the physics tests run in and records what their triggers report. A test
 * takes a game from NewGame, fills it through Ball, Box and Sphere, adds a ContactLog where it
 * wants to listen, and advances with Steps. The frame time and the fixed step are both Dt, which
 * ties one frame to one physics step.
 */
using System.Numerics;

namespace MergeBattery.Engine.Tests.Physics;

/// <summary>Writes every contact it hears into a shared log as "object>other-tag".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> log = new();
    public Action<Collider>? onContact;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The entry goes in before the callback runs, so a callback that destroys or hides an
        // object cannot lose it.
        log.Add(Name + ">" + other.GameObject.tag);
        onContact?.Invoke(other);
    }
}

/// <summary>Small scenes for the physics tests: one game stepped at exactly one fixed step per frame.</summary>
public static class PhysicsScene
{
    public const float Dt = 0.02f;

    public static Game NewGame()
    {
        var game = new Game();
        game.Time.fixedDeltaTime = Dt;
        return game;
    }

    /// <summary>
    /// Velocity is in units per second: 500 moves the ball 10 units in one step of 0.02.
    /// </summary>
    public static (Rigidbody body, SphereCollider collider) Ball(Game game, string name, Vector3 position, Vector3 velocity, float radius = 0.1f, bool gravity = false)
    {
        var go = new GameObject(game, name) { tag = "Projectile" };
        go.transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.velocity = velocity;
        body.useGravity = gravity;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = true;
        return (body, c);
    }

    /// <summary>
    /// Unlike Ball, this adds no Rigidbody and leaves isTrigger at its default.
    /// </summary>
    public static BoxCollider Box(Game game, string name, string tag, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(game, name) { tag = tag };
        go.transform.Position = position;
        go.transform.Rotation = rotation ?? Quaternion.Identity;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    public static SphereCollider Sphere(Game game, string name, string tag, Vector3 position, float radius)
    {
        var go = new GameObject(game, name) { tag = tag };
        go.transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        return c;
    }

    /// <summary>Runs frames of one fixed step each.</summary>
    public static void Steps(this Game game, int frames)
    {
        for (var i = 0; i < frames; i++) game.Step(Dt);
    }
}
