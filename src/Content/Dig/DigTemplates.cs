using System.Numerics;
using Dig;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Dig;

/// <summary>
/// The object templates of a dig area: one cell per layer (a slab of 1 × cell height × 1 with its own renderer and a
/// trigger box, so the tools' casts find it and nobody stands on it), the grey floor, two kinds of outlined tuft,
/// and the cube debris that a dug cell throws. Made once and shared by every area; the meshes and materials are
/// shared by every copy.
/// </summary>
public static class DigTemplates
{
    public const int Layers = 3;
    public const float CellHeight = 0.2f;
    private const float DebrisSize = 0.32f;
    private const float FloorThickness = 0.1f;

    // The same for every run; rebuilt only when destroyed.
    [SurvivesReset] private static DigCell?[]? s_layers;
    [SurvivesReset] private static DigCell? s_floor;
    [SurvivesReset] private static DigCell?[]? s_tufts;
    [SurvivesReset] private static Mesh? s_cellMesh, s_floorMesh;

    /// <summary>One cell template per layer, from the top: sand, earth, clay.</summary>
    public static DigCell?[] CellLayers()
    {
        if (s_layers is not null && Array.TrueForAll(s_layers, c => c)) return s_layers;
        s_layers = new DigCell?[Layers];
        for (int i = 0; i < Layers; i++) s_layers[i] = Cell("Dig Cell " + i, DigPalette.Layer(i));
        return s_layers;
    }

    /// <summary>The slab under the pit; the area stretches it to 14 × 14.</summary>
    public static DigCell Floor()
    {
        if (s_floor) return s_floor!;
        var obj = SceneObject.CreateTemplate("Dig Floor");
        Renderer(obj, Alive(ref s_floorMesh, () => PrimitiveMeshes.Box(new Vector3(1f, FloorThickness, 1f))), DigPalette.Floor);
        s_floor = obj.AddComponent<DigCell>();
        return s_floor;
    }

    /// <summary>Two tufts of grass, a low one and a taller, lighter one; each with its outline switched off.</summary>
    public static DigCell?[] Tufts()
    {
        if (s_tufts is not null && Array.TrueForAll(s_tufts, c => c)) return s_tufts;
        s_tufts = new DigCell?[]
        {
            Tuft("Tuft", DigPalette.Tuft, new Vector3(0.8f, 0.32f, 0.8f)),
            Tuft("Tall Tuft", DigPalette.TuftLight, new Vector3(0.62f, 0.46f, 0.62f)),
        };
        return s_tufts;
    }

    private static DigCell Cell(string name, Color colour)
    {
        var obj = SceneObject.CreateTemplate(name);
        // A hair lower than the slab, so the top layer's box never touches what stands on the ground.
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, CellHeight * 0.9f, 1f);
        box.Center = new Vector3(0f, -CellHeight * 0.05f, 0f);
        box.IsTrigger = true;
        Renderer(obj, Alive(ref s_cellMesh, () => PrimitiveMeshes.Box(new Vector3(1f, CellHeight, 1f))), colour);
        var cell = obj.AddComponent<DigCell>();
        cell._destroyEffectObject = Debris(name + " Debris", colour);
        return cell;
    }

    private static DigCell Tuft(string name, Color colour, Vector3 scale)
    {
        var obj = SceneObject.CreateTemplate(name);
        obj.Transform.LocalScale = scale;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        Renderer(obj, SharedMeshes.ForSize(SharedMeshes.Sphere, scale), colour);
        var outline = obj.AddComponent<Outline>();
        outline.Color = DigPalette.TuftOutline;
        outline.Width = 4f;
        outline.Enabled = false;
        var cell = obj.AddComponent<DigCell>();
        cell._destroyEffectObject = Debris(name + " Debris", colour);
        return cell;
    }

    private static SceneObject Debris(string name, Color colour)
    {
        var obj = SceneObject.CreateTemplate(name);
        obj.Transform.LocalScale = new Vector3(DebrisSize);
        Renderer(obj, SharedMeshes.Box, Painter.Darker(colour, 0.08f));
        return obj;
    }

    private static void Renderer(SceneObject obj, Mesh mesh, Color colour)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(obj.Name, colour);
    }

    private static Mesh Alive(ref Mesh? mesh, Func<Mesh> make)
    {
        if (!EngineObject.IsAlive(mesh)) mesh = make();
        return mesh!;
    }
}
