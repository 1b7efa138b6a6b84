using System.Numerics;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Small pure builders the models are made of: lathe, tube along a path, icosphere, box, merge, noise displacement
/// and flat shading. Each returns fresh geometry; nothing here touches the GPU.
/// </summary>
public static class MeshBuilder
{
    public static readonly Vector4 White = Vector4.One;

    /// <summary>
    /// Turns a profile of (radius, height) points around Y. The profile runs along the outside with the surface on
    /// its right (bottom to top for a wall, outward for a floor, inward for a lid); a point of radius 0 closes a pole.
    /// </summary>
    public static MeshGeometry Lathe(ReadOnlySpan<Vector2> profile, int slices, Vector4 colour, float sweepDeg = 360f)
    {
        var g = new MeshGeometry();
        float sweep = sweepDeg * MathF.PI / 180f;
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var a = profile[p];
            var b = profile[p + 1];
            var d = b - a;
            if (d.LengthSquared() < 1e-10f) continue;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            int start = g.positions.Count;
            for (int s = 0; s <= slices; s++)
            {
                float t = s * sweep / slices;
                float c = MathF.Cos(t), sn = MathF.Sin(t);
                var n = new Vector3(n2.X * c, n2.Y, n2.X * sn);
                g.Vertex(new Vector3(a.X * c, a.Y, a.X * sn), n, colour);
                g.Vertex(new Vector3(b.X * c, b.Y, b.X * sn), n, colour);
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

    /// <summary>
    /// A tube along a path: at each point a polygon of the given sides and radius (x across, y along the side axis),
    /// ends closed. A flat cross-section (sideScale small) makes a ribbon such as a frond.
    /// </summary>
    public static MeshGeometry Tube(ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, int sides, Vector4 colour, float flatten = 1f, Vector3? sideAxis = null)
    {
        var g = new MeshGeometry();
        int n = path.Length;
        var rings = new int[n];
        var side = sideAxis ?? Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var fwd = i == 0 ? path[1] - path[0] : i == n - 1 ? path[n - 1] - path[n - 2] : path[i + 1] - path[i - 1];
            fwd = Vector3.Normalize(fwd);
            var u = side - fwd * Vector3.Dot(side, fwd);
            if (u.LengthSquared() < 1e-6f) u = Vector3.Cross(fwd, Vector3.UnitZ);
            u = Vector3.Normalize(u);
            var v = Vector3.Cross(fwd, u);
            rings[i] = g.positions.Count;
            for (int s = 0; s < sides; s++)
            {
                float a = s * MathF.Tau / sides;
                var dir = u * MathF.Cos(a) + v * (MathF.Sin(a) * flatten);
                var nrm = Vector3.Normalize(u * MathF.Cos(a) * flatten + v * MathF.Sin(a));
                g.Vertex(path[i] + dir * radii[i], nrm, colour);
            }
        }
        for (int i = 0; i + 1 < n; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = rings[i] + s, b = rings[i] + (s + 1) % sides, c = rings[i + 1] + s, d = rings[i + 1] + (s + 1) % sides;
                g.Tri(a, b, c);
                g.Tri(c, b, d);
            }
        Cap(g, rings[0], sides, path[0], -(path[1] - path[0]), radii[0], colour);
        Cap(g, rings[n - 1], sides, path[n - 1], path[n - 1] - path[n - 2], radii[n - 1], colour);
        return g;
    }

    private static void Cap(MeshGeometry g, int ring, int sides, Vector3 centre, Vector3 outward, float radius, Vector4 colour)
    {
        if (radius <= 1e-4f) return;
        var n = Vector3.Normalize(outward);
        int c = g.Vertex(centre, n, colour);
        int first = g.positions.Count;
        for (int s = 0; s < sides; s++) g.Vertex(g.positions[ring + s], n, colour);
        for (int s = 0; s < sides; s++) g.Tri(c, first + s, first + (s + 1) % sides);
    }

    /// <summary>A box of the given size centred on the origin.</summary>
    public static MeshGeometry Box(Vector3 size, Vector4 colour)
    {
        var g = new MeshGeometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var half = size * 0.5f;
            Vector3 c = n * half, hu = u * half, hv = v * half;
            int s = g.Vertex(c - hu - hv, n, colour);
            g.Vertex(c + hu - hv, n, colour);
            g.Vertex(c + hu + hv, n, colour);
            g.Vertex(c - hu + hv, n, colour);
            g.Tri(s, s + 1, s + 2);
            g.Tri(s, s + 2, s + 3);
        }
        return g;
    }

    /// <summary>An icosahedron of diameter 1, each face split into four <paramref name="subdivisions"/> times; vertices shared.</summary>
    public static MeshGeometry Icosphere(int subdivisions, Vector4 colour)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mid.TryGetValue(key, out int m)) return m;
                pts.Add(Vector3.Normalize(pts[a] + pts[b]));
                mid[key] = pts.Count - 1;
                return pts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var g = new MeshGeometry();
        foreach (var p in pts) g.Vertex(p * 0.5f, p, colour);
        foreach (var (a, b, c) in faces) g.Tri(a, b, c);
        return g;
    }

    /// <summary>Pushes every vertex along its normal by the given amount of its position (shared vertices stay joined).</summary>
    public static MeshGeometry Displace(MeshGeometry g, Func<Vector3, float> amount)
    {
        for (int i = 0; i < g.positions.Count; i++) g.positions[i] += g.normals[i] * amount(g.positions[i]);
        return g;
    }

    /// <summary>Scales, turns and moves geometry in place.</summary>
    public static MeshGeometry Transform(MeshGeometry g, in Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < g.positions.Count; i++)
        {
            g.positions[i] = Vector3.Transform(g.positions[i], m);
            var n = Vector3.TransformNormal(g.normals[i], normalMatrix);
            g.normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        // a mirroring matrix turns the winding round
        if (m.GetDeterminant() < 0)
            for (int i = 0; i < g.indices.Count; i += 3) (g.indices[i + 1], g.indices[i + 2]) = (g.indices[i + 2], g.indices[i + 1]);
        return g;
    }

    /// <summary>Many parts, each already placed, as one mesh.</summary>
    public static MeshGeometry Merge(params MeshGeometry[] parts)
    {
        var g = new MeshGeometry();
        foreach (var p in parts)
        {
            p.FillColours();
            int offset = g.positions.Count;
            if (offset + p.positions.Count > ushort.MaxValue) throw new InvalidOperationException("a merged mesh holds at most 65,535 vertices");
            g.positions.AddRange(p.positions);
            g.normals.AddRange(p.normals);
            g.colors.AddRange(p.colors);
            foreach (var i in p.indices) g.indices.Add((ushort)(i + offset));
        }
        return g;
    }

    /// <summary>
    /// Low-poly facets: every triangle gets its own three vertices with the face normal; colours darken toward the
    /// bottom of the model and vary a little from facet to facet, so the shape reads without a texture.
    /// </summary>
    public static MeshGeometry Flat(MeshGeometry g, float bottomShade = 0.72f, float jitter = 0.07f, int seed = 1)
    {
        g.FillColours();
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in g.positions) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float span = MathF.Max(maxY - minY, 1e-4f);
        var f = new MeshGeometry();
        for (int t = 0; t + 2 < g.indices.Count; t += 3)
        {
            int a = g.indices[t], b = g.indices[t + 1], c = g.indices[t + 2];
            Vector3 pa = g.positions[a], pb = g.positions[b], pc = g.positions[c];
            var cross = Vector3.Cross(pb - pa, pc - pa);
            if (cross.LengthSquared() < 1e-14f) continue;
            var n = Vector3.Normalize(cross);
            float h = ((pa.Y + pb.Y + pc.Y) / 3f - minY) / span;
            float shade = (bottomShade + (1f - bottomShade) * h) * (1f + jitter * (Noise.Hash(t / 3 + seed * 7919) * 2f - 1f));
            var col = (g.colors[a] + g.colors[b] + g.colors[c]) / 3f;
            col = new Vector4(Math.Clamp(col.X * shade, 0f, 1f), Math.Clamp(col.Y * shade, 0f, 1f), Math.Clamp(col.Z * shade, 0f, 1f), col.W);
            int s = f.positions.Count;
            f.positions.Add(pa); f.positions.Add(pb); f.positions.Add(pc);
            f.normals.Add(n); f.normals.Add(n); f.normals.Add(n);
            f.colors.Add(col); f.colors.Add(col); f.colors.Add(col);
            f.indices.Add((ushort)s); f.indices.Add((ushort)(s + 1)); f.indices.Add((ushort)(s + 2));
        }
        return f;
    }

    /// <summary>Sets the colour of every vertex.</summary>
    public static MeshGeometry Paint(MeshGeometry g, Vector4 colour, bool keepAlpha = false)
    {
        g.FillColours();
        for (int i = 0; i < g.positions.Count; i++) g.colors[i] = keepAlpha ? colour with { W = g.colors[i].W } : colour;
        return g;
    }
}

/// <summary>Deterministic smooth noise for displacing rocks and scattering the floor.</summary>
public static class Noise
{
    /// <summary>0..1 from an integer.</summary>
    public static float Hash(int n)
    {
        uint x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return (x & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static float Lattice(int x, int y, int z, int seed) => Hash(x * 73856093 ^ y * 19349663 ^ z * 83492791 ^ seed * 2654435);

    /// <summary>Value noise in 0..1, smooth between lattice points.</summary>
    public static float Value(Vector3 p, int seed)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y), z = (int)MathF.Floor(p.Z);
        var f = p - new Vector3(x, y, z);
        var u = f * f * (new Vector3(3f) - 2f * f);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float x00 = Lerp(Lattice(x, y, z, seed), Lattice(x + 1, y, z, seed), u.X);
        float x10 = Lerp(Lattice(x, y + 1, z, seed), Lattice(x + 1, y + 1, z, seed), u.X);
        float x01 = Lerp(Lattice(x, y, z + 1, seed), Lattice(x + 1, y, z + 1, seed), u.X);
        float x11 = Lerp(Lattice(x, y + 1, z + 1, seed), Lattice(x + 1, y + 1, z + 1, seed), u.X);
        return Lerp(Lerp(x00, x10, u.Y), Lerp(x01, x11, u.Y), u.Z);
    }

    /// <summary>A few octaves of value noise, centred on 0 (about −0.5..0.5).</summary>
    public static float Fractal(Vector3 p, int seed, int octaves = 3)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += (Value(p, seed + o * 31) - 0.5f) * amp;
            norm += amp;
            p *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
