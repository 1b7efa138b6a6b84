using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Tutorial;

/// <summary>Bobs a tutorial arrow up and down over its place; out of sight while the diver stands there, so it never hides him.</summary>
public sealed class ArrowBob : Component
{
    public float height = 4f;
    public float amplitude = 0.4f;
    public Transform? diver;
    public MeshRenderer? look;
    /// <summary>Within this distance of the place the diver has arrived: about a pad's reach, so a diver a few
    /// steps away (at the dome's middle, among the plants beside a pad) still sees where to go.</summary>
    public float clearance = 2f;

    protected override void OnFrame()
    {
        transform.localPosition = new Vector3(0, height + (float)Math.Sin(Time.timeAsDouble * 3.0) * amplitude, 0);
        if (look == null || diver == null || transform.parent == null) return;
        bool near = Vector3.DistanceSquared(diver.position, transform.parent.position) < clearance * clearance;
        if (look.enabled == near) look.enabled = !near;
    }
}
