/*
 * Pulls bodies towards a planet: each body finds the attractor by its "Planet" tag at creation,
 * then hands it its rigidbody every physics step.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;

namespace Seafloor.Game.Player;

/// <summary>On the planet: pulls bodies to its centre and stands them upright.</summary>
public sealed class GravityAttractor : Component
{
    /// <summary>
    /// Negative, because Attract multiplies it by a direction pointing away from the centre.
    /// </summary>
    public float gravity = -9.8f;

    public void Attract(Rigidbody body)
    {
        var d = body.position - transform.position;
        float len = d.Length();
        // At the very centre there is no direction, so zero avoids the division and gives no
        // force.
        var n = len > 0.00001f ? d / len : Vector3.Zero;
        body.AddForce(n * gravity);
        var bt = body.transform;
        bt.rotation = Quaternion.Normalize(MathX.FromToRotation(bt.up, n) * bt.rotation);
    }
}

/// <summary>On every body kept on the planet.</summary>
public sealed class GravityBody : Component
{
    public GravityAttractor? planet;
    public Rigidbody? rigidbody;

    protected override void OnCreate()
    {
        planet = Scene.FindWithTag("Planet")?.GetComponent<GravityAttractor>();
        rigidbody = GetComponent<Rigidbody>();
        if (rigidbody != null)
        {
            // Otherwise the engine's own gravity would add to the planet's pull.
            rigidbody.useGravity = false;
            rigidbody.freezeRotation = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (planet != null && rigidbody != null) planet.Attract(rigidbody);
    }
}
