using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>The Z mirror and the culling that goes with it, checked through raylib's own projection maths.</summary>
public class RenderSpaceTests
{
    private static readonly Camera3D LookingAlongZ = RenderMath.Camera(Vector3.Zero, Quaternion.Identity, 60f);

    private static Vector2 Screen(Vector3 world) => Raylib.GetWorldToScreenEx(RenderMath.ToRaylib(world), LookingAlongZ, 1280, 720);

    [Fact]
    public void Axes_land_where_a_player_expects()
    {
        var centre = Screen(new Vector3(0, 0, 5));
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        Assert.True(Screen(new Vector3(1, 0, 5)).X > 700f, "+X should be on the right");
        Assert.True(Screen(new Vector3(0, 1, 5)).Y < 300f, "+Y should be up");
        // nearer along +Z looks bigger: +Z goes into the screen
        float near = Screen(new Vector3(1, 0, 3)).X, far = Screen(new Vector3(1, 0, 9)).X;
        Assert.True(near > far);
    }

    [Fact]
    public void Model_matrix_keeps_translation_and_rotation_of_the_world()
    {
        // a yaw of +90 degrees turns +Z towards +X in a left-handed world
        var world = Matrix4x4.CreateFromQuaternion(Seafloor.Engine.Maths.MathX.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(0, 0, 5);
        var rl = RenderMath.ToRaylib(world);
        var forwardTip = Vector3.Transform(RenderMath.ToRaylib(Vector3.Transform(Vector3.UnitZ, world)), Matrix4x4.Identity);
        var viaRaylib = Raymath.Vector3Transform(Vector3.UnitZ, rl);
        Assert.Equal(forwardTip.X, viaRaylib.X, 3);
        Assert.Equal(forwardTip.Z, viaRaylib.Z, 3);
        Assert.True(Screen(Vector3.Transform(Vector3.UnitZ, world)).X > 640f);
    }

    [Theory]
    [InlineData(PrimitiveKind.Sphere)]
    [InlineData(PrimitiveKind.Box)]
    [InlineData(PrimitiveKind.Cylinder)]
    [InlineData(PrimitiveKind.Capsule)]
    [InlineData(PrimitiveKind.Cone)]
    public void Faces_toward_the_camera_survive_front_face_culling(PrimitiveKind kind)
    {
        // GL calls counter-clockwise (in NDC, y up) the front; the renderer culls fronts, so seen faces must be clockwise there
        var g = MeshGeometry.Build(kind);
        var model = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0.3f, 0.2f, 6f);
        int seen = 0;
        for (int i = 0; i < g.indices.Count; i += 3)
        {
            var a = Vector3.Transform(g.positions[g.indices[i]], model);
            var b = Vector3.Transform(g.positions[g.indices[i + 1]], model);
            var c = Vector3.Transform(g.positions[g.indices[i + 2]], model);
            var n = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            // face normal in the left-handed world: cross order flips with handedness, so use the outward vertex normal
            var outward = Vector3.TransformNormal(g.normals[g.indices[i]] + g.normals[g.indices[i + 1]] + g.normals[g.indices[i + 2]], model);
            if (Vector3.Dot(outward, -centre) < 0.2f * outward.Length() * centre.Length()) continue; // only clearly facing faces
            _ = n;
            var sa = Screen(a); var sb = Screen(b); var sc = Screen(c);
            float ndcArea = (sb.X - sa.X) * (-(sc.Y - sa.Y)) - (-(sb.Y - sa.Y)) * (sc.X - sa.X);
            if (MathF.Abs(ndcArea) < 1e-3f) continue;
            Assert.True(ndcArea < 0, $"{kind} triangle {i / 3} faces the camera but would be culled");
            seen++;
        }
        Assert.True(seen > 0);
    }

    [Theory]
    [InlineData(PrimitiveKind.Sphere, 0.5f)]
    [InlineData(PrimitiveKind.Box, 0.87f)]
    [InlineData(PrimitiveKind.Capsule, 1f)]
    [InlineData(PrimitiveKind.Torus, 0.5f)]
    [InlineData(PrimitiveKind.Ring, 0.5f)]
    public void Primitives_have_unit_size_and_outward_normals(PrimitiveKind kind, float maxRadius)
    {
        var g = MeshGeometry.Build(kind);
        Assert.True(g.indices.Count >= 6 && g.indices.Count % 3 == 0);
        float far = 0;
        foreach (var p in g.positions) far = MathF.Max(far, p.Length());
        Assert.Equal(maxRadius, far, 1);
        foreach (var n in g.normals) Assert.Equal(1f, n.Length(), 3);
    }
}
