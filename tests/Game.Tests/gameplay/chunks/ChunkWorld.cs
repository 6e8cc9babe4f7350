using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Effects;
using Pravok.Engine.Physics;

namespace Pravok.Game.Tests.Gameplay.Chunks;

/// <summary>
/// A level built the way content builds it: chunks on the 15-unit grid, each with its trigger on layer 8, content,
/// a lock marker with its cost label, four walls, its ground with the ground corners, and a level controller. Frames are
/// 0.02 s, one physics step each.
/// </summary>
internal sealed class ChunkWorld : IDisposable
{
    public const float STEP = 0.02f;
    public const int GROUND_LAYER = 9;

    /// <summary>Buys as the player does: every physics step a ray of 1.5 forward on layer 8 only, triggers included;
    /// an unlocked chunk resets the rate to 1, a locked one is paid into and the rate grows 1 %.</summary>
    public sealed class Buyer : Component
    {
        public float BuySpeed = 1f;

        protected override void OnPhysicsStep()
        {
            if (!Physics.Raycast(Transform.Position, Transform.Forward, out var hit, 1.5f, 256, QueryTriggerInteraction.Collide)) return;
            var chunk = hit.Collider!.GetComponent<IPlayerChunk>();
            if (chunk is null) return;
            if (chunk._pIsUnLocked)
            {
                BuySpeed = 1f;
                return;
            }
            chunk.Buy(BuySpeed);
            BuySpeed *= 1.01f;
        }
    }

    public ChunkWorld(float buyInterval = 0.05f)
    {
        Scope = new GameplayScope();
        Data = DataAsset.Create<GameData>();
        Data._chunkBuyInterval = buyInterval;
        GameplayScope.Register(Data);
        RandomSource.Shared.Seed(7);
    }

    public GameplayScope Scope { get; }

    public GameData Data { get; }

    public LevelController? Controller { get; private set; }

    /// <summary>A chunk at cell (kx, kz), placed a little off the grid so the snap has work to do.</summary>
    public static LevelChunk AddChunk(int kx, int kz, double cost, LevelChunk? master = null)
    {
        var root = new SceneObject($"Chunk {kx},{kz}") { Layer = 8 };
        // Built inactive and then switched on, as a scene load sets every field before the created handlers.
        root.SetActive(false);
        root.Transform.Position = new Vector3(15 * kx + 0.4f, 2f, 15 * kz - 0.3f);
        var chunk = root.AddComponent<LevelChunk>();
        chunk._costGold = cost;
        chunk._masterLevelChunk = master;
        chunk._collider = root.AddComponent<BoxCollider>();
        chunk._collider.IsTrigger = true;

        chunk._unlocked = Child(root, "Content");

        var marker = Child(root, "Lock");
        marker.Transform.Rotation = VectorMath.Euler(0, 45, 0);
        chunk._lockedChunk = marker.AddComponent<LockedChunk>();
        chunk._lockedChunk._costText = marker.AddComponent<WorldLabel>();

        var walls = Child(root, "Walls").AddComponent<ChunkBoundary>();
        foreach (var (name, i) in new[] { ("N", 0), ("E", 1), ("S", 2), ("W", 3) })
            walls._boundingColliders[i] = Child(walls.SceneObject, name).AddComponent<BoxCollider>();
        chunk._boundry = walls;

        // The ground under the whole cell, top at the chunk's height, on the drop layer as content authors it.
        var groundObject = Child(root, "Ground");
        groundObject.Layer = GROUND_LAYER;
        var groundBox = groundObject.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(15f, 1f, 15f);
        groundBox.Center = new Vector3(0f, -0.5f, 0f);
        chunk._ground = groundObject;
        var ground = groundObject.AddComponent<GroundManager>();
        ground._northEastCorner = Child(ground.SceneObject, "NE corner");
        ground._southEastCorner = Child(ground.SceneObject, "SE corner");
        ground._southWestCorner = Child(ground.SceneObject, "SW corner");
        ground._northWestCorner = Child(ground.SceneObject, "NW corner");
        ground._northEastFull = Child(ground.SceneObject, "NE full");
        ground._southEastFull = Child(ground.SceneObject, "SE full");
        ground._southWestFull = Child(ground.SceneObject, "SW full");
        ground._northWestFull = Child(ground.SceneObject, "NW full");
        chunk._groundManager = ground;
        root.SetActive(true);
        return chunk;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>Adds the level controller, which sets the level up before its first frame, and runs
    /// <paramref name="frames"/> frames.</summary>
    public LevelController StartLevel(int frames = 1)
    {
        Controller = new SceneObject("Level").AddComponent<LevelController>();
        Step(frames);
        return Controller;
    }

    /// <summary>A buyer 8 units south of the chunk's centre, facing north into it.</summary>
    public static Buyer BuyerFacing(LevelChunk chunk)
    {
        var buyer = new SceneObject("Buyer").AddComponent<Buyer>();
        var centre = chunk.Transform.Position;
        buyer.Transform.Position = new Vector3(centre.X, 0f, centre.Z - 8f);
        return buyer;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scope.Host.StepDelta(STEP);
    }

    /// <summary>As after a restart on what reached the disk: an empty scene, the settings registered again.</summary>
    public void SaveAndRestart()
    {
        Scope.SaveAndRestart();
        GameplayScope.Register(Data);
    }

    /// <summary>Whether a ray straight down on the drop layer only, 3 units off the chunk's centre, meets its ground.</summary>
    public static bool DropsOn(LevelChunk chunk)
    {
        var above = chunk.Transform.Position + new Vector3(3f, 20f, 2f);
        return Physics.Raycast(above, -Vector3.UnitY, out var hit, 40f, 1 << GROUND_LAYER) && hit.Collider!.SceneObject == chunk._ground;
    }

    public static string CostText(LevelChunk chunk) => chunk._lockedChunk!._costText!.Text;

    public static bool LockShown(LevelChunk chunk) => chunk._lockedChunk!.SceneObject.ActiveSelf;

    public static bool ContentShown(LevelChunk chunk) => chunk._unlocked!.ActiveSelf;

    /// <summary>The standing walls as "NESW", a dash where a wall is down.</summary>
    public static string Walls(LevelChunk chunk)
    {
        var walls = chunk._boundry!._boundingColliders;
        return string.Concat(Enumerable.Range(0, 4).Select(i => walls[i]!.SceneObject.ActiveSelf ? "NESW"[i] : '-'));
    }

    /// <summary>The corners as "NE SE SW NW", each "c" for a corner piece or "f" for a straight piece.</summary>
    public static string Corners(LevelChunk chunk)
    {
        var g = chunk._groundManager!;
        static string Of(SceneObject? corner, SceneObject? full) =>
            corner!.ActiveSelf && !full!.ActiveSelf ? "c" : !corner.ActiveSelf && full!.ActiveSelf ? "f" : "?";
        return string.Join(" ", Of(g._northEastCorner, g._northEastFull), Of(g._southEastCorner, g._southEastFull),
            Of(g._southWestCorner, g._southWestFull), Of(g._northWestCorner, g._northWestFull));
    }

    public void Dispose() => Scope.Dispose();
}
