/*
 * Carries a solid contact as seen from one collider: both colliders, the point and the normal are
 * stored as passed, and sceneObject leads to the other side's object.
 */
using System.Numerics;

namespace Seafloor.Engine.Physics;

/// <summary>A solid contact begun this step.</summary>
public readonly struct Contact
{
    public readonly Collider collider;
    public readonly Collider otherCollider;
    public readonly Vector3 point;
    public readonly Vector3 normal;

    public Contact(Collider collider, Collider otherCollider, Vector3 point, Vector3 normal)
    {
        this.collider = collider; this.otherCollider = otherCollider; this.point = point; this.normal = normal;
    }

    public SceneObject sceneObject => otherCollider.sceneObject;
}
