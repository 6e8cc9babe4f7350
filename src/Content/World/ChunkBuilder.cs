using System.Numerics;
using Pravok.Content.Art;
using Pravok.Content.Dig;
using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;

namespace Pravok.Content.World;

/// <summary>
/// Builds one chunk: its root on the chunk layer with the purchase trigger and the <see cref="LevelChunk"/>; the
/// ground (on the ground layer once the chunk is open), outside the content so that it shows whether the chunk is
/// open or not; four low stone walls just inside its edges (the chunks switch on those that face closed land); a
/// lock marker with the price over a shaded floor (see-through, opaque on low-fidelity devices); and the content that shows once the chunk is open.
/// <para>The padlock and the price stand off the centre, towards the start: the map camera sees more land ahead of
/// the player than behind, and a price at the centre of the chunk behind would sit under the inventory bar or off the
/// screen. Towards the start is towards where the player comes from, since the land opens outwards from there.</para>
/// </summary>
public static class ChunkBuilder
{

    public const float WallHeight = 3f;
    public const float WallThickness = 0.4f;
    public const float CostLabelHeight = 2.35f;

    /// <summary>How far the padlock and the price stand from the centre towards the start, along each axis.</summary>
    public const float LockPull = 5.5f;

    private const float Half = ChunkPlan.Size * 0.5f;
    private const float WallInset = Half - WallThickness * 0.5f;
    private const float WallVisibleHeight = 0.55f;

    private static readonly (string Name, Vector3 Direction)[] WallSides =
    {
        ("North Wall", VectorMath.Forward),
        ("East Wall", VectorMath.Right),
        ("South Wall", VectorMath.Back),
        ("West Wall", VectorMath.Left),
    };

    public static LevelChunk Build(ChunkPlan plan)
    {
        var root = new SceneObject(plan.Name) { Layer = GameLayers.CHUNK };
        root.Transform.Position = plan.Centre;
        var chunk = root.AddComponent<LevelChunk>();
        chunk._costGold = plan.Cost;
        chunk._debugColour = WorldPalette.Ground(plan.Role, plan.X, plan.Z);

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(GlobalDefines.CHUNK_SIZE * 0.95f, 1f, GlobalDefines.CHUNK_SIZE * 0.95f);
        chunk._collider = trigger;

        chunk._ground = Ground(root, WorldPalette.Ground(plan.Role, plan.X, plan.Z), out var surface);
        chunk._boundry = Walls(root);
        chunk._lockedChunk = LockMarker(root, LockOffset(plan));
        var content = Shapes.Empty(root, "Content");
        chunk._unlocked = content;
        if (DigSiteLayout.At(plan.X, plan.Z) is { } site)
        {
            // A dig site in a locked chunk wakes when the chunk opens, not at the scene's load.
            if (plan.Cost > 0) content.SetActive(false);
            content.AddComponent<PitGround>()._surface = surface.GetComponent<MeshRenderer>();
            if (site.First == (plan.X, plan.Z)) DigSiteBuilder.Build(content, site);
        }
        if (plan.Role == ChunkRole.MuseumHall)
        {
            // Its slots count as unlocked while enabled: a locked hall's must not wake at the scene's load.
            if (plan.Cost > 0) content.SetActive(false);
            MuseumHallBuilder.Build(content);
        }
        Fill(content, plan);
        return chunk;
    }

    private static SceneObject Ground(SceneObject root, Color color, out SceneObject surface)
    {
        var ground = Shapes.Empty(root, "Ground");
        ground.Layer = GameLayers.GROUND;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(ChunkPlan.Size, 1f, ChunkPlan.Size);
        box.Center = new Vector3(0f, -0.5f, 0f);
        surface = Shapes.Part(ground, "Surface", SharedMeshes.Box, color, new Vector3(0f, -0.5f, 0f), new Vector3(ChunkPlan.Size, 1f, ChunkPlan.Size));
        return ground;
    }

    private static ChunkBoundary Walls(SceneObject root)
    {
        var walls = Shapes.Empty(root, "Walls");
        var boundary = walls.AddComponent<ChunkBoundary>();
        for (int i = 0; i < WallSides.Length; i++)
        {
            var (name, direction) = WallSides[i];
            var wall = Shapes.Empty(walls, name, direction * WallInset + new Vector3(0f, WallHeight * 0.5f, 0f));
            bool alongX = direction.Z != 0f;
            var size = alongX ? new Vector3(ChunkPlan.Size, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, ChunkPlan.Size);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = size;
            Shapes.Part(wall, "Stones", SharedMeshes.Box, WorldPalette.Rock, new Vector3(0f, (WallVisibleHeight - WallHeight) * 0.5f, 0f),
                new Vector3(size.X, WallVisibleHeight, size.Z));
            boundary._boundingColliders[i] = box;
        }
        return boundary;
    }

    /// <summary>Where the padlock and the price stand, from the chunk's centre: towards the start cell on each axis.</summary>
    private static Vector3 LockOffset(ChunkPlan plan) => new(-MathF.Sign(plan.X) * LockPull, 0f, -MathF.Sign(plan.Z) * LockPull);

    private static LockedChunk LockMarker(SceneObject root, Vector3 offset)
    {
        var marker = Shapes.Empty(root, "Lock");
        var locked = marker.AddComponent<LockedChunk>();
        var shade = Shapes.Part(marker, "Shade", SharedMeshes.Box, LowFidelityLook.LockedShade, new Vector3(0f, 0.02f, 0f), new Vector3(ChunkPlan.Size - 0.1f, 0.02f, ChunkPlan.Size - 0.1f));
        shade.AddComponent<LowFidelityMaterialSwap>();

        var padlock = Shapes.Empty(marker, "Padlock", offset + new Vector3(0f, 0.7f, 0f));
        padlock.Transform.LocalScale = new Vector3(0.8f);
        Shapes.Part(padlock, "Body", SharedMeshes.Box, WorldPalette.Lock, Vector3.Zero, new Vector3(0.9f, 0.75f, 0.35f));
        var shackle = Painter.Lighter(WorldPalette.Rock, 0.25f);
        Shapes.Part(padlock, "Shackle L", SharedMeshes.Box, shackle, new Vector3(-0.28f, 0.55f, 0f), new Vector3(0.14f, 0.5f, 0.14f));
        Shapes.Part(padlock, "Shackle R", SharedMeshes.Box, shackle, new Vector3(0.28f, 0.55f, 0f), new Vector3(0.14f, 0.5f, 0.14f));
        Shapes.Part(padlock, "Shackle Top", SharedMeshes.Box, shackle, new Vector3(0f, 0.8f, 0f), new Vector3(0.7f, 0.14f, 0.14f));
        Shapes.Part(padlock, "Keyhole", SharedMeshes.Box, WorldPalette.Ink, new Vector3(0f, -0.05f, -0.18f), new Vector3(0.12f, 0.25f, 0.02f));

        var label = Shapes.Empty(marker, "Cost", offset + new Vector3(0f, CostLabelHeight, 0f)).AddComponent<WorldLabel>();
        label.Size = 0.85f;
        label.Color = WorldPalette.CostText;
        label.BackgroundColor = WorldPalette.CostBackground;
        locked._costText = label;
        return locked;
    }

    private static void Fill(SceneObject content, ChunkPlan plan)
    {
        switch (plan.Role)
        {
            case ChunkRole.Start:
                Decor.Tree(content, new Vector3(-5.6f, 0f, 5.2f), 1.1f);
                Decor.Tree(content, new Vector3(-5.9f, 0f, -5.6f));
                Decor.Rock(content, new Vector3(5.8f, 0f, -5.9f), 0, 1.2f);
                Decor.Rock(content, new Vector3(-2.6f, 0f, 6.1f), 2, 0.8f);
                break;
            case ChunkRole.Frontier:
                Decor.Scatter(content, seed: plan.X * 7919 + plan.Z * 104729, count: 3);
                break;
        }
        foreach (var spawner in WorldLayout.Spawners)
        {
            if (spawner.Role != plan.Role) continue;
            SpawnerBuilder.Build(content, spawner.Name, spawner.LocalPosition, ItemCatalogue.Load(spawner.ItemId),
                spawner.Radius, spawner.MaxSpawns, spawner.DelayMin, spawner.DelayMax);
        }
    }
}
