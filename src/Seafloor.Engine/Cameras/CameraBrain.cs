using System.Numerics;
using Seafloor.Engine.Maths;

namespace Seafloor.Engine.Cameras;

/// <summary>On the object tagged "MainCamera": shows the active virtual camera of highest priority and blends changes.</summary>
public sealed class CameraBrain : Component
{
    /// <summary>Seconds a change of shot takes.</summary>
    public float blendTime = 1f;

    public VirtualCamera? ActiveCamera { get; internal set; }
    public bool IsBlending { get; internal set; }

    /// <summary>The shown pose and lens this frame.</summary>
    public Vector3 position => transform.position;
    public Quaternion rotation => transform.rotation;
    public float fieldOfView { get; internal set; } = 60f;
    public float nearClip { get; internal set; } = 0.1f;
    public float farClip { get; internal set; } = 200f;

    public static CameraBrain? Main(GameHost host) => throw new NotImplementedException();

    /// <summary>A ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) => throw new NotImplementedException();

    /// <summary>Screen pixels (origin top left) and, in z, the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => throw new NotImplementedException();
}
