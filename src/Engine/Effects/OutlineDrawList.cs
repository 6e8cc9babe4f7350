using Pravok.Engine.Rendering;

namespace Pravok.Engine.Effects;

/// <summary>
/// The rims a camera draws this frame, gathered without allocating once its arrays have grown: for each running
/// <see cref="Outline"/> in creation order with a width above 0 and a visible colour, every enabled renderer on its
/// object and active children (pre-order) that has a live mesh with triangles, a live material, a layer in the
/// camera's mask and a rim that touches the camera's view volume. They are also grouped into batches of one mesh
/// and one handedness, for back ends that draw many rims with one call. None while the quality level has outline
/// highlights off.
/// </summary>
public sealed class OutlineDrawList
{
    private OutlineDraw[] _items = new OutlineDraw[16];
    private int _count;
    private OutlineBatch[] _batches = new OutlineBatch[8];
    private Matrix4[] _hullModels = new Matrix4[16];
    private Color[] _colors = new Color[16];
    private readonly BatchGrouper _grouper = new();

    public ReadOnlySpan<OutlineDraw> Items => new(_items, 0, _count);

    /// <summary><see cref="Items"/> grouped: batches in the order of their first rim, each batch's rims in order.</summary>
    public ReadOnlySpan<OutlineBatch> Batches => new(_batches, 0, _grouper.BatchCount);

    /// <summary>The hull matrices of all <see cref="Batches"/>, each batch's in one run.</summary>
    public ReadOnlySpan<Matrix4> HullModels => new(_hullModels, 0, _count);

    /// <summary>The rims' colours, placed as <see cref="HullModels"/>.</summary>
    public ReadOnlySpan<Color> Colors => new(_colors, 0, _count);

    public void Collect(Camera camera)
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        var view = new ViewVolume(camera);
        int mask = camera.CullingMask;
        if (!QualitySettings.OutlineHighlights) return;

        var outlines = EffectsRegistry.Outlines;
        for (int o = 0; o < outlines.Count; o++)
        {
            var outline = outlines[o];
            if (!outline.IsActiveAndEnabled || outline._width <= 0f || outline._color.a <= 0f) continue;
            var renderers = outline.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.IsActiveAndEnabled) continue;
                var mesh = r._mesh;
                var material = r._material;
                if (mesh is null || mesh.IsDestroyed || material is null || material.IsDestroyed) continue;
                if (mesh.TriangleCount == 0 || (mask & (1 << r.SceneObject.Layer)) == 0) continue;

                var model = r.Transform.LocalToWorldMatrix;
                var bounds = MeshRenderer.TransformBounds(mesh.Bounds, model);
                var centre = view.ToView(bounds.center);
                if (centre.Z <= 0f) continue;
                float width = Outline.PixelsToWorld(camera, centre.Z, outline._width);
                float radius = bounds.extents.Length();
                if (!view.Touches(centre, radius + width)) continue;
                // The rim is the same cut as the surface it rings, so the two silhouettes match.
                mesh = view.DetailFor(mesh, centre, radius);
                if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                _items[_count++] = new OutlineDraw(r, mesh, Outline.HullMatrix(model, mesh.Bounds, width), outline._color);
            }
        }
        Batch();
    }

    private void Batch()
    {
        Array.Clear(_batches, 0, _batches.Length);
        _grouper.Clear();
        if (_hullModels.Length < _count)
        {
            _hullModels = new Matrix4[_items.Length];
            _colors = new Color[_items.Length];
        }
        for (int i = 0; i < _count; i++) _grouper.Add(_items[i].Mesh.InstanceId, 0, RenderWorld.Mirrors(_items[i].HullModel));
        _grouper.Place();

        int batches = _grouper.BatchCount;
        if (_batches.Length < batches) _batches = new OutlineBatch[Math.Max(batches, _batches.Length * 2)];
        for (int b = 0; b < batches; b++)
        {
            ref readonly var first = ref _items[_grouper.FirstItem(b)];
            _batches[b] = new OutlineBatch(first.Mesh, RenderWorld.Mirrors(first.HullModel), _grouper.Start(b), _grouper.Count(b));
        }
        for (int i = 0; i < _count; i++)
        {
            int slot = _grouper.SlotOf(i);
            _hullModels[slot] = _items[i].HullModel;
            _colors[slot] = _items[i].Color;
        }
    }
}
