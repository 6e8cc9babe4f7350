using System.Numerics;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.Physics;

namespace Pravok.Content.World;

/// <summary>Trees and rocks: props on the default layer with a solid collider, so people walk round them and nothing spawns on them.</summary>
public static class Decor
{
    public static SceneObject Tree(SceneObject parent, Vector3 localPosition, float height = 1f)
    {
        var tree = Prop(parent, "Tree", localPosition, new Vector3(0.5f, 2f * height, 0.5f));
        Shapes.Part(tree, "Trunk", SharedMeshes.Cylinder, WorldPalette.Wood, new Vector3(0f, 0.6f * height, 0f), new Vector3(0.32f, 1.2f * height, 0.32f));
        Shapes.Part(tree, "Crown", SharedMeshes.Sphere, WorldPalette.Leaves, new Vector3(0f, 1.6f * height, 0f), new Vector3(1.5f * height));
        Shapes.Part(tree, "Top", SharedMeshes.Sphere, Painter.Lighter(WorldPalette.Leaves, 0.12f), new Vector3(0.15f, 2.25f * height, -0.1f), new Vector3(0.9f * height));
        return tree;
    }

    public static SceneObject Rock(SceneObject parent, Vector3 localPosition, int variant, float size = 1f)
    {
        var rock = Prop(parent, "Rock", localPosition, new Vector3(size, 0.7f * size, size));
        Shapes.Part(rock, "Stone", SharedMeshes.Rock(variant), WorldPalette.Rock, new Vector3(0f, 0.3f * size, 0f), new Vector3(size, 0.75f * size, size),
            new Vector3(0f, variant * 47f, 0f));
        return rock;
    }

    /// <summary>
    /// A few trees and rocks scattered over a chunk's content, the same for the same seed, in a group of their own
    /// ("Scatter") that low-fidelity devices leave out.
    /// </summary>
    public static SceneObject Scatter(SceneObject content, int seed, int count)
    {
        var group = Shapes.Empty(content, "Scatter");
        group.AddComponent<DeactivateOnLowFidelity>();
        var random = new RandomSource(seed);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(random.Range(-5.5f, 5.5f), 0f, random.Range(-5.5f, 5.5f));
            if (random.Range(0f, 1f) < 0.55f) Tree(group, at, random.Range(0.85f, 1.2f));
            else Rock(group, at, random.Range(0, SharedMeshes.RockVariants), random.Range(0.7f, 1.3f));
        }
        return group;
    }

    /// <summary>A solid prop standing at <paramref name="localPosition"/>, its collider the whole of <paramref name="size"/> above it.</summary>
    public static SceneObject Prop(SceneObject parent, string name, Vector3 localPosition, Vector3 size)
    {
        var prop = Shapes.Empty(parent, name, localPosition);
        prop.Layer = SpawnerBuilder.PropLayer;
        var box = prop.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return prop;
    }
}
