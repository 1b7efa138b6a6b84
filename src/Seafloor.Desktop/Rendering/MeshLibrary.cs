using Raylib_cs;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Every mesh uploaded once and shared by all that draw it, by handle: the primitives first (with a coarse level for the
/// round ones), then the named shapes, built and uploaded the first time a model asks for them.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>A named shape's levels of detail (finest first) and how it is shaded; Lods is empty for an unknown name.</summary>
    public sealed class ShapeEntry
    {
        public int[] Lods = [];
        public ShadeMode Mode;
    }

    private static readonly int PrimitiveCount = Enum.GetValues<PrimitiveKind>().Length;
    private readonly List<Mesh> _meshes = new();
    private readonly List<int> _vertexCounts = new();
    private readonly List<bool> _translucent = new();
    private readonly List<float> _bounds = new();
    private readonly List<string> _names = new();
    private readonly Dictionary<string, ShapeEntry> _shapes = new();
    private readonly int _coarseSphere, _coarseCapsule;
    // the fixed shapes' geometry, built on worker threads while the window and the scene get ready; only the upload waits for the GL thread
    private readonly Dictionary<string, Lazy<MeshGeometry?[]>> _prebuilt = new(StringComparer.Ordinal);

    /// <summary>A small ball for particles and motes.</summary>
    public int Bubble { get; }

    public MeshLibrary()
    {
        foreach (var kind in Enum.GetValues<PrimitiveKind>()) Add(MeshGeometry.Build(kind), kind.ToString());
        _coarseSphere = Add(MeshGeometry.Coarse(PrimitiveKind.Sphere), "Sphere (coarse)");
        _coarseCapsule = Add(MeshGeometry.Coarse(PrimitiveKind.Capsule), "Capsule (coarse)");
        Bubble = Add(MeshBuilder.Icosphere(1, MeshBuilder.White), "bubble");
        foreach (var n in Shapes.Names) _prebuilt[n] = new Lazy<MeshGeometry?[]>(() => BuildLevels(n), LazyThreadSafetyMode.ExecutionAndPublication);
        var all = _prebuilt.Values.ToArray();
        Task.Run(() => Parallel.ForEach(all, l => _ = l.Value));
    }

    private static MeshGeometry?[] BuildLevels(string name)
    {
        var levels = new MeshGeometry?[Shapes.Levels(name)];
        for (int l = 0; l < levels.Length; l++) levels[l] = Shapes.Build(name, l);
        return levels;
    }

    public ref Mesh this[int handle] => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_meshes)[handle];

    public int VertexCount(int handle) => _vertexCounts[handle];

    /// <summary>How far the mesh reaches from its origin, in its own units: a sphere about the origin holds it.</summary>
    public float Bound(int handle) => _bounds[handle];

    /// <summary>Whether some vertex of the mesh lets light through: it is drawn with the transparent surfaces.</summary>
    public bool Translucent(int handle) => _translucent[handle];

    public string NameOf(int handle) => _names[handle];

    /// <summary>The primitive's mesh; round ones small on screen (radius over distance) get the coarse level.</summary>
    public int Primitive(PrimitiveKind kind, float screenSize)
    {
        if (screenSize < CoarseBelow)
        {
            if (kind == PrimitiveKind.Sphere) return _coarseSphere;
            if (kind == PrimitiveKind.Capsule) return _coarseCapsule;
        }
        return (int)kind;
    }

    /// <summary>Below this size on screen (radius over distance) the coarse level is drawn.</summary>
    public const float CoarseBelow = 0.06f;

    /// <summary>The named shape, built on first use; an entry without levels when no such shape exists.</summary>
    public ShapeEntry Shape(string name)
    {
        if (_shapes.TryGetValue(name, out var e)) return e;
        e = new ShapeEntry { Mode = Shapes.ModeOf(name) };
        var levels = _prebuilt.TryGetValue(name, out var pre) ? pre.Value : BuildLevels(name);
        if (levels[0] != null)
        {
            e.Lods = new int[levels.Length];
            for (int l = 0; l < levels.Length; l++) e.Lods[l] = Add(levels[l]!, l == 0 ? name : name + " (coarse)");
        }
        _shapes[name] = e;
        return e;
    }

    private int Add(MeshGeometry g, string name)
    {
        _meshes.Add(Upload(g));
        _vertexCounts.Add(g.VertexCount);
        _translucent.Add(g.colors.Exists(c => Byte(c.W) < 255));
        float reach = 0f;
        foreach (var p in g.positions) reach = MathF.Max(reach, p.Length());
        _bounds.Add(reach);
        _names.Add(name);
        return _meshes.Count - 1;
    }

    private static Mesh Upload(MeshGeometry g)
    {
        g.FillColours();
        var mesh = new Mesh { VertexCount = g.positions.Count, TriangleCount = g.indices.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(g.positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(g.positions.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(g.positions.Count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(g.positions.Count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(g.indices.Count * sizeof(ushort)));
        for (int i = 0; i < g.positions.Count; i++)
        {
            var p = g.positions[i];
            var n = g.normals[i];
            var c = g.colors[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = 0; mesh.TexCoords[i * 2 + 1] = 0;
            mesh.Colors[i * 4] = Byte(c.X); mesh.Colors[i * 4 + 1] = Byte(c.Y); mesh.Colors[i * 4 + 2] = Byte(c.Z); mesh.Colors[i * 4 + 3] = Byte(c.W);
        }
        for (int i = 0; i < g.indices.Count; i++) mesh.Indices[i] = g.indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static bool IsPrimitive(int handle) => handle < PrimitiveCount;

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
