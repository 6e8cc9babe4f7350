using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.Village;
using Pravok.Engine;

namespace Pravok.Content.FirstRun;

/// <summary>
/// The tutorial's two markers: the player's guide arrow, lying flat on the ground in front of the player's feet and
/// turned towards its target, and the marker bobbing over the museum slot where the first find goes. Both start
/// switched off; the tutorial shows them.
/// </summary>
public static class GuideArrows
{
    public const string GuideArrowName = "Guide Arrow";
    public const string ItemArrowName = "Item Arrow";

    /// <summary>Height of the item marker's tip over the slot's feet: just above an exhibit on its plinth.</summary>
    public const float ItemArrowHeight = 2.2f;

    private const float Lift = 0.05f;

    /// <summary>A flat arrow under <paramref name="player"/>, at its feet, pointing along its own forward.</summary>
    public static Arrow Guide(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var root = Shapes.Empty(player, GuideArrowName, new Vector3(0f, Lift, 0f));
        root.Transform.LocalScale = new Vector3(1.3f, 1f, 1.3f);
        // Ahead of the feet, so the player's body does not hide it from the camera behind.
        Flat(root, "Rim", VillagePalette.GuideRim, 0f, 0.14f);
        Flat(root, "Face", VillagePalette.Guide, 0.015f, 0f);
        var arrow = root.AddComponent<Arrow>();
        root.SetActive(false);
        return arrow;
    }

    // One layer of the arrow: a shaft and a chevron, <paramref name="grow"/> wider all round for the rim below.
    private static void Flat(SceneObject root, string name, Color color, float y, float grow)
    {
        var layer = Shapes.Empty(root, name);
        Shapes.Part(layer, "Shaft", SharedMeshes.Box, color, new Vector3(0f, y, 1.35f), new Vector3(0.26f + grow, 0.02f, 0.9f + grow));
        Shapes.Part(layer, "Head Left", SharedMeshes.Box, color, new Vector3(-0.2f, y, 1.82f), new Vector3(0.22f + grow, 0.02f, 0.7f + grow), new Vector3(0f, 40f, 0f));
        Shapes.Part(layer, "Head Right", SharedMeshes.Box, color, new Vector3(0.2f, y, 1.82f), new Vector3(0.22f + grow, 0.02f, 0.7f + grow), new Vector3(0f, -40f, 0f));
    }

    /// <summary>A downward arrow bobbing over <paramref name="worldPosition"/>, under <paramref name="parent"/>.</summary>
    public static SceneObject Item(SceneObject parent, Vector3 worldPosition)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new SceneObject(ItemArrowName);
        root.Transform.SetParent(parent.Transform, false);
        root.Transform.Position = worldPosition + new Vector3(0f, ItemArrowHeight, 0f);
        var bob = root.AddComponent<WaterBob>();
        bob.height = 0.18f;
        bob.period = 4f;
        Shapes.Part(root, "Shaft", SharedMeshes.Box, VillagePalette.Guide, new Vector3(0f, 0.75f, 0f), new Vector3(0.22f, 0.7f, 0.14f));
        Shapes.Part(root, "Head Left", SharedMeshes.Box, VillagePalette.Guide, new Vector3(-0.17f, 0.25f, 0f), new Vector3(0.2f, 0.6f, 0.14f), new Vector3(0f, 0f, 40f));
        Shapes.Part(root, "Head Right", SharedMeshes.Box, VillagePalette.Guide, new Vector3(0.17f, 0.25f, 0f), new Vector3(0.2f, 0.6f, 0.14f), new Vector3(0f, 0f, -40f));
        root.SetActive(false);
        return root;
    }
}
