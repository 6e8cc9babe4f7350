using System.Numerics;
using Inventory;
using Pravok.Content.Art;
using Pravok.Content.Bubbles;
using Pravok.Engine;
using Pravok.Engine.Physics;

namespace Pravok.Content.World;

/// <summary>
/// The player's character: a capsule explorer in a hat with a character controller, the <see cref="Player"/>, its
/// inventory and the column of carried items in front of it, hand and back anchors for tools, and the alert
/// bubble over its head, and the tutorial's guide arrow at its feet. Its transform stands at its feet.
/// </summary>
public static class PlayerBuilder
{
    public const int InventorySlots = 6;
    public const float MoveSpeed = 6f;
    public const float Radius = 0.4f;
    public const float Height = 2f;

    public static Player Build(Vector3 position)
    {
        var root = new SceneObject("Player") { Tag = GlobalDefines.TAG_PLAYER };
        root.Transform.Position = position;

        var controller = root.AddComponent<CharacterController>();
        controller.Center = new Vector3(0f, Height * 0.5f, 0f);
        controller.Radius = Radius;
        controller.Height = Height;

        var storage = root.AddComponent<InventoryStorage>();
        storage._storageSize = InventorySlots;

        var model = Model(root, out var arm);

        var carry = Shapes.Empty(root, "Carried Items", new Vector3(0f, 1f, 0f));
        carry.AddComponent<InventoryStackDisplay>()._storage = storage;

        var player = root.AddComponent<Player>();
        player._moveSpeed = MoveSpeed;
        player._characterController = controller;
        player._inventoryStorage = storage;
        // In the arm, so a tool in the hand follows the arm's strokes.
        player._rightHandTransform = Shapes.Empty(arm, "Right Hand", new Vector3(0f, -0.3f, 0.15f)).Transform;
        player._backTransform = Shapes.Empty(root, "Back", new Vector3(0f, 1.3f, -0.42f)).Transform;
        player._speechBubbleAlert = AlertBubble(root);
        player._animator = PlayerAnimation.Build(model, player);
        player._arrow = FirstRun.GuideArrows.Guide(root);
        // The explorer sets out with the shovel on the back; each dig stage swaps in its own tool.
        var shovel = EngineObject.Instantiate(Dig.DigTools.Shovel(), player._backTransform);
        shovel.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        player._equipItem = shovel.Transform;
        return player;
    }

    private static SceneObject Model(SceneObject root, out SceneObject arm)
    {
        var model = Shapes.Empty(root, "Model");
        Shapes.Part(model, "Body", SharedMeshes.Capsule, WorldPalette.PlayerBody, new Vector3(0f, 0.8f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        Shapes.Part(model, "Head", SharedMeshes.Sphere, WorldPalette.Skin, new Vector3(0f, 1.72f, 0f), new Vector3(0.58f));
        // The nose shows which way the explorer faces.
        Shapes.Part(model, "Nose", SharedMeshes.Sphere, Painter.Darker(WorldPalette.Skin, 0.1f), new Vector3(0f, 1.7f, 0.3f), new Vector3(0.14f));
        Shapes.Part(model, "Brim", SharedMeshes.Cylinder, WorldPalette.PlayerHat, new Vector3(0f, 1.96f, 0f), new Vector3(0.9f, 0.05f, 0.9f));
        Shapes.Part(model, "Crown", SharedMeshes.Cylinder, WorldPalette.PlayerHat, new Vector3(0f, 2.08f, 0f), new Vector3(0.5f, 0.22f, 0.5f));
        Shapes.Part(model, "Band", SharedMeshes.Cylinder, Painter.Darker(WorldPalette.PlayerHat, 0.45f), new Vector3(0f, 2.01f, 0f), new Vector3(0.52f, 0.06f, 0.52f));
        Shapes.Part(model, "Pack", SharedMeshes.Box, Painter.Darker(WorldPalette.PlayerHat, 0.25f), new Vector3(0f, 1.05f, -0.38f), new Vector3(0.5f, 0.55f, 0.2f));
        // Pivots at the shoulder; the tool loops turn it.
        arm = Shapes.Empty(model, PlayerAnimation.ArmPath, new Vector3(0.45f, 1.35f, 0.05f));
        Shapes.Part(arm, "Sleeve", SharedMeshes.Capsule, Painter.Darker(WorldPalette.PlayerBody, 0.12f), new Vector3(0f, -0.15f, 0.07f), new Vector3(0.2f, 0.2f, 0.2f),
            new Vector3(-25f, 0f, 0f));
        return model;
    }

    private static SpeechBubble? AlertBubble(SceneObject root)
    {
        var template = Resources.Load<SceneObject>(SpeechBubbleTemplate.SpriteBubblePath);
        if (template is null)
        {
            Log.Warning("[PlayerBuilder] There is no sprite bubble template for the alert bubble.");
            return null;
        }
        var bubble = EngineObject.Instantiate(template, root.Transform);
        bubble.Name = "Alert Bubble";
        bubble.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
        var alert = bubble.GetComponent<SpeechBubble>();
        if (alert != null && alert._spriteDisplay != null) alert._spriteDisplay.Sprite = BubbleArt.Alert();
        return alert;
    }
}
