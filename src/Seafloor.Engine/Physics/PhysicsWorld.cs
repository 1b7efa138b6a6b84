using System.Numerics;

namespace Seafloor.Engine.Physics;

/// <summary>The host's physics world: integrates bodies, pushes them out of solids, raises trigger and contact calls, answers ray casts.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) { _host = host; }

    public GameHost Host => _host;

    /// <summary>Engine gravity for bodies with useGravity.</summary>
    public Vector3 gravity = new(0, -9.81f, 0);

    internal void Step(float dt) { }

    internal void Clear() { }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false) => throw new NotImplementedException();

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) => Raycast(origin, direction, maxDistance, layerMask, out hit);

    public bool Raycast(Maths.Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) => Raycast(ray.origin, ray.direction, maxDistance, layerMask, out hit);

    /// <summary>Every hit along the ray, nearest first, into results (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool hitTriggers = false) => throw new NotImplementedException();

    /// <summary>Colliders overlapping a sphere, into results (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = true) => throw new NotImplementedException();
}
