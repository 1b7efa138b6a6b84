using Raylib_cs;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Rendering;

/// <summary>Every primitive uploaded once at start and shared by all that draw it.</summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveKind>().Length];

    public MeshLibrary()
    {
        foreach (var kind in Enum.GetValues<PrimitiveKind>()) _meshes[(int)kind] = Upload(MeshGeometry.Build(kind));
    }

    public ref Mesh this[PrimitiveKind kind] => ref _meshes[(int)kind];

    private static Mesh Upload(MeshGeometry g)
    {
        var mesh = new Mesh { VertexCount = g.positions.Count, TriangleCount = g.indices.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(g.positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(g.positions.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(g.positions.Count * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(g.indices.Count * sizeof(ushort)));
        for (int i = 0; i < g.positions.Count; i++)
        {
            var p = g.positions[i];
            var n = g.normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = 0; mesh.TexCoords[i * 2 + 1] = 0;
        }
        for (int i = 0; i < g.indices.Count; i++) mesh.Indices[i] = g.indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
