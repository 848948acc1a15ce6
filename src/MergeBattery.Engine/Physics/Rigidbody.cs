using System.Numerics;

namespace MergeBattery.Engine.Physics;

/// <summary>How a force or torque call changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next fixed step (divided by mass or inertia).</summary>
    Force,
    /// <summary>An acceleration, spread over the next fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant kick, divided by mass or inertia, applied at once.</summary>
    Impulse,
    /// <summary>An instant change of velocity, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A body the physics step moves. Every fixed step a body that is active and not kinematic gets
/// gravity (when <see cref="useGravity"/>), the forces added since the last step and its drag, then
/// moves by its velocity and turns by its angular velocity (semi-implicit Euler). A kinematic body
/// is moved by code only; it still reports contacts at wherever it stands.
/// There is no collision response: colliders report contacts and nothing pushes anything.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>World-space velocity, units per second.</summary>
    public Vector3 velocity;
    /// <summary>World-space angular velocity, radians per second (axis times rate).</summary>
    public Vector3 angularVelocity;
    public bool useGravity = true;
    internal bool isKinematic;
    internal float mass = 1f;
    /// <summary>Linear damping per second; 0 keeps ballistic flight exact.</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Moments of inertia about the body's own axes; the default is a solid ball of mass 1 and radius 0.5.</summary>
    internal Vector3 inertiaTensor = new(0.1f, 0.1f, 0.1f);

    // Force-mode pushes wait for the next step (they are rates); the others land at once.
    Vector3 _pendingAcceleration;
    Vector3 _pendingAngularAcceleration;
    internal int _worldIndex = -1;
    /// <summary>How far the last step moved the body; the contact sweep follows it.</summary>
    internal Vector3 _stepDelta;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    internal override void OnAttachedToScene() => Game.Physics.AddBody(this);

    internal override void OnDetachedFromScene() => Game.Physics.RemoveBody(this);

    internal override void ResetCopiedEngineState()
    {
        _worldIndex = -1;
        _stepDelta = Vector3.Zero;
        _pendingAcceleration = Vector3.Zero;
        _pendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>Pushes the body along a world direction. Ignored by kinematic bodies.</summary>
    internal void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / SafeMass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / SafeMass; break;
            default: velocity += force; break;
        }
    }

    /// <summary>Spins the body about a world axis. Ignored by kinematic bodies.</summary>
    internal void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        var q = Transform.Rotation;
        AddLocalAngular(Vector3.Transform(torque, Quaternion.Conjugate(q)), q, mode);
    }

    /// <summary>Spins the body about its own axes (x, y, z of its rotation).</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        AddLocalAngular(torque, Transform.Rotation, mode);
    }

    void AddLocalAngular(Vector3 local, Quaternion q, ForceMode mode)
    {
        var byInertia = mode is ForceMode.Force or ForceMode.Impulse;
        if (byInertia) local = new Vector3(Div(local.X, inertiaTensor.X), Div(local.Y, inertiaTensor.Y), Div(local.Z, inertiaTensor.Z));
        var world = Vector3.Transform(local, q);
        if (mode is ForceMode.Force or ForceMode.Acceleration) _pendingAngularAcceleration += world;
        else angularVelocity += world;
    }

    float SafeMass => mass > 1e-6f ? mass : 1e-6f;

    static float Div(float a, float b) => b > 1e-9f ? a / b : 0f;

    /// <summary>One fixed step of motion; a kinematic body stays where code put it.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        _stepDelta = Vector3.Zero;
        if (isKinematic)
        {
            _pendingAcceleration = Vector3.Zero;
            _pendingAngularAcceleration = Vector3.Zero;
            return;
        }
        var a = _pendingAcceleration;
        if (useGravity) a += gravity;
        velocity += a * dt;
        if (drag > 0) velocity *= 1f / (1f + drag * dt);
        angularVelocity += _pendingAngularAcceleration * dt;
        if (angularDrag > 0) angularVelocity *= 1f / (1f + angularDrag * dt);
        _pendingAcceleration = Vector3.Zero;
        _pendingAngularAcceleration = Vector3.Zero;

        var t = Transform;
        var delta = velocity * dt;
        if (delta != Vector3.Zero)
        {
            t.Position += delta;
            _stepDelta = delta;
        }
        var w = angularVelocity;
        var rate = w.Length();
        if (rate > 1e-9f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
    }
}
