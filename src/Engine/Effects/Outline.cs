using System.Numerics;
using Pravok.Engine.Rendering;

namespace Pravok.Engine.Effects;

/// <summary>
/// A coloured rim around the meshes of its object and its active children, switched on and off by enabling the
/// component. The rim is a slightly grown copy of each mesh drawn in the outline colour with only its inner faces
/// showing, so it peeks out around the silhouette; it is drawn on the visible parts only (what stands in front
/// hides it). <see cref="Width"/> is in screen pixels, so the rim reads the same near and far.
/// </summary>
public sealed class Outline : Component
{
    [Serialized] internal Color _color = new(1f, 0.85f, 0.2f);
    [Serialized] internal float _width = 4f;

    private readonly List<MeshRenderer> _renderers = new();
    private int _gatheredVersion;
    private bool _gathered;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Thickness of the rim in screen pixels; not below 0.</summary>
    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) ? MathF.Max(value, 0f) : 4f;
    }

    /// <summary>
    /// The renderers on the object and its active children (pre-order), gathered again only when something under
    /// the object has changed since the last call. Callers check each one's own state.
    /// </summary>
    internal List<MeshRenderer> Renderers
    {
        get
        {
            int version = SceneObject.SubtreeVersion;
            if (!_gathered || version != _gatheredVersion)
            {
                SceneObject.GetComponentsInChildren(false, _renderers);
                _gatheredVersion = version;
                _gathered = true;
            }
            return _renderers;
        }
    }

    /// <summary>World units that cover <paramref name="pixels"/> screen pixels at <paramref name="depth"/> in front of <paramref name="camera"/>.</summary>
    public static float PixelsToWorld(Camera camera, float depth, float pixels)
    {
        float tanY = MathF.Tan(camera.FieldOfView * VectorMath.Deg2Rad * 0.5f);
        return pixels * 2f * MathF.Max(depth, camera.NearClipPlane) * tanY / camera.PixelHeight;
    }

    /// <summary>
    /// The model matrix of the rim: <paramref name="model"/> grown about the centre of the mesh's bounds so that
    /// each side stands <paramref name="worldWidth"/> world units further out. An axis along which the mesh is
    /// flat is left as it is.
    /// </summary>
    public static Matrix4 HullMatrix(in Matrix4 model, Bounds meshBounds, float worldWidth)
    {
        var e = meshBounds.extents;
        var scale = new Vector3(
            Grow(e.X, AxisLength(model, 0), worldWidth),
            Grow(e.Y, AxisLength(model, 1), worldWidth),
            Grow(e.Z, AxisLength(model, 2), worldWidth));
        var c = meshBounds.center;
        return model * Matrix4.Translate(c) * Matrix4.Scale(scale) * Matrix4.Translate(-c);
    }

    private static float AxisLength(in Matrix4 m, int column) =>
        new Vector3(m[0, column], m[1, column], m[2, column]).Length();

    private static float Grow(float localExtent, float axisScale, float worldWidth)
    {
        float worldExtent = localExtent * axisScale;
        return worldExtent > 1e-6f ? 1f + worldWidth / worldExtent : 1f;
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) EffectsRegistry.Outlines.Add(this);
        else EffectsRegistry.Outlines.Remove(this);
    }

    internal override void EngineRemoved() => EffectsRegistry.Outlines.Remove(this);
}
