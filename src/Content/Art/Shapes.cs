using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Art;

/// <summary>Models put together from the shared primitive meshes: each part a child object with its own renderer.</summary>
public static class Shapes
{
    /// <summary>
    /// A part under <paramref name="parent"/>, on its layer: <paramref name="mesh"/> placed, turned and scaled, in one
    /// colour; a shared round mesh is cut as finely as the part's size in the world needs (<see cref="SharedMeshes.ForSize"/>).
    /// </summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 eulerDegrees = default) =>
        Part(parent, name, mesh, MaterialFor(name, color), position, scale, eulerDegrees);

    /// <summary>A part drawn with a shared <paramref name="material"/>, for surfaces that are swapped or tuned all at once.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 eulerDegrees = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name) { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = VectorMath.Euler(eulerDegrees);
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = SharedMeshes.ForSize(mesh, obj.Transform.LossyScale);
        renderer.Material = material;
        return obj;
    }

    /// <summary>An empty child on the default layer, for anchors, groups and colliders that are not the parent's kind.</summary>
    public static SceneObject Empty(SceneObject parent, string name, Vector3 position = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    private static Material MaterialFor(string name, Color color) => new(name, color, color.a < 1f);
}
