using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws copies of meshes with one instanced call per batch through an instancing shader, each copy with its own
/// world matrix and tint. World matrices are affine, so their bottom row is always (0, 0, 0, 1): the tint travels
/// there, and the shader reads it out and puts the row back.
/// <para>A pass stages every copy first (<see cref="Stage"/>), sends them to the card in one upload
/// (<see cref="Upload"/>), then draws batch after batch out of that one buffer. A buffer made and deleted per call,
/// as the library's own instanced draw does, makes a software renderer finish everything queued before it at
/// each call.</para>
/// The caller has set up the view and projection, as for a plain draw, and the shader's other uniforms.
/// </summary>
internal sealed class InstancedMeshDrawer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int Stride = sizeof(float) * 16;

    private readonly Shader _shader;
    private Matrix4x4[] _staged = new Matrix4x4[256];
    private uint _buffer;
    private int _bufferCapacity;

    /// <param name="shader">Reads the per-copy matrix from the attribute at its model-matrix location.</param>
    public InstancedMeshDrawer(Shader shader)
    {
        _shader = shader;
    }

    /// <summary>Puts a copy at <paramref name="slot"/> of this pass.</summary>
    public void Stage(int slot, in Matrix4 model, Color tint)
    {
        if (slot >= _staged.Length) Array.Resize(ref _staged, Math.Max(slot + 1, _staged.Length * 2));
        var m = RaylibConvert.ToRaylib(model);
        m.M41 = tint.r;
        m.M42 = tint.g;
        m.M43 = tint.b;
        m.M44 = tint.a;
        // The shader reads the matrix column by column.
        _staged[slot] = Matrix4x4.Transpose(m);
    }

    /// <summary>Sends the first <paramref name="count"/> staged copies to the card, for the draws of this pass.</summary>
    public unsafe void Upload(int count)
    {
        if (count == 0) return;
        fixed (Matrix4x4* data = _staged)
        {
            if (count > _bufferCapacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _bufferCapacity = Math.Max(count, _bufferCapacity * 2);
                _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity * Stride, true);
            }
            Rlgl.UpdateVertexBuffer(_buffer, data, count * Stride, 0);
        }
    }

    /// <summary>Draws the uploaded copies from <paramref name="start"/> on, culling <paramref name="cullFace"/>.</summary>
    public unsafe void Draw(RlMesh gpu, int start, int count, int cullFace)
    {
        Rlgl.SetCullFace(cullFace);
        Rlgl.EnableShader(_shader.Id);
        int mvp = _shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        // Each copy's own matrix is applied in the shader; the uniform takes the view, then the projection.
        if (mvp != -1) Rlgl.SetUniformMatrix(mvp, Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());

        uint location = (uint)_shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        Rlgl.EnableVertexArray(gpu.VaoId);
        int colorLocation = _shader.Locs[(int)ShaderLocationIndex.VertexColor];
        if (colorLocation != -1 && gpu.VboId[3] == 0)
        {
            // A mesh without vertex colours reads the attribute's constant value, which other drawing may have changed.
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(colorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        Rlgl.EnableVertexBuffer(_buffer);
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute(location + column);
            Rlgl.SetVertexAttribute(location + column, 4, GlFloat, false, Stride, start * Stride + (int)column * 4 * sizeof(float));
            Rlgl.SetVertexAttributeDivisor(location + column, 1);
        }
        if (gpu.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, count);

        // The mesh's vertex array is shared with the plain draws, whose shader has no such attribute.
        for (uint column = 0; column < 4; column++) Rlgl.DisableVertexAttribute(location + column);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _bufferCapacity = 0;
    }
}
