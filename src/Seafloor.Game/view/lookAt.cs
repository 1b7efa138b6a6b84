using Seafloor.Engine;
using Seafloor.Engine.Maths;

namespace Seafloor.Game.View;

/// <summary>Turns a label or sign to face the camera every frame.</summary>
public sealed class lookAt : Component
{
    public Transform? cam;
    // the camera's and our own versions after the last turn: both unchanged means the turn still holds
    private Transform? _turnedTo;
    private int _camVersion, _ownVersion;

    protected override void OnStart() => cam = Scene.FindWithTag("MainCamera")?.transform;

    protected override void OnFrame()
    {
        if (cam == null) return;
        if (cam == _turnedTo && cam.version == _camVersion && transform.version == _ownVersion) return;
        Turn();
        _turnedTo = cam;
        _camVersion = cam.version;
        _ownVersion = transform.version;
    }

    private void Turn()
    {
        var dir = cam!.position - transform.position;
        if (dir.LengthSquared() < 1e-8f) return;
        // set in world terms, so a label on a tilted parent still faces the camera
        transform.rotation = MathX.LookRotation(dir, MathX.Up);
    }
}
