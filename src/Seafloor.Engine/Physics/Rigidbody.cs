using System.Numerics;

namespace Seafloor.Engine.Physics;

public enum ForceMode
{
    Force,
    Acceleration,
    Impulse,
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A dynamic (or kinematic) body moved by the physics step.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>The engine's own downward gravity; off for everything on the planet.</summary>
    public bool useGravity = true;
    public bool isKinematic;
    public bool freezeRotation;
    public RigidbodyConstraints constraints;

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void MovePosition(Vector3 p) => throw new NotImplementedException();
    public void MoveRotation(Quaternion r) => throw new NotImplementedException();
}
