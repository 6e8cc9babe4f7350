using System.Numerics;
using Inventory;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.UI;

namespace Pravok.Content.World;

/// <summary>
/// An item spawner standing on a signpost at the centre of its spawn disc. The sign, a world-space canvas bound to
/// the main camera, shows the kind's icon and how many of its items are lying about. Items land on ground only:
/// the probe meets ground and props, and only ground counts.
/// </summary>
public static class SpawnerBuilder
{
    public const int PropLayer = 0;

    /// <summary>World units per canvas unit of the sign.</summary>
    public const float CanvasScale = 0.01f;

    // The board leans back so that the map camera, looking down, sees it nearly face on.
    private const float BoardLean = 35f;

    public static TimedSpawnArea Build(SceneObject parent, string name, Vector3 localPosition, InventoryItemData? kind,
        float radius, int maxSpawns, float delayMin, float delayMax)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Shapes.Empty(parent, name, localPosition);
        root.Layer = PropLayer;
        Shapes.Part(root, "Post", SharedMeshes.Cylinder, WorldPalette.Wood, new Vector3(0f, 0.7f, 0f), new Vector3(0.16f, 1.4f, 0.16f));
        var post = root.AddComponent<BoxCollider>();
        post.Center = new Vector3(0f, 0.7f, 0f);
        post.Size = new Vector3(0.3f, 1.4f, 0.3f);

        var board = Shapes.Empty(root, "Board", new Vector3(0f, 1.55f, 0f));
        board.Transform.LocalRotation = VectorMath.Euler(BoardLean, 0f, 0f);
        Shapes.Part(board, "Plank", SharedMeshes.Box, WorldPalette.Wood, new Vector3(0f, 0f, 0.04f), new Vector3(1.34f, 0.74f, 0.06f));

        var canvasObject = Shapes.Empty(board, "Canvas");
        canvasObject.Transform.LocalScale = new Vector3(CanvasScale);
        var rect = canvasObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(124f, 64f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;

        var face = UiChild(canvasObject, "Face", Vector2.Zero, new Vector2(124f, 64f)).AddComponent<Image>();
        face.Color = WorldPalette.Board;
        face.RaycastTarget = false;
        var icon = UiChild(canvasObject, "Icon", new Vector2(-30f, 0f), new Vector2(56f, 56f)).AddComponent<Image>();
        icon.RaycastTarget = false;
        var shadow = CountText(canvasObject, "Count Shadow", new Vector2(32f, -2f), new Color(0f, 0f, 0f, 0.25f));
        var count = CountText(canvasObject, "Count", new Vector2(30f, 0f), WorldPalette.Ink);

        root.AddComponent<WorldSpaceUI>()._canvas = canvas;

        var spawner = root.AddComponent<TimedSpawnArea>();
        spawner._spawnItems = new[] { kind };
        spawner._spawnRadius = radius;
        spawner._maxSpawns = maxSpawns;
        spawner._delayMin = delayMin;
        spawner._delayMax = delayMax;
        spawner._castLayers = GameLayers.GROUND_MASK | (1 << PropLayer);
        spawner._validLayers = GameLayers.GROUND_MASK;
        spawner.icon = icon;
        spawner.countTextFg = count;
        spawner.countTextBg = shadow;
        return spawner;
    }

    private static Text CountText(SceneObject canvas, string name, Vector2 position, Color color)
    {
        var text = UiChild(canvas, name, position, new Vector2(56f, 56f)).AddComponent<Text>();
        text.FontSize = 40;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Color = color;
        text.RaycastTarget = false;
        text.Value = "0";
        return text;
    }

    private static SceneObject UiChild(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }
}
