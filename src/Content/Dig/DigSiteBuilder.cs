using System.Numerics;
using Dig;
using Pravok.Content.Art;
using Pravok.Content.Items;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Physics;

namespace Pravok.Content.Dig;

/// <summary>
/// Builds a dig site into the content of its first chunk: the site with its trigger over all its chunks (inside
/// their walls), one area per chunk built by the area's own build operation with the plan's seeds (so every run
/// has the same tufts), a fence per area, the rock, the coin burst, and the four stages with their tools.
/// </summary>
public static class DigSiteBuilder
{
    public const float TriggerHeight = 3f;

    public static DigSite Build(SceneObject content, DigSitePlan plan)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(plan);
        // Placed by local positions from the chunk down: the first area's world position names the site's saved keys,
        // truncated to whole units, and a position worked back from a world one can come out a hair short of it.
        var (min, max) = Extent(plan);
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        var chunkCentre = new Vector3(ChunkPlan.Size * plan.First.X, 0f, ChunkPlan.Size * plan.First.Z);
        var root = Shapes.Empty(content, plan.Name, centre - chunkCentre);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(max.X - min.X, TriggerHeight, max.Y - min.Y);
        trigger.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);

        var layers = DigTemplates.CellLayers();
        var tufts = DigTemplates.Tufts();
        var floor = DigTemplates.Floor();
        for (int i = 0; i < plan.Cells.Length; i++)
        {
            var areaObject = Shapes.Empty(root, "Area " + i, plan.AreaPosition(i) - centre);
            var area = areaObject.AddComponent<DigArea>();
            area._cellHeight = DigTemplates.CellHeight;
            area._cellLayerPrefab = layers;
            area._floorLayerPrefab = floor;
            area._brushLayerPrefabs = tufts;
        }

        var site = root.AddComponent<DigSite>();
        site.GenerateAreas(plan.AreaSeed);
        for (int i = 0; i < site.digAreas.Length; i++)
        {
            // Beside the area, not under it: building a grid clears whatever hangs under its area.
            site.digAreas[i]!._fenceVisual = DigProps.Fence(root, "Fence " + i, plan.AreaPosition(i));
        }
        site._itemReward = ItemCatalogue.Load(plan.FindId);
        site._shatterPrefab = DigProps.FindRock();
        site._coinPrefab = DigProps.CoinBurst();
        site._coinValue = DigProps.CoinValue;
        DigStageBuilder.Build(root, site);
        return site;
    }

    /// <summary>The corners (x, z) of the site's chunks, inside their walls.</summary>
    public static (Vector2 Min, Vector2 Max) Extent(DigSitePlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        float half = ChunkPlan.Size * 0.5f - ChunkBuilder.WallThickness;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (x, z) in plan.Cells)
        {
            var centre = new Vector2(ChunkPlan.Size * x, ChunkPlan.Size * z);
            min = Vector2.Min(min, centre - new Vector2(half));
            max = Vector2.Max(max, centre + new Vector2(half));
        }
        return (min, max);
    }
}
