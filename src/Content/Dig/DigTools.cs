using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Dig;

/// <summary>
/// The tools of the dig stages, as templates that the player equips: held at the hand, their grip at the origin and
/// their working end forward and down. The detector's two lamps, "Indicator01" and "Indicator02", carry their
/// renderers on themselves and see-through materials, which the detect stage copies at each equip and fades.
/// </summary>
public static class DigTools
{
    public const string Lamp1 = "Indicator01";
    public const string Lamp2 = "Indicator02";

    private static readonly Color Handle = new(0.36f, 0.34f, 0.34f);
    private static readonly Color Metal = new(0.78f, 0.8f, 0.84f);
    private static readonly Color Bristles = new(0.95f, 0.78f, 0.4f);
    private static readonly Color LampOff = new(0.2f, 0.2f, 0.2f, 0.6f);

    // The same for every run; rebuilt only when destroyed.
    [SurvivesReset] private static SceneObject? s_detector, s_brush, s_shovel;

    public static SceneObject Detector() => s_detector ? s_detector! : s_detector = BuildDetector();

    public static SceneObject Brush() => s_brush ? s_brush! : s_brush = BuildBrush();

    public static SceneObject Shovel() => s_shovel ? s_shovel! : s_shovel = BuildShovel();

    private static SceneObject BuildDetector()
    {
        var root = SceneObject.CreateTemplate("Detector");
        // Large in the hand, so its lamps read on the screen.
        root.Transform.LocalScale = new Vector3(1.4f);
        Shapes.Part(root, "Shaft", SharedMeshes.Cylinder, Handle, new Vector3(0f, -0.35f, 0.35f), new Vector3(0.07f, 1f, 0.07f), new Vector3(-45f, 0f, 0f));
        Shapes.Part(root, "Coil", SharedMeshes.Cylinder, Metal, new Vector3(0f, -0.72f, 0.75f), new Vector3(0.55f, 0.05f, 0.55f));
        Shapes.Part(root, "Box", SharedMeshes.Box, new Color(0.95f, 0.55f, 0.15f), new Vector3(0f, -0.02f, 0.05f), new Vector3(0.28f, 0.14f, 0.3f));
        Lamp(root, Lamp1, new Vector3(-0.06f, 0.1f, 0.05f));
        Lamp(root, Lamp2, new Vector3(0.06f, 0.1f, 0.05f));
        return root;
    }

    private static void Lamp(SceneObject root, string name, Vector3 position)
    {
        var lamp = Shapes.Empty(root, name, position);
        lamp.Transform.LocalScale = new Vector3(0.13f);
        var renderer = lamp.AddComponent<MeshRenderer>();
        renderer.Mesh = SharedMeshes.ForSize(SharedMeshes.Sphere, lamp.Transform.LossyScale);
        renderer.Material = new Material(name, LampOff, transparent: true);
    }

    private static SceneObject BuildBrush()
    {
        var root = SceneObject.CreateTemplate("Brush");
        Shapes.Part(root, "Handle", SharedMeshes.Cylinder, WorldPalette.Wood, new Vector3(0f, -0.2f, 0.2f), new Vector3(0.08f, 0.6f, 0.08f), new Vector3(-45f, 0f, 0f));
        Shapes.Part(root, "Head", SharedMeshes.Box, Painter.Darker(WorldPalette.Wood, 0.2f), new Vector3(0f, -0.45f, 0.45f), new Vector3(0.4f, 0.1f, 0.16f), new Vector3(-45f, 0f, 0f));
        Shapes.Part(root, "Bristles", SharedMeshes.Box, Bristles, new Vector3(0f, -0.52f, 0.52f), new Vector3(0.38f, 0.16f, 0.12f), new Vector3(-45f, 0f, 0f));
        return root;
    }

    private static SceneObject BuildShovel()
    {
        var root = SceneObject.CreateTemplate("Shovel");
        Shapes.Part(root, "Shaft", SharedMeshes.Cylinder, WorldPalette.Wood, new Vector3(0f, -0.3f, 0.3f), new Vector3(0.08f, 0.9f, 0.08f), new Vector3(-45f, 0f, 0f));
        Shapes.Part(root, "Grip", SharedMeshes.Box, Handle, new Vector3(0f, 0.02f, -0.02f), new Vector3(0.26f, 0.07f, 0.07f));
        Shapes.Part(root, "Blade", SharedMeshes.Box, Metal, new Vector3(0f, -0.72f, 0.72f), new Vector3(0.34f, 0.42f, 0.04f), new Vector3(-45f, 0f, 0f));
        return root;
    }

    /// <summary>
    /// The smash stage's hammer: a pivot at the grip, the handle along local +y to the head, so that the stage's
    /// two swing rotations lift it behind the rock and bring it down on the rock's near face.
    /// </summary>
    public static SceneObject Hammer(SceneObject parent, Vector3 localPosition)
    {
        var hammer = Shapes.Empty(parent, "Hammer", localPosition);
        Shapes.Part(hammer, "Handle", SharedMeshes.Cylinder, WorldPalette.Wood, new Vector3(0f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.1f));
        Shapes.Part(hammer, "Head", SharedMeshes.Box, Metal, new Vector3(0f, 1.3f, 0f), new Vector3(0.5f, 0.28f, 0.28f));
        return hammer;
    }
}
