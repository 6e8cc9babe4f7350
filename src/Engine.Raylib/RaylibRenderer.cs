using System.Numerics;
using System.Text;
using Pravok.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlMatrixMode = Raylib_cs.MatrixMode;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws the engine's world through Raylib. Per camera, lowest depth first: clear to its colour, draw the opaque
/// renderers (copies of one mesh in one material with one instanced call) and their outlines, the depth-tested
/// canvases it sees, then the transparent ones farthest first without writing depth, then world labels and images
/// and last the particles, both blended without writing depth. Screen text goes on top afterwards
/// (<see cref="DrawScreenText"/>), called by the host once the frame's GUI pass has run.
/// <para>The world is left-handed and OpenGL's eye space right-handed: the view matrix mirrors z, once, here.
/// The mirror turns the engine's clockwise front faces into OpenGL's counter-clockwise back faces, so culling
/// drops OpenGL's front faces instead; a model matrix that mirrors too (negative scale) turns it back.</para>
/// </summary>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private static readonly Matrix4 s_mirrorZ = Matrix4.Scale(new Vector3(1, 1, -1));

    private readonly RenderWorld _world = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _shader;
    private readonly LitShader _instancedShader;
    private readonly InstancedMeshDrawer _instanced;
    private readonly GpuTextureCache _textures = new();
    private readonly FontCache _fonts = new();
    private readonly OutlineDrawer _outlines = new();
    private readonly UiDrawer _ui;
    private readonly BillboardDrawer _billboards;
    private readonly ParticleDrawer _particles;
    private RlMaterial _material;
    private byte[] _textBuffer = new byte[256];
    private bool _disposed;

    /// <summary>Needs an open window (a current OpenGL context).</summary>
    public RaylibRenderer()
    {
        _shader = new LitShader();
        if (!_shader.IsValid) Log.Error("The lit surface shader did not compile; surfaces are drawn unlit.");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _instancedShader = new LitShader(instanced: true);
        if (!_instancedShader.IsValid) Log.Warning("The instanced surface shader did not compile; shared meshes are drawn one by one.");
        _instanced = new InstancedMeshDrawer(_instancedShader.Shader);
        _ui = new UiDrawer(_textures, _fonts);
        _billboards = new BillboardDrawer(_textures, _fonts);
        _particles = new ParticleDrawer(_textures);
    }

    /// <summary>Set whenever a frame was drawn; the host clears it before each frame.</summary>
    public bool DrewThisFrame { get; set; }

    /// <summary>Meshes held on the graphics card.</summary>
    internal int UploadedMeshCount => _meshes.Count;

    /// <summary>Textures held on the graphics card.</summary>
    internal int UploadedTextureCount => _textures.Count;

    /// <summary>Draws opaque copies of one mesh in one material with one call; off, each renderer is its own call.</summary>
    internal bool Instancing { get; set; } = true;

    /// <summary>Draw calls for renderers, over every camera of the last frame.</summary>
    internal int SurfaceDrawCalls { get; private set; }

    /// <summary>Draw calls for outline rims, over every camera of the last frame.</summary>
    internal int OutlineDrawCalls { get; private set; }

    /// <summary>Triangles sent by the surface and outline draws of the last frame.</summary>
    internal long TrianglesDrawn { get; private set; }

    public void RenderFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        DrewThisFrame = true;
        SurfaceDrawCalls = OutlineDrawCalls = 0;
        TrianglesDrawn = 0;
        _meshes.SweepDestroyed();
        _world.Collect();
        if (_world.CameraCount == 0) RL.ClearBackground(RaylibConvert.ToRaylib(RenderSettings.FallbackClearColor));
        for (int i = 0; i < _world.CameraCount; i++) DrawCamera(_world.GetCamera(i));
        // World-space canvases, then screen canvases by sorting order, over the 3D frame.
        _ui.Draw(Pravok.Engine.UI.Canvas.ActiveRootCanvases, Screen.Width, Screen.Height, Camera.Main);
    }

    private void DrawCamera(Camera camera)
    {
        RL.ClearBackground(RaylibConvert.ToRaylib(camera.ClearColor));
        _world.CollectDraws(camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(RlMatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRaylib(camera.ProjectionMatrix * s_mirrorZ));
        Rlgl.MatrixMode(RlMatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRaylib(s_mirrorZ * camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetLight(_world.Light);
        DrawOpaque();
        _outlines.Draw(camera, _meshes, Instancing);
        OutlineDrawCalls += _outlines.DrawnCount;
        TrianglesDrawn += _outlines.TrianglesDrawn;
        _ui.DrawDepthTested(camera, Screen.Width, Screen.Height, Camera.Main);
        if (_world.Transparent.Length > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (ref readonly var item in _world.Transparent) Draw(item.Mesh, item.Material, item.Model);
            Rlgl.EnableDepthMask();
        }
        _billboards.Draw(_world.Billboards);
        _particles.Draw(_world);
        DebugShapeDrawer.Draw();

        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
    }

    private void SetLight(Light? light)
    {
        var ambient = RenderSettings.AmbientLight;
        var ambientRgb = new Vector3(ambient.r, ambient.g, ambient.b);
        var direction = light is null ? VectorMath.Down : VectorMath.SafeNormalize(light.Direction);
        var color = light is null ? Vector3.Zero : new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
        _shader.SetLight(direction, color, ambientRgb);
        if (_instancedShader.IsValid)
        {
            _instancedShader.SetLight(direction, color, ambientRgb);
            // The tint comes with each copy.
            _instancedShader.SetMaterialColor(Vector4.One);
        }
    }

    private void DrawOpaque()
    {
        var models = _world.BatchModels;
        var batches = _world.OpaqueBatches;
        bool instancing = Instancing && _instancedShader.IsValid;
        if (instancing)
        {
            // Every copy of the pass in one upload; a batch's tint is its material's colour.
            foreach (ref readonly var batch in batches)
            {
                if (batch.Count < 2) continue;
                var c = batch.Material.Color;
                var tint = new Color(c.r, c.g, c.b, 1f);
                for (int i = batch.Start; i < batch.Start + batch.Count; i++) _instanced.Stage(i, models[i], tint);
            }
            _instanced.Upload(models.Length);
        }
        foreach (ref readonly var batch in batches)
        {
            if (instancing && batch.Count > 1)
            {
                if (!_meshes.TryGet(batch.Mesh, out var gpu)) continue;
                // As in the plain draw: the view's z mirror turns front faces into OpenGL's back faces, unless the model mirrors too.
                _instanced.Draw(gpu, batch.Start, batch.Count, batch.Mirrored ? CullBack : CullFront);
                SurfaceDrawCalls++;
                TrianglesDrawn += (long)gpu.TriangleCount * batch.Count;
                continue;
            }
            for (int i = batch.Start; i < batch.Start + batch.Count; i++) Draw(batch.Mesh, batch.Material, models[i]);
        }
    }

    private void Draw(Mesh mesh, Material material, in Matrix4 world)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        var c = material.Color;
        _shader.SetMaterialColor(new Vector4(c.r, c.g, c.b, material.Transparent ? c.a : 1f));
        var model = RaylibConvert.ToRaylib(world);
        Rlgl.SetCullFace(model.GetDeterminant() < 0f ? CullBack : CullFront);
        RL.DrawMesh(gpu, _material, model);
        SurfaceDrawCalls++;
        TrianglesDrawn += gpu.TriangleCount;
    }

    /// <summary>Draws what the frame's GUI pass drew (the last pass that ran) over the screen UI.</summary>
    public void DrawGui()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _ui.DrawOverlay(Pravok.Engine.UI.Immediate.ImmediateGui.DrawList, Screen.Height);
    }

    /// <summary>Draws the frame's <see cref="ScreenText"/> over everything, with a dark shadow so it reads on any ground.</summary>
    public unsafe void DrawScreenText()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (ref readonly var entry in ScreenText.Current)
        {
            int needed = Encoding.UTF8.GetMaxByteCount(entry.Text.Length) + 1;
            if (needed > _textBuffer.Length) _textBuffer = new byte[Math.Max(needed, _textBuffer.Length * 2)];
            int length = Encoding.UTF8.GetBytes(entry.Text, 0, entry.Text.Length, _textBuffer, 0);
            _textBuffer[length] = 0;
            int x = (int)MathF.Round(entry.X), y = (int)MathF.Round(entry.Y);
            int shadow = Math.Max(1, entry.Size / 10);
            var color = RaylibConvert.ToRaylib(entry.Color);
            var shadowColor = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
            fixed (byte* text = _textBuffer)
            {
                RL.DrawText((sbyte*)text, x + shadow, y + shadow, entry.Size, shadowColor);
                RL.DrawText((sbyte*)text, x, y, entry.Size, color);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        _outlines.Dispose();
        _instanced.Dispose();
        _instancedShader.Dispose();
        _shader.Dispose();
        // The material's shader is ours and already unloaded; only its map array remains.
        unsafe { RL.MemFree(_material.Maps); }
    }
}
