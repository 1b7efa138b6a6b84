using System.Numerics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Vertex data of the primitives, in the model's own space: unit sizes, centred on the origin.
/// Sphere diameter 1; box 1 × 1 × 1; cylinder and cone diameter 1, height 1 (cone tip at +Y);
/// capsule diameter 1, height 2; torus outer diameter 1, tube 0.1; plane 1 × 1 facing +Y; ring a flat
/// band facing +Y from radius 0.4 to 0.5. Faces wind counter-clockwise seen from outside in right-handed terms.
/// </summary>
public sealed class MeshGeometry
{
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    /// <summary>Per-vertex colour (multiplied with the material's); empty means white.</summary>
    public readonly List<Vector4> colors = new();
    public readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public int Vertex(Vector3 p, Vector3 n, Vector4 c)
    {
        if (colors.Count < positions.Count) FillColours();
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        return positions.Count - 1;
    }

    /// <summary>Pads the colours with white up to the vertex count.</summary>
    public void FillColours()
    {
        while (colors.Count < positions.Count) colors.Add(Vector4.One);
    }

    public static MeshGeometry Build(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Sphere => Lathe(Arc(0.5f, 0f, -90f, 90f, 8), 16),
        PrimitiveKind.Box => Box(),
        PrimitiveKind.Cylinder => Lathe([new(0, -0.5f, 0, -1), new(0.5f, -0.5f, 0, -1), new(0.5f, -0.5f, 1, 0), new(0.5f, 0.5f, 1, 0), new(0.5f, 0.5f, 0, 1), new(0, 0.5f, 0, 1)], 24),
        PrimitiveKind.Cone => Lathe([new(0, -0.5f, 0, -1), new(0.5f, -0.5f, 0, -1), new(0.5f, -0.5f, 0.894f, 0.447f), new(0, 0.5f, 0.894f, 0.447f)], 24),
        PrimitiveKind.Capsule => Lathe([.. Arc(0.5f, -0.5f, -90f, 0f, 4), .. Arc(0.5f, 0.5f, 0f, 90f, 4)], 14),
        PrimitiveKind.Torus => Lathe(Circle(0.45f, 0.05f, 10), 40),
        PrimitiveKind.Plane => Quad(),
        PrimitiveKind.Ring => Lathe([new(0.4f, 0, 0, 1), new(0.5f, 0, 0, 1)], 40),
        _ => Box(),
    };

    /// <summary>The level drawn for round primitives that are small on screen.</summary>
    public static MeshGeometry Coarse(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Sphere => Lathe(Arc(0.5f, 0f, -90f, 90f, 5), 10),
        PrimitiveKind.Capsule => Lathe([.. Arc(0.5f, -0.5f, -90f, 0f, 2), .. Arc(0.5f, 0.5f, 0f, 90f, 2)], 8),
        _ => Build(kind),
    };

    /// <summary>A profile point: radius, height, and the profile's normal (radial, up).</summary>
    public readonly record struct P(float r, float y, float nr, float ny);

    private static P[] Arc(float radius, float centreY, float fromDeg, float toDeg, int steps)
    {
        var pts = new P[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            pts[i] = new P(MathF.Max(0, radius * c), centreY + radius * s, c, s);
        }
        return pts;
    }

    private static P[] Circle(float centreR, float tube, int steps)
    {
        var pts = new P[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (-90f + 360f * i / steps) * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            pts[i] = new P(centreR + tube * c, tube * s, c, s);
        }
        return pts;
    }

    /// <summary>Revolves a profile around Y. Consecutive points with a different normal make a hard edge.</summary>
    private static MeshGeometry Lathe(P[] profile, int slices)
    {
        var g = new MeshGeometry();
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var a = profile[p];
            var b = profile[p + 1];
            if (a.r == b.r && a.y == b.y) continue;
            int start = g.positions.Count;
            for (int s = 0; s <= slices; s++)
            {
                float t = s * MathF.Tau / slices;
                float c = MathF.Cos(t), sn = MathF.Sin(t);
                g.positions.Add(new Vector3(a.r * c, a.y, a.r * sn));
                g.normals.Add(Vector3.Normalize(new Vector3(a.nr * c, a.ny, a.nr * sn)));
                g.positions.Add(new Vector3(b.r * c, b.y, b.r * sn));
                g.normals.Add(Vector3.Normalize(new Vector3(b.nr * c, b.ny, b.nr * sn)));
            }
            for (int s = 0; s < slices; s++)
            {
                int i0 = start + s * 2, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
                g.Tri(i0, i1, i2);
                g.Tri(i2, i1, i3);
            }
        }
        return g;
    }

    private static MeshGeometry Box()
    {
        var g = new MeshGeometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes) g.Face(n, 0.5f);
        return g;
    }

    private static MeshGeometry Quad()
    {
        var g = new MeshGeometry();
        g.Face(Vector3.UnitY, 0f);
        return g;
    }

    private void Face(Vector3 n, float distance)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        int start = positions.Count;
        Vector3 c = n * distance;
        positions.Add(c + (-u - v) * 0.5f);
        positions.Add(c + (u - v) * 0.5f);
        positions.Add(c + (u + v) * 0.5f);
        positions.Add(c + (-u + v) * 0.5f);
        for (int i = 0; i < 4; i++) normals.Add(n);
        Tri(start, start + 1, start + 2);
        Tri(start, start + 2, start + 3);
    }

    /// <summary>Adds a triangle wound so that it faces along its vertices' normals.</summary>
    public void Tri(int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (face.LengthSquared() < 1e-12f) return; // collapsed at a pole
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
