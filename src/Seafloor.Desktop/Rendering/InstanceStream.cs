using System.Numerics;
using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Instanced drawing with the lit shader through one instance buffer that lives as long as the window.
/// Raylib's own instanced draw makes and deletes a buffer and rebinds shader, textures and vertex arrays on every
/// call; under software GL that cost more than the vertices of most draws.
/// </summary>
public sealed unsafe class InstanceStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int Stride = 64;
    private uint _vbo;
    private int _capacity, _used;
    private Matrix4x4[] _upload = new Matrix4x4[256];
    private Shader _shader;
    private int _modelLoc, _mvpLoc;

    /// <summary>Binds the shader and the texture for a pass of draws; the view and projection must be set.</summary>
    public void Begin(LitShader shader, Texture2D texture)
    {
        _shader = shader.Shader;
        _modelLoc = _shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _mvpLoc = _shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _used = 0;
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
    }

    /// <summary>Draws the mesh once per matrix (raylib's layout, as DrawMeshInstanced takes them).</summary>
    public void Draw(in Mesh mesh, Matrix4x4[] matrices, int count)
    {
        if (count <= 0) return;
        if (_used + count > _capacity) Grow(_used + count);
        if (_upload.Length < count) _upload = new Matrix4x4[Math.Max(count, _upload.Length * 2)];
        // the shader reads columns: raylib's matrices go up transposed
        for (int i = 0; i < count; i++) _upload[i] = Matrix4x4.Transpose(matrices[i]);
        int offset = _used * Stride;
        fixed (Matrix4x4* p = _upload) Rlgl.UpdateVertexBuffer(_vbo, p, count * Stride, offset);
        _used += count;

        Rlgl.EnableShader(_shader.Id);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        for (int c = 0; c < 4; c++)
        {
            uint loc = (uint)(_modelLoc + c);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Stride, offset + c * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
    }

    /// <summary>Leaves GL as raylib's own drawing expects it.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // a fresh, larger buffer; draws already made keep the old one until GL is done with it
    private void Grow(int needed)
    {
        int capacity = Math.Max(1024, _capacity);
        while (capacity < needed) capacity *= 2;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        _capacity = capacity;
        _used = 0;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
