/*
 * Checks how a Rigidbody turns velocity, gravity, forces and torque into motion, against values
 * worked out by hand. Each test builds a scene with PhysicsScene, sets up the body, runs a known
 * number of 0.02 second steps and compares position, velocity or spin. The expected numbers depend
 * on that step length and on the order of integration, so changing either one breaks them.
 */
using System.Numerics;
using static MergeBattery.Engine.Tests.Physics.PhysicsScene;

namespace MergeBattery.Engine.Tests.Physics;

public class RigidbodyTests
{
    public static TheoryData<int, Vector3> Flights => new()
    {
        { 1, new Vector3(0, 0, 0) },
        { 50, new Vector3(3, 5, 6) },
        { 75, new Vector3(-2, 12, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void FallingBody_FollowsSemiImplicitEulerToTheStep(int steps, Vector3 v0)
    {
        var game = NewGame();
        var start = new Vector3(1, 2, 3);
        var (body, _) = Ball(game, "shot", start, v0, gravity: true);

        game.Steps(steps);

        // v += g dt, then x += v dt: after n steps x = x0 + v0 n dt + g dt^2 n(n+1)/2.
        var g = game.Physics.gravity;
        // For 50 steps the time is 1 second, so v0 counts once, and the gravity factor is 0.0004 *
        // 50 * 51 / 2 = 0.51. Updating position before velocity would give 0.49 instead, far
        // outside the tolerance.
        var expected = start + v0 * (steps * Dt) + g * (Dt * Dt * steps * (steps + 1) / 2f);
        AssertNear(expected, body.Transform.Position, 1e-3f, "position after the fixed steps");
        AssertNear(v0 + g * (steps * Dt), body.velocity, 1e-3f, "velocity after the fixed steps");
    }

    [Fact]
    public void KinematicOrGravityFree_BodiesMoveOnlyAsTold()
    {
        var game = NewGame();
        // Given both a velocity and gravity, so staying at zero shows that isKinematic overrides
        // the two of them.
        var (kinematic, _) = Ball(game, "k", Vector3.Zero, new Vector3(1, 0, 0), gravity: true);
        kinematic.isKinematic = true;
        var (floating, _) = Ball(game, "f", Vector3.Zero, new Vector3(0, 0, 2));

        game.Steps(10);

        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
        // 2 units per second over 10 steps of 0.02 seconds is 0.4.
        AssertNear(new Vector3(0, 0, 0.4f), floating.Transform.Position, 1e-5f, "no gravity: straight line");
    }

    [Fact]
    public void TimeScaleZero_RunsNoPhysicsSteps()
    {
        var game = NewGame();
        var (body, _) = Ball(game, "shot", Vector3.Zero, new Vector3(0, 5, 0), gravity: true);
        // The velocity check matters as much as the position: gravity must not build up while time
        // stands still.
        game.Time.timeScale = 0;
        game.Steps(20);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(new Vector3(0, 5, 0), body.velocity);
    }

    [Fact]
    public void DestroyedBody_IsNoLongerMoved()
    {
        var game = NewGame();
        var (body, _) = Ball(game, "shot", Vector3.Zero, new Vector3(0, 0, 1));
        game.Steps(1);
        GameObject.Destroy(body.GameObject);
        game.Steps(1);
        Assert.Empty(game.Physics.Bodies);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    public void RelativeTorque_SpinsAboutTheBodysOwnAxes(float yaw, float pitch, float roll)
    {
        var game = NewGame();
        var (body, _) = Ball(game, "bomb", Vector3.Zero, Vector3.Zero);
        // Drag would take a share of the spin within the same step and spoil the exact comparison.
        body.angularDrag = 0;
        var rotation = MathEx.Euler(pitch, yaw, roll);
        body.Transform.Rotation = rotation;

        // Each turned axis gets 10 * 0.02 / 0.1 = 2 radians per second, so the local spin is (-2,
        // 0, -2) before the body's rotation carries it into world space.
        body.AddRelativeTorque(new Vector3(-1, 0, -1) * 10f);
        game.Steps(1);

        // A force-mode torque acts over one step: w = torque * dt / inertia, about the local axes.
        var expected = Vector3.Transform(new Vector3(-1, 0, -1) * (10f * Dt / 0.1f), rotation);
        AssertNear(expected, body.angularVelocity, 1e-4f, "spin about the body's own x and z");
    }

    [Fact]
    public void AngularVelocity_TurnsTheBody()
    {
        var game = NewGame();
        var (body, _) = Ball(game, "spinner", Vector3.Zero, Vector3.Zero);
        body.angularDrag = 0;
        body.angularVelocity = new Vector3(0, MathF.PI, 0); // half a turn per second about up

        game.Steps(25); // half a second: a quarter turn

        AssertNear(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)), body.Transform.Forward, 1e-3f, "forward after a quarter turn");
    }

    /// <summary>
    /// With a push of 2 on a mass of 2, Force gives 2 / 2 * 0.02 = 0.02 and Acceleration skips the
    /// mass for 0.04. Impulse skips the step for 2 / 2 = 1, and VelocityChange skips both for 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Acceleration, 0.04f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void AddForce_ModesScaleByMassAndStep(ForceMode mode, float expectedSpeed)
    {
        var game = NewGame();
        var (body, _) = Ball(game, "b", Vector3.Zero, Vector3.Zero);
        body.mass = 2f;
        body.AddForce(new Vector3(2, 0, 0), mode);
        game.Steps(1);
        Assert.Equal(expectedSpeed, body.velocity.X, 4);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
