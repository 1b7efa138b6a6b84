using System.Numerics;

namespace Seafloor.Engine.Physics;

/// <summary>Base of the collider shapes; solid unless isTrigger. Switching it off ends its contacts without a left call.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The rigid body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody => sceneObject.GetComponentInParent<Rigidbody>();

    public SceneObject gameObject => sceneObject;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;
}
