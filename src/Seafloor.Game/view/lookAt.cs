using Seafloor.Engine;
using System.Numerics;
using Seafloor.Engine.Maths;

namespace Seafloor.Game.View;

/// <summary>Turns a label or sign to face the camera every frame. Only the picture reads the turn (nothing under a label
/// is hit by rays or tested for overlap), so a host that draws nothing leaves labels as built.</summary>
[PictureOnly]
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
        transform.rotation = Facing(dir);
    }

    /// <summary>The rotation whose forward axis points along dir with world up as up: a turn about up, then a tilt,
    /// from half-angle formulas. It runs for every label whenever the camera moves, so it skips the matrix round trip.</summary>
    internal static Quaternion Facing(Vector3 dir)
    {
        float flat = dir.X * dir.X + dir.Z * dir.Z;
        float len2 = flat + dir.Y * dir.Y;
        // straight up or down: no heading to take, the general form picks one
        if (flat < 1e-8f * len2) return MathX.LookRotation(dir, MathX.Up);
        float h = MathF.Sqrt(flat);
        float inv = 1f / MathF.Sqrt(len2);
        float cosYaw = dir.Z / h;
        float cy = MathF.Sqrt(MathF.Max(0f, 0.5f * (1f + cosYaw)));
        float sy = MathF.CopySign(MathF.Sqrt(MathF.Max(0f, 0.5f * (1f - cosYaw))), dir.X);
        float cosPitch = h * inv;
        float cx = MathF.Sqrt(0.5f * (1f + cosPitch));
        float sx = MathF.CopySign(MathF.Sqrt(MathF.Max(0f, 0.5f * (1f - cosPitch))), -dir.Y);
        return new Quaternion(cy * sx, sy * cx, -sy * sx, cy * cx);
    }
}
