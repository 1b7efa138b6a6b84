using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The world is left-handed (+Z forward); raylib is right-handed. Everything handed to raylib goes through here:
/// Z is mirrored, and since a mirror turns every triangle's winding round, the renderer culls front faces instead of back.
/// </summary>
public static class RenderMath
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix (row vectors) as a raylib model matrix (column vectors, Z mirrored).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>raylib's camera for an engine camera pose.</summary>
    public static Raylib_cs.Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Raylib_cs.Camera3D(ToRaylib(position), ToRaylib(position + fwd), ToRaylib(up), fieldOfView, Raylib_cs.CameraProjection.Perspective);
    }
}
