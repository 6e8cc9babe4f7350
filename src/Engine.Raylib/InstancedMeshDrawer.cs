using System.Numerics;
using Pravok.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws a batch of opaque copies of one mesh in one material with one instanced call, through the instanced variant
/// of the lit shader. The caller has set up the view and projection, as for a plain draw.
/// </summary>
internal sealed class InstancedMeshDrawer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly LitShader _shader = new(instanced: true);
    private RlMaterial _material;
    private Matrix4x4[] _transforms = new Matrix4x4[64];

    public InstancedMeshDrawer()
    {
        if (!_shader.IsValid) Log.Warning("The instanced surface shader did not compile; shared meshes are drawn one by one.");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>False when the driver refused the shader; then nothing can be drawn here.</summary>
    public bool IsValid => _shader.IsValid;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient) => _shader.SetLight(direction, color, ambient);

    public unsafe void Draw(in DrawBatch batch, ReadOnlySpan<Matrix4> models, RlMesh gpu)
    {
        if (models.Length > _transforms.Length) _transforms = new Matrix4x4[Math.Max(models.Length, _transforms.Length * 2)];
        for (int i = 0; i < models.Length; i++) _transforms[i] = RaylibConvert.ToRaylib(models[i]);

        var c = batch.Material.Color;
        _shader.SetMaterialColor(new Vector4(c.r, c.g, c.b, 1f));
        // As in the plain draw: the view's z mirror turns front faces into OpenGL's back faces, unless the model mirrors too.
        Rlgl.SetCullFace(batch.Mirrored ? CullBack : CullFront);
        fixed (Matrix4x4* transforms = _transforms) RL.DrawMeshInstanced(gpu, _material, transforms, models.Length);

        // The call leaves the mesh's vertex array reading the matrix attribute from a buffer it has already deleted.
        uint location = (uint)_shader.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        Rlgl.EnableVertexArray(gpu.VaoId);
        for (uint column = 0; column < 4; column++) Rlgl.DisableVertexAttribute(location + column);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        _shader.Dispose();
        // The material's shader is unloaded with ours; only its map array remains.
        unsafe { RL.MemFree(_material.Maps); }
    }
}
