using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws the rims of the running outlines after the solid world: each outlined mesh again, grown by the rim's
/// width, in one flat colour, with its outer faces culled so only the inner faces behind the mesh show. The depth
/// test keeps the rim to the silhouette and hides it wherever something stands in front.
/// </summary>
internal sealed class OutlineDrawer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = outlineColor;
        }
        """;

    private readonly OutlineDrawList _list = new();
    private readonly Raylib_cs.Shader _shader;
    private readonly int _colorLocation;
    private readonly bool _valid;
    private RlMaterial _material;

    public OutlineDrawer()
    {
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _valid = RL.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_valid) Log.Error("The outline shader did not compile; outlines are not drawn.");
        _colorLocation = RL.GetShaderLocation(_shader, "outlineColor");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Rims drawn for the last camera.</summary>
    internal int DrawnCount { get; private set; }

    public void Draw(Camera camera, GpuMeshCache meshes)
    {
        DrawnCount = 0;
        if (!_valid) return;
        _list.Collect(camera);
        foreach (ref readonly var item in _list.Items)
        {
            if (!meshes.TryGet(item.Mesh, out var gpu)) continue;
            var c = item.Color;
            RL.SetShaderValue(_shader, _colorLocation, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
            var model = RaylibConvert.ToRaylib(item.HullModel);
            // The opposite of the surface pass: the z mirror makes the engine's outer faces OpenGL's back faces.
            Rlgl.SetCullFace(model.GetDeterminant() < 0f ? CullFront : CullBack);
            RL.DrawMesh(gpu, _material, model);
            DrawnCount++;
        }
    }

    public void Dispose()
    {
        if (_valid) RL.UnloadShader(_shader);
        unsafe { RL.MemFree(_material.Maps); }
    }
}
