using System.Numerics;

namespace Seafloor.Engine.Cameras;

/// <summary>A shot: its own pose (or following a target with an offset), a field of view and a priority.</summary>
public sealed class VirtualCamera : Component
{
    public int Priority = 10;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>When set, the camera sits at Follow's pose plus offset (in Follow's own frame when followInTargetFrame).</summary>
    public Transform? Follow;
    /// <summary>When set, the camera aims at this target.</summary>
    public Transform? LookAt;
    public Vector3 offset = new(0, 12, -9);
    public bool followInTargetFrame = true;
    /// <summary>Seconds the follow lags behind; 0 follows rigidly.</summary>
    public float damping;
    public float nearClip = 0.1f;
    public float farClip = 200f;

    /// <summary>Order of activation, so the last activated wins among equal priorities.</summary>
    public long activationStamp { get; internal set; }

    /// <summary>The pose this shot wants this frame (after follow and aim).</summary>
    public Vector3 shotPosition { get; internal set; }
    public Quaternion shotRotation { get; internal set; } = Quaternion.Identity;
}
