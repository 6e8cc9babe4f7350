using Pravok.Engine.Rendering;

namespace Pravok.Engine.Effects;

/// <summary>
/// The rims a camera draws this frame, gathered without allocating once its arrays have grown: for each running
/// <see cref="Outline"/> in creation order with a width above 0 and a visible colour, every enabled renderer on its
/// object and active children (pre-order) that has a live mesh with triangles, a live material and a layer in the
/// camera's mask. None while the quality level has outline highlights off.
/// </summary>
public sealed class OutlineDrawList
{
    private readonly List<MeshRenderer> _renderers = new();
    private OutlineDraw[] _items = new OutlineDraw[16];
    private int _count;

    public ReadOnlySpan<OutlineDraw> Items => new(_items, 0, _count);

    public void Collect(Camera camera)
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;
        int mask = camera.CullingMask;
        if (!QualitySettings.OutlineHighlights) return;

        var outlines = EffectsRegistry.Outlines;
        for (int o = 0; o < outlines.Count; o++)
        {
            var outline = outlines[o];
            if (!outline.IsActiveAndEnabled || outline._width <= 0f || outline._color.a <= 0f) continue;
            outline.SceneObject.GetComponentsInChildren(false, _renderers);
            for (int i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                if (!r.IsActiveAndEnabled) continue;
                var mesh = r._mesh;
                var material = r._material;
                if (mesh is null || mesh.IsDestroyed || material is null || material.IsDestroyed) continue;
                if (mesh.TriangleCount == 0 || (mask & (1 << r.SceneObject.Layer)) == 0) continue;

                var model = r.Transform.LocalToWorldMatrix;
                var centre = MeshRenderer.TransformBounds(mesh.Bounds, model).center;
                float depth = System.Numerics.Vector3.Dot(centre - camPos, camForward);
                if (depth <= 0f) continue;
                float width = Outline.PixelsToWorld(camera, depth, outline._width);
                if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                _items[_count++] = new OutlineDraw(r, mesh, Outline.HullMatrix(model, mesh.Bounds, width), outline._color);
            }
        }
        _renderers.Clear();
    }
}
