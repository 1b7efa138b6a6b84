using System.Numerics;
using Seafloor.Engine;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Toolkit;

/// <summary>Keeps an object turned along the line from the level's camera through it.</summary>
public sealed class LookToCamera : Component
{
    public Transform? myTransform;
    public Transform? gameCameraTransform;
    private Vector3 direction;
    // versions after the last turn: both unchanged means nothing moved and the turn still holds
    private Transform? _turned, _turnedTo;
    private int _camVersion, _ownVersion;

    protected override void OnStart()
    {
        var rig = LevelManager.Instance?.ThisLevel?.cameraMain;
        if (rig != null) gameCameraTransform = rig.transform;
    }

    protected override void OnLateFrame()
    {
        if (myTransform == null || gameCameraTransform == null) return;
        if (myTransform == _turned && gameCameraTransform == _turnedTo
            && gameCameraTransform.version == _camVersion && myTransform.version == _ownVersion) return;
        Turn(myTransform, gameCameraTransform);
        _turned = myTransform;
        _turnedTo = gameCameraTransform;
        _camVersion = gameCameraTransform.version;
        _ownVersion = myTransform.version;
    }

    private void Turn(Transform myTransform, Transform gameCameraTransform)
    {
        var d = gameCameraTransform.position - myTransform.position;
        // standing on the camera there is no line to face along; keep the last turn
        if (d.LengthSquared() < 1e-12f) return;
        direction = d;
        myTransform.forward = -direction;
    }
}
