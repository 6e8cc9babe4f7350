using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform, for every camera whose
/// culling mask includes the object's layer. Nothing is drawn while either is missing or destroyed.
/// </summary>
public sealed class MeshRenderer : Component
{
    [Serialized] internal Mesh? _mesh;
    [Serialized] internal Material? _material;

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The object's layer, which cameras filter by.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the mesh's bounds as placed by the transform (empty at the origin without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (_mesh is null || !_mesh) return new Bounds(m.GetTranslation(), Vector3.Zero);
            return TransformBounds(_mesh.Bounds, m);
        }
    }

    internal static Bounds TransformBounds(Bounds local, in Matrix4 m)
    {
        var centre = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        // The extents of a transformed box are the absolute rows of the linear part applied to the extents.
        var extents = new Vector3(
            MathF.Abs(m[0, 0]) * e.X + MathF.Abs(m[0, 1]) * e.Y + MathF.Abs(m[0, 2]) * e.Z,
            MathF.Abs(m[1, 0]) * e.X + MathF.Abs(m[1, 1]) * e.Y + MathF.Abs(m[1, 2]) * e.Z,
            MathF.Abs(m[2, 0]) * e.X + MathF.Abs(m[2, 1]) * e.Y + MathF.Abs(m[2, 2]) * e.Z);
        return new Bounds(centre, extents * 2f);
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) RenderRegistry.Renderers.Add(this);
        else RenderRegistry.Renderers.Remove(this);
    }

    internal override void EngineRemoved() => RenderRegistry.Renderers.Remove(this);
}
