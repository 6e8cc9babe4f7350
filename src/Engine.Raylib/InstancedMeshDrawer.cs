using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws copies of one mesh with one instanced call through an instancing shader, each copy with its own world
/// matrix and tint. World matrices are affine, so their bottom row is always (0, 0, 0, 1): the tint travels there,
/// and the shader reads it out and puts the row back. The caller has set up the view and projection, as for a
/// plain draw, and the shader's other uniforms.
/// </summary>
internal sealed class InstancedMeshDrawer : IDisposable
{
    private readonly Shader _shader;
    private RlMaterial _material;
    private Matrix4x4[] _transforms = new Matrix4x4[64];

    /// <param name="shader">Reads the per-copy matrix from the attribute at its model-matrix location.</param>
    public InstancedMeshDrawer(Shader shader)
    {
        _shader = shader;
        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>
    /// Draws <paramref name="models"/>.Length copies, culling <paramref name="cullFace"/>; <paramref name="tints"/>
    /// holds one colour per copy, or a single colour for all of them.
    /// </summary>
    public unsafe void Draw(RlMesh gpu, ReadOnlySpan<Matrix4> models, ReadOnlySpan<Color> tints, int cullFace)
    {
        if (models.Length > _transforms.Length) _transforms = new Matrix4x4[Math.Max(models.Length, _transforms.Length * 2)];
        bool each = tints.Length == models.Length;
        for (int i = 0; i < models.Length; i++)
        {
            var m = RaylibConvert.ToRaylib(models[i]);
            var c = tints[each ? i : 0];
            m.M41 = c.r;
            m.M42 = c.g;
            m.M43 = c.b;
            m.M44 = c.a;
            _transforms[i] = m;
        }

        Rlgl.SetCullFace(cullFace);
        fixed (Matrix4x4* transforms = _transforms) RL.DrawMeshInstanced(gpu, _material, transforms, models.Length);

        // The call leaves the mesh's vertex array reading the matrix attribute from a buffer it has already deleted.
        uint location = (uint)_shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        Rlgl.EnableVertexArray(gpu.VaoId);
        for (uint column = 0; column < 4; column++) Rlgl.DisableVertexAttribute(location + column);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        // The shader belongs to the caller; only the material's map array is ours.
        unsafe { RL.MemFree(_material.Maps); }
    }
}
