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
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>The engine's own downward gravity; off for everything on the planet.</summary>
    public bool useGravity = true;
    public bool isKinematic;
    public bool freezeRotation;
    public RigidbodyConstraints constraints;

    internal PhysicsWorld? world;
    internal int slot = -1;
    internal readonly List<Collider> colliders = new();
    internal HookedComponents hooked;

    internal override void GiveBackLists() => hooked.GiveBack();
    internal Vector3 accel;
    internal Vector3 velocityChange;
    internal bool hasMove, hasTurn;
    internal Vector3 moveTarget;
    internal Quaternion turnTarget;

    internal bool IsDynamic => !isKinematic;

    /// <summary>Teleports the body; a pending MovePosition is dropped.</summary>
    public Vector3 position
    {
        get => transform.position;
        set { transform.position = value; hasMove = false; }
    }

    /// <summary>Turns the body at once; a pending MoveRotation is dropped.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set { transform.rotation = value; hasTurn = false; }
    }

    /// <summary>Queues a force for the next step; non-finite forces are ignored.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: accel += force / SafeMass; break;
            case ForceMode.Acceleration: accel += force; break;
            case ForceMode.Impulse: velocityChange += force / SafeMass; break;
            default: velocityChange += force; break;
        }
    }

    /// <summary>Moves the body to p at the next step; a dynamic body keeps falling from there.</summary>
    public void MovePosition(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
        moveTarget = p;
        hasMove = true;
    }

    public void MoveRotation(Quaternion r)
    {
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !float.IsFinite(r.W) || r.LengthSquared() < 1e-12f) return;
        turnTarget = Quaternion.Normalize(r);
        hasTurn = true;
    }

    // the solver divides by it; a zero or negative mass would fling the body
    internal float SafeMass => mass > 1e-7f && float.IsFinite(mass) ? mass : 1e-7f;

    protected internal override void OnEnable() => Physics.AddBody(this);
    protected internal override void OnDisable() => world?.RemoveBody(this);
    protected internal override void OnRemove() => world?.RemoveBody(this);
}
