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
/// test keeps the rim to the silhouette and hides it wherever something stands in front. Rims of one mesh share one
/// instanced call, each with its own colour.
/// </summary>
internal sealed class OutlineDrawer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec4 fragTint;
        void main()
        {
            fragTint = vec4(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        // Clear of every slot a mesh's own attributes take: the instanced draw switches these off on the mesh's
        // vertex array afterwards, which would leave the plain draws of that mesh without normals or colours.
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragTint;
        void main()
        {
            fragTint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            gl_Position = mvp * vec4(mat3(instanceTransform) * vertexPosition + instanceTransform[3].xyz, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragTint;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = outlineColor * fragTint;
        }
        """;

    private readonly OutlineDrawList _list = new();
    private readonly Raylib_cs.Shader _shader, _instancedShader;
    private readonly int _colorLocation, _instancedColorLocation;
    private readonly bool _valid, _instancedLoaded, _instancedValid;
    private readonly InstancedMeshDrawer? _instanced;
    private RlMaterial _material;

    public OutlineDrawer()
    {
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _valid = RL.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_valid) Log.Error("The outline shader did not compile; outlines are not drawn.");
        _colorLocation = RL.GetShaderLocation(_shader, "outlineColor");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;

        _instancedShader = RL.LoadShaderFromMemory(InstancedVertexSource, FragmentSource);
        _instancedLoaded = RL.IsShaderValid(_instancedShader) && _instancedShader.Id != Rlgl.GetShaderIdDefault();
        if (_instancedLoaded)
        {
            int location = RL.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
            unsafe { _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = location; }
            _instancedValid = location >= 0;
            _instancedColorLocation = RL.GetShaderLocation(_instancedShader, "outlineColor");
            _instanced = new InstancedMeshDrawer(_instancedShader);
        }
    }

    /// <summary>Rims drawn for the last camera.</summary>
    internal int DrawnCount { get; private set; }

    /// <summary>Triangles of the rims drawn for the last camera.</summary>
    internal long TrianglesDrawn { get; private set; }

    /// <summary>Draws what <paramref name="camera"/> sees; with <paramref name="instancing"/> a rim of its own is still one call.</summary>
    public void Draw(Camera camera, GpuMeshCache meshes, bool instancing)
    {
        DrawnCount = 0;
        TrianglesDrawn = 0;
        if (!_valid) return;
        _list.Collect(camera);
        if (instancing && _instancedValid)
        {
            DrawInstanced(meshes);
            return;
        }
        foreach (ref readonly var item in _list.Items)
        {
            if (!meshes.TryGet(item.Mesh, out var gpu)) continue;
            DrawOne(gpu, item.HullModel, item.Color);
        }
    }

    private void DrawInstanced(GpuMeshCache meshes)
    {
        RL.SetShaderValue(_instancedShader, _instancedColorLocation, Vector4.One, ShaderUniformDataType.Vec4);
        var models = _list.HullModels;
        var colors = _list.Colors;
        for (int i = 0; i < models.Length; i++) _instanced!.Stage(i, models[i], colors[i]);
        _instanced!.Upload(models.Length);
        foreach (ref readonly var batch in _list.Batches)
        {
            if (!meshes.TryGet(batch.Mesh, out var gpu)) continue;
            if (batch.Count == 1)
            {
                DrawOne(gpu, models[batch.Start], colors[batch.Start]);
                continue;
            }
            // The opposite of the surface pass: the z mirror makes the engine's outer faces OpenGL's back faces.
            _instanced.Draw(gpu, batch.Start, batch.Count, batch.Mirrored ? CullFront : CullBack);
            DrawnCount++;
            TrianglesDrawn += (long)gpu.TriangleCount * batch.Count;
        }
    }

    private void DrawOne(Raylib_cs.Mesh gpu, in Matrix4 hullModel, Color c)
    {
        RL.SetShaderValue(_shader, _colorLocation, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        var model = RaylibConvert.ToRaylib(hullModel);
        Rlgl.SetCullFace(model.GetDeterminant() < 0f ? CullFront : CullBack);
        RL.DrawMesh(gpu, _material, model);
        DrawnCount++;
        TrianglesDrawn += gpu.TriangleCount;
    }

    public void Dispose()
    {
        _instanced?.Dispose();
        if (_instancedLoaded) RL.UnloadShader(_instancedShader);
        if (_valid) RL.UnloadShader(_shader);
        unsafe { RL.MemFree(_material.Maps); }
    }
}
