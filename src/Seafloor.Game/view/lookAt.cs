using Seafloor.Engine;
using Seafloor.Engine.Maths;

namespace Seafloor.Game.View;

/// <summary>Turns a label or sign to face the camera every frame.</summary>
public sealed class lookAt : Component
{
    public Transform? cam;

    protected override void OnStart() => cam = Scene.FindWithTag("MainCamera")?.transform;

    protected override void OnFrame()
    {
        if (cam == null) return;
        var dir = cam.position - transform.position;
        if (dir.LengthSquared() < 1e-8f) return;
        // set in world terms, so a label on a tilted parent still faces the camera
        transform.rotation = MathX.LookRotation(dir, MathX.Up);
    }
}
