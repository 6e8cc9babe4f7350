using System.Numerics;
using Inventory;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;

namespace Pravok.Content.Items;

/// <summary>
/// The world templates of the items. Each root lies on the item layer with one trigger box around its model (its
/// bottom at the root, so an item placed on the ground sits on it), the <see cref="InventoryItemGameObject"/> wired
/// to its definition, a switched-off outline and a child "Center" at the model's middle; the model is made of
/// primitive parts in the kind's colour.
/// </summary>
public static class ItemModels
{
    public const string CentreName = "Center";

    private static readonly Color Eye = new(0.12f, 0.08f, 0.14f);

    internal static InventoryItemGameObject Build(ItemKind kind, InventoryItemData? data)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var root = SceneObject.CreateTemplate(kind.Id);
        root.Layer = GameLayers.ITEM;
        var size = kind.Id switch
        {
            ItemCatalogue.Trilobite => Trilobite(root, kind.Color),
            ItemCatalogue.Ammonite => Ammonite(root, kind.Color),
            ItemCatalogue.Skull => Skull(root, kind.Color),
            ItemCatalogue.Shell => Shell(root, kind.Color),
            ItemCatalogue.Bone => Bone(root, kind.Color),
            _ => throw new ArgumentException("No model for the item '" + kind.Id + "'.", nameof(kind)),
        };
        Shapes.Empty(root, CentreName, new Vector3(0f, size.Y * 0.5f, 0f));

        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.IsTrigger = true;

        var outline = root.AddComponent<Outline>();
        outline.Color = new Color(1f, 0.95f, 0.55f);
        outline.Width = 3f;
        outline.Enabled = false;

        var item = root.AddComponent<InventoryItemGameObject>();
        item._itemData = data;
        item._itemDisplay = root;
        item._outline = outline;
        return item;
    }

    // Each builder returns the size of the box around its model.

    private static Vector3 Trilobite(SceneObject root, Color color)
    {
        var sphere = SharedMeshes.Sphere;
        Shapes.Part(root, "Body", sphere, color, new Vector3(0f, 0.1f, -0.04f), new Vector3(0.56f, 0.2f, 0.74f));
        Shapes.Part(root, "Head", sphere, Painter.Lighter(color, 0.15f), new Vector3(0f, 0.09f, 0.26f), new Vector3(0.66f, 0.18f, 0.34f));
        Shapes.Part(root, "Ridge", sphere, Painter.Darker(color, 0.25f), new Vector3(0f, 0.13f, -0.06f), new Vector3(0.17f, 0.22f, 0.7f));
        for (int i = 0; i < 4; i++)
            Shapes.Part(root, "Segment " + i, SharedMeshes.Box, Painter.Darker(color, 0.35f), new Vector3(0f, 0.1f, -0.3f + i * 0.13f), new Vector3(0.5f - i * 0.02f, 0.15f, 0.03f));
        Shapes.Part(root, "Eye L", sphere, Eye, new Vector3(-0.14f, 0.16f, 0.3f), new Vector3(0.08f));
        Shapes.Part(root, "Eye R", sphere, Eye, new Vector3(0.14f, 0.16f, 0.3f), new Vector3(0.08f));
        return new Vector3(0.66f, 0.24f, 0.86f);
    }

    private static Vector3 Ammonite(SceneObject root, Color color)
    {
        // A coil standing on its rim, its face to the camera.
        var disc = SharedMeshes.Cylinder;
        var turn = new Vector3(90f, 0f, 0f);
        Shapes.Part(root, "Outer Whorl", disc, color, new Vector3(0f, 0.36f, 0f), new Vector3(0.72f, 0.22f, 0.72f), turn);
        Shapes.Part(root, "Middle Whorl", disc, Painter.Darker(color, 0.3f), new Vector3(0.05f, 0.39f, 0f), new Vector3(0.46f, 0.27f, 0.46f), turn);
        Shapes.Part(root, "Inner Whorl", disc, Painter.Lighter(color, 0.35f), new Vector3(0.08f, 0.41f, 0f), new Vector3(0.22f, 0.32f, 0.22f), turn);
        Shapes.Part(root, "Foot", SharedMeshes.Box, Painter.Darker(color, 0.2f), new Vector3(0f, 0.04f, 0f), new Vector3(0.3f, 0.08f, 0.24f));
        return new Vector3(0.72f, 0.72f, 0.3f);
    }

    private static Vector3 Skull(SceneObject root, Color color)
    {
        // Facing -z, towards the map camera, as it lies in the world before anyone turns it.
        Shapes.Part(root, "Cranium", SharedMeshes.Sphere, color, new Vector3(0f, 0.34f, 0.03f), new Vector3(0.52f, 0.48f, 0.56f));
        Shapes.Part(root, "Jaw", SharedMeshes.Box, Painter.Darker(color, 0.15f), new Vector3(0f, 0.1f, -0.1f), new Vector3(0.3f, 0.18f, 0.28f));
        Shapes.Part(root, "Socket L", SharedMeshes.Sphere, Eye, new Vector3(-0.11f, 0.33f, -0.21f), new Vector3(0.14f));
        Shapes.Part(root, "Socket R", SharedMeshes.Sphere, Eye, new Vector3(0.11f, 0.33f, -0.21f), new Vector3(0.14f));
        Shapes.Part(root, "Nose", SharedMeshes.Box, Eye, new Vector3(0f, 0.22f, -0.24f), new Vector3(0.06f, 0.07f, 0.04f));
        return new Vector3(0.52f, 0.58f, 0.56f);
    }

    private static Vector3 Shell(SceneObject root, Color color)
    {
        // A scallop: a low dome with ribs fanning out from the hinge.
        Shapes.Part(root, "Dome", SharedMeshes.Sphere, color, new Vector3(0f, 0.08f, 0.04f), new Vector3(0.66f, 0.2f, 0.56f));
        var hinge = new Vector3(0f, 0.1f, -0.24f);
        for (int i = 0; i < 5; i++)
        {
            float yaw = -48f + i * 24f;
            var along = Vector3.Transform(VectorMath.Forward, VectorMath.Euler(0f, yaw, 0f));
            Shapes.Part(root, "Rib " + i, SharedMeshes.Box, Painter.Lighter(color, 0.4f), hinge + along * 0.26f + new Vector3(0f, 0.04f, 0f),
                new Vector3(0.05f, 0.06f, 0.42f), new Vector3(0f, yaw, 0f));
        }
        Shapes.Part(root, "Hinge", SharedMeshes.Box, Painter.Darker(color, 0.25f), new Vector3(0f, 0.06f, -0.27f), new Vector3(0.26f, 0.12f, 0.1f));
        return new Vector3(0.66f, 0.2f, 0.64f);
    }

    private static Vector3 Bone(SceneObject root, Color color)
    {
        Shapes.Part(root, "Shaft", SharedMeshes.Cylinder, color, new Vector3(0f, 0.1f, 0f), new Vector3(0.13f, 0.62f, 0.13f), new Vector3(0f, 0f, 90f));
        var knob = Painter.Lighter(color, 0.2f);
        foreach (var (x, z, n) in new[] { (-0.36f, -0.07f, "Knob 1"), (-0.36f, 0.07f, "Knob 2"), (0.36f, -0.07f, "Knob 3"), (0.36f, 0.07f, "Knob 4") })
            Shapes.Part(root, n, SharedMeshes.Sphere, knob, new Vector3(x, 0.1f, z), new Vector3(0.2f));
        return new Vector3(0.92f, 0.2f, 0.34f);
    }
}
