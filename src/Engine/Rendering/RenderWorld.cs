using System.Numerics;
using Pravok.Engine.Effects;

namespace Pravok.Engine.Rendering;

/// <summary>
/// What a frame draws, gathered without allocating once its arrays have grown: the enabled cameras in drawing order,
/// the light, and per camera the visible renderers split into opaque ones (creation order) and transparent ones,
/// the visible world labels and images, and the visible particle systems. The opaque ones are also grouped into
/// batches of one mesh, one material and one handedness, for back ends that draw many copies with one call. Everything
/// blended is ordered farthest first, equal depths in creation order. A renderer is visible when it is enabled on an active object, has a live
/// mesh with triangles and a live material, its layer is in the camera's mask and its bounds touch the camera's view
/// volume; it draws the mesh's coarser cut (<see cref="Mesh.Coarser"/>) when it stands small enough on screen. A label or image is visible when it is enabled on an active object in a layer of the camera's mask (a
/// label also needs some text and a size above 0), a particle system likewise when it has live particles.
/// </summary>
public sealed class RenderWorld
{
    private Camera[] _cameras = new Camera[4];
    private int _cameraCount;
    private DrawItem[] _opaque = new DrawItem[64];
    private int _opaqueCount;
    private DrawItem[] _transparent = new DrawItem[16];
    private int _transparentCount;
    private DrawBatch[] _batches = new DrawBatch[16];
    private int _batchCount;
    private Matrix4[] _batchModels = new Matrix4[64];
    private readonly BatchGrouper _grouper = new();
    private BillboardDraw[] _billboards = new BillboardDraw[16];
    private int _billboardCount;
    private ParticleDraw[] _particles = new ParticleDraw[8];
    private int _particleCount;
    private ParticleQuad[] _particleQuads = new ParticleQuad[256];
    private int _particleQuadCount;

    /// <summary>The first enabled light in creation order, or null.</summary>
    public Light? Light { get; private set; }

    public int CameraCount => _cameraCount;

    /// <summary>Cameras by drawing order: lower depth first, equal depths in creation order.</summary>
    public Camera GetCamera(int index) => index < _cameraCount ? _cameras[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<DrawItem> Opaque => new(_opaque, 0, _opaqueCount);

    public ReadOnlySpan<DrawItem> Transparent => new(_transparent, 0, _transparentCount);

    /// <summary>
    /// <see cref="Opaque"/> grouped: batches in the creation order of their first renderer, each batch's renderers in
    /// creation order.
    /// </summary>
    public ReadOnlySpan<DrawBatch> OpaqueBatches => new(_batches, 0, _batchCount);

    /// <summary>The world matrices of all <see cref="OpaqueBatches"/>, each batch's in one run.</summary>
    public ReadOnlySpan<Matrix4> BatchModels => new(_batchModels, 0, _opaqueCount);

    /// <summary>World labels and images, farthest first.</summary>
    public ReadOnlySpan<BillboardDraw> Billboards => new(_billboards, 0, _billboardCount);

    /// <summary>Particle systems, farthest first.</summary>
    public ReadOnlySpan<ParticleDraw> Particles => new(_particles, 0, _particleCount);

    /// <summary>The particles of all of <see cref="Particles"/>, each system's in one run.</summary>
    public ReadOnlySpan<ParticleQuad> ParticleQuads => new(_particleQuads, 0, _particleQuadCount);

    /// <summary>The camera's right, one unit long: particle quads lie along it and <see cref="CameraUp"/>.</summary>
    public Vector3 CameraRight { get; private set; }

    public Vector3 CameraUp { get; private set; }

    /// <summary>Gathers the cameras and the light for this frame.</summary>
    public void Collect()
    {
        var cameras = RenderRegistry.Cameras;
        Array.Clear(_cameras, 0, _cameraCount);
        _cameraCount = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            if (_cameraCount == _cameras.Length) Array.Resize(ref _cameras, _cameras.Length * 2);
            // Insertion keeps equal depths in creation order.
            int j = _cameraCount++;
            while (j > 0 && _cameras[j - 1].Depth > cam.Depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = cam;
        }

        Light = null;
        var lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsActiveAndEnabled)
            {
                Light = lights[i];
                break;
            }
        }
    }

    /// <summary>Fills the draw lists with what <paramref name="camera"/> sees.</summary>
    public void CollectDraws(Camera camera)
    {
        CollectRenderers(camera);
        CollectBillboards(camera);
        CollectParticles(camera);
    }

    private void CollectRenderers(Camera camera)
    {
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        _opaqueCount = _transparentCount = 0;

        var view = new ViewVolume(camera);
        int mask = camera.CullingMask;

        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r._mesh;
            var material = r._material;
            if (mesh is null || mesh.IsDestroyed || material is null || material.IsDestroyed) continue;
            if (mesh.TriangleCount == 0) continue;
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;

            var model = r.Transform.LocalToWorldMatrix;
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, model);
            var c = view.ToView(bounds.center);
            float radius = bounds.extents.Length();
            if (!view.Touches(c, radius)) continue;
            mesh = view.DetailFor(mesh, c, radius);

            var item = new DrawItem(r, mesh, material, model, c.Z, i);
            if (material.Transparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = item;
            }
            else
            {
                if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                _opaque[_opaqueCount++] = item;
            }
        }

        FarthestFirst<DrawItem>.Sort(_transparent.AsSpan(0, _transparentCount));
        BatchOpaque();
    }

    private void BatchOpaque()
    {
        Array.Clear(_batches, 0, _batchCount);
        _grouper.Clear();
        if (_batchModels.Length < _opaqueCount) _batchModels = new Matrix4[_opaque.Length];
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref readonly var item = ref _opaque[i];
            _grouper.Add(item.Mesh.InstanceId, item.Material.InstanceId, Mirrors(item.Model));
        }
        _grouper.Place();

        _batchCount = _grouper.BatchCount;
        if (_batches.Length < _batchCount) _batches = new DrawBatch[Math.Max(_batchCount, _batches.Length * 2)];
        for (int b = 0; b < _batchCount; b++)
        {
            ref readonly var first = ref _opaque[_grouper.FirstItem(b)];
            _batches[b] = new DrawBatch(first.Mesh, first.Material, Mirrors(first.Model), _grouper.Start(b), _grouper.Count(b));
        }
        for (int i = 0; i < _opaqueCount; i++) _batchModels[_grouper.SlotOf(i)] = _opaque[i].Model;
    }

    // Mirrored and unmirrored copies cull opposite faces, so they cannot share a call.
    internal static bool Mirrors(in Matrix4 model) => model.RowVectorLayout.GetDeterminant() < 0f;

    private void CollectBillboards(Camera camera)
    {
        Array.Clear(_billboards, 0, _billboardCount);
        _billboardCount = 0;
        var billboards = EffectsRegistry.Billboards;
        if (billboards.Count == 0) return;

        // Every camera turns them to the main one, so they look the same in each.
        var facing = Camera.Main ?? camera;
        var eye = camera.Transform.Position;
        var view = camera.Transform.Forward;
        int mask = camera.CullingMask;
        for (int i = 0; i < billboards.Count; i++)
        {
            var b = billboards[i];
            if (!b.IsActiveAndEnabled || (mask & (1 << b.SceneObject.Layer)) == 0) continue;
            var label = b as WorldLabel;
            if (label is not null && (label._text.Length == 0 || label._size <= 0f)) continue;

            var rotation = Billboard.Rotation(facing, b._facing);
            var scale = b.Transform.LossyScale;
            var right = Vector3.Transform(VectorMath.Right, rotation) * MathF.Abs(scale.X);
            var up = Vector3.Transform(VectorMath.Up, rotation) * MathF.Abs(scale.Y);
            var position = b.Transform.Position;
            float depth = Vector3.Dot(position - eye, view);
            if (_billboardCount == _billboards.Length) Array.Resize(ref _billboards, _billboards.Length * 2);
            _billboards[_billboardCount++] = label is not null
                ? BillboardDraw.Label(label, position, right, up, depth, i)
                : BillboardDraw.Image((WorldImage)b, position, right, up, depth, i);
        }
        FarthestFirst<BillboardDraw>.Sort(_billboards.AsSpan(0, _billboardCount));
    }

    private void CollectParticles(Camera camera)
    {
        Array.Clear(_particles, 0, _particleCount);
        _particleCount = _particleQuadCount = 0;
        var rotation = camera.Transform.Rotation;
        CameraRight = Vector3.Transform(VectorMath.Right, rotation);
        CameraUp = Vector3.Transform(VectorMath.Up, rotation);
        var systems = EffectsRegistry.Particles;
        if (systems.Count == 0) return;

        var eye = camera.Transform.Position;
        var view = camera.Transform.Forward;
        int mask = camera.CullingMask;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            int count = system.ParticleCount;
            if (count == 0 || !system.IsActiveAndEnabled || (mask & (1 << system.SceneObject.Layer)) == 0) continue;

            int start = _particleQuadCount;
            if (start + count > _particleQuads.Length) Array.Resize(ref _particleQuads, Math.Max(_particleQuads.Length * 2, start + count));
            var toWorld = system.SimulationToWorld;
            Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            for (int i = 0; i < count; i++)
            {
                system.GetParticle(i, toWorld, out var position, out float size, out var color);
                _particleQuads[start + i] = new ParticleQuad(position, size, color);
                min = Vector3.Min(min, position);
                max = Vector3.Max(max, position);
            }
            _particleQuadCount += count;

            var texture = system._texture is { IsDestroyed: false } t ? t : null;
            float depth = Vector3.Dot((min + max) * 0.5f - eye, view);
            if (_particleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            _particles[_particleCount++] = new ParticleDraw(system, texture, start, count, depth, s);
        }
        FarthestFirst<ParticleDraw>.Sort(_particles.AsSpan(0, _particleCount));
    }
}
