using System.Numerics;

namespace MergeBattery.Engine;

/// <summary>A body the physics step moves: velocity, gravity, spin.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool useGravity = true;
    public bool isKinematic;
    public float mass = 1f;
}
