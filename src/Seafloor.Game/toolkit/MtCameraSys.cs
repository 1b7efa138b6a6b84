using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Maths;
using Seafloor.Game.Core;

namespace Seafloor.Game.Toolkit;

/// <summary>Index into a camera rig's list of groups.</summary>
public enum CameraState
{
    NormalCamera = 0,
    AngelCamera = 1,
    DevilCamera = 2,
}

/// <summary>One group a camera rig keeps in view, and where the camera sits relative to its centre.</summary>
public sealed class CameraPropertiesStateWise
{
    public string stateName = "";
    public List<Transform> targets;
    public Vector3 offset;

    public CameraPropertiesStateWise(List<Transform> targets, Vector3 offset)
    {
        this.targets = targets;
        this.offset = offset;
    }
}

/// <summary>Springs a camera toward the centre of the group chosen by the camera state.</summary>
public sealed class MtCameraSys : Component
{
    public List<CameraPropertiesStateWise> cameraProperties = new();
    public CameraState stateOfCamera;
    public VirtualCamera? willMoveThis;
    public float smoothTime = 0.5f;
    public Vector3 velocity;

    protected override void OnLateFrame()
    {
        if (cameraProperties.Count == 0 || willMoveThis == null) return;
        var state = UiManager.Instance?.stGame ?? GameState.Splash;
        if (state is GameState.BeforePlay or GameState.Win or GameState.Loss) return;
        int index = (int)stateOfCamera;
        if ((uint)index >= (uint)cameraProperties.Count) return;
        var entry = cameraProperties[index];
        if (entry.targets == null || entry.targets.Count == 0) return;
        var goal = GroupCentre.Of(entry.targets) + entry.offset;
        var cam = willMoveThis.transform;
        cam.position = MathX.SmoothDamp(cam.position, goal, ref velocity, smoothTime, Time.deltaTime);
    }
}
