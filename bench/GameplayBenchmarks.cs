using System.Diagnostics;
using System.Numerics;
using Inventory;
using Pravok.Content;
using Pravok.Content.Items;
using Pravok.Content.World;
using Pravok.Engine;
using Pravok.Engine.Physics;
using Pravok.Engine.Rendering;

namespace Pravok.Bench;

/// <summary>Gameplay figures measured on small scenes built in code.</summary>
internal static class GameplayBenchmarks
{
    private const int STEPS = 2000;

    public static readonly Benchmark PlayerPhysicsStep = new(
        "Player physics step, 50 items around", "µs", "0.00", () =>
        {
            var player = PlayerAmongItems(50);
            Component step = player;
            return () =>
            {
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < STEPS; i++) step.OnPhysicsStep();
                return watch.Elapsed.TotalMilliseconds * 1000.0 / STEPS;
            };
        });

    private const int WORLD_FRAMES = 500;
    private const int WORLD_ITEMS = 50;

    // The walk: a circle of radius 2 (6 units per second, 3 radians per second) in the middle of the dig site,
    // clear of the items and the spawners, so nothing is picked up once the run is warm.
    private static readonly Vector3 WalkCentre = new(30f, 0f, 0f);
    private const float WALK_RADIUS = 2f;
    private const float TURN_RATE = PlayerBuilder.MoveSpeed / WALK_RADIUS;

    public static readonly Benchmark WorldFrame = new(
        "Headless frame of the world (player walking, 50 items, spawners)", "µs/frame", "0.0", () =>
        {
            var walk = WalkingWorld();
            return () =>
            {
                var watch = Stopwatch.StartNew();
                walk(WORLD_FRAMES);
                return watch.Elapsed.TotalMicroseconds / WORLD_FRAMES;
            };
        });

    public static readonly Benchmark WorldFrameAllocations = new(
        "Allocated per steady-state world frame", "bytes", "0", () =>
        {
            var walk = WalkingWorld();
            return () =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                walk(WORLD_FRAMES);
                return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)WORLD_FRAMES;
            };
        });

    public static readonly Benchmark WorldDrawLists = new(
        "Draw lists of the world frame (every camera, headless)", "µs/frame", "0.0", () =>
        {
            var walk = WalkingWorld();
            var world = new RenderWorld();
            return () =>
            {
                var watch = new Stopwatch();
                for (int i = 0; i < WORLD_FRAMES; i++)
                {
                    walk(1);
                    watch.Start();
                    GatherDraws(world);
                    watch.Stop();
                }
                return watch.Elapsed.TotalMicroseconds / WORLD_FRAMES;
            };
        });

    public static readonly Benchmark WorldDrawListsAllocations = new(
        "Allocated per steady-state world frame's draw lists", "bytes", "0", () =>
        {
            var walk = WalkingWorld();
            var world = new RenderWorld();
            return () =>
            {
                long allocated = 0;
                for (int i = 0; i < WORLD_FRAMES; i++)
                {
                    walk(1);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    GatherDraws(world);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                return allocated / (double)WORLD_FRAMES;
            };
        });

    /// <summary>What the window's renderer gathers before it issues a draw call.</summary>
    private static void GatherDraws(RenderWorld world)
    {
        world.Collect();
        for (int c = 0; c < world.CameraCount; c++) world.CollectDraws(world.GetCamera(c));
    }

    /// <summary>
    /// The game booted into a fresh world, the village bought so both spawners run (quickly, so they are full
    /// before the measuring starts), the player walking a circle among 50 items lying in sight; returns the
    /// stepper, which drags as the HUD does before each frame.
    /// </summary>
    private static Action<int> WalkingWorld()
    {
        var host = BootWorld(tutorialDone: true);

        foreach (var chunk in LevelController._levelChunks!)
            if (chunk._pXPos == -GlobalDefines.CHUNK_SIZE && chunk._pZPos == 0) chunk.BuyFree();
        QuickenSpawners();

        var player = Player.GetInstance()!;
        var controller = player._characterController!;
        controller.Enabled = false;
        player.Transform.Position = WalkCentre + new Vector3(WALK_RADIUS, 0f, 0f);
        controller.Enabled = true;

        var random = new RandomSource(5);
        var kinds = ItemCatalogue.Kinds;
        for (int i = 0; i < WORLD_ITEMS; i++)
        {
            float angle = random.Range(0f, MathF.Tau), distance = random.Range(4.6f, 7f);
            var at = WalkCentre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            InventoryItemGameObject.CreateFromData(ItemCatalogue.Load(kinds[i % kinds.Count].Id), 1, at);
        }

        // Heading +z from east of the centre, turning left: a circle round the centre.
        float heading = MathF.PI * 0.5f;
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Player.UpdateMoveDirection(new Vector3(MathF.Cos(heading) * 5f, MathF.Sin(heading) * 5f, 0f));
                host.Step();
                heading += TURN_RATE * host.FrameDelta;
            }
        }

        Walk(1200); // the spawners fill, the first footsteps and highlights are behind us
        return Walk;
    }

    /// <summary>Every timed spawner drops within half a second, so they are full before anything is measured.</summary>
    internal static void QuickenSpawners()
    {
        foreach (var spawner in SceneManager.FindAll<TimedSpawnArea>(includeInactive: true))
        {
            spawner._delayMin = 0.2f;
            spawner._delayMax = 0.5f;
        }
    }

    /// <summary>The game booted into a fresh world at 60 frames a second, one frame past its load, with a seeded random source.</summary>
    /// <param name="tutorialDone">Past the tutorial, as a player who has played it: the plain world, its HUD whole.</param>
    internal static HeadlessHost BootWorld(bool tutorialDone = false)
    {
        // No time server: a fetch answered at some random frame would be measured with the frames.
        Environment.SetEnvironmentVariable(KelvorEngine.InternetTime.SERVER_URL_ENVIRONMENT_VARIABLE, "off");
        var host = new HeadlessHost(1f / 60f);
        PreferenceStore.DeleteAll();
        if (tutorialDone) KelvorEngine.SaveData.SaveDataFacade.SetBool("tutorialComplete", true);
        RandomSource.Shared.Seed(23);
        GameContent.Boot();
        if (!host.StepUntil(() => SceneManager.ActiveScene?.Name == WorldScene.Name && Player.GetInstance() != null, 120))
            throw new InvalidOperationException("The world did not load.");
        host.Step();
        return host;
    }

    /// <summary>A player on flat ground, a locked chunk's collider ahead, and items scattered beyond its reach but in sight.</summary>
    private static Player PlayerAmongItems(int count)
    {
        var host = new HeadlessHost();
        SceneManager.CreateScene("Bench");

        var ground = new SceneObject("Ground") { Layer = GameLayers.GROUND };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var chunk = new SceneObject("Chunk") { Layer = GameLayers.CHUNK };
        chunk.Transform.Position = new Vector3(0, 0, 8);
        var chunkBox = chunk.AddComponent<BoxCollider>();
        chunkBox.Size = new Vector3(15, 2, 1);
        chunkBox.IsTrigger = true;

        var kind = DataAsset.Create<InventoryItemData>();
        kind.id = "Shell";
        kind.stackMax = 5;
        var template = SceneObject.CreateTemplate("Shell");
        template.Layer = GameLayers.ITEM;
        template.AddComponent<SphereCollider>().Radius = 0.3f;
        var item = template.AddComponent<InventoryItemGameObject>();
        item._itemData = kind;
        item._itemDisplay = template;
        kind.worldSpace = item;

        var random = new RandomSource(11);
        for (int i = 0; i < count; i++)
        {
            float angle = random.Range(0f, MathF.Tau), distance = random.Range(2.5f, 7.5f);
            InventoryItemGameObject.CreateFromData(kind, 1, new Vector3(MathF.Cos(angle) * distance, 0.3f, MathF.Sin(angle) * distance));
        }

        var body = new SceneObject("Player");
        var controller = body.AddComponent<CharacterController>();
        controller.Center = new Vector3(0, 1, 0);
        var storage = body.AddComponent<InventoryStorage>();
        storage._storageSize = 8;
        var player = body.AddComponent<Player>();
        player._moveSpeed = 5f;
        player._characterController = controller;
        player._inventoryStorage = storage;
        host.StepDelta(0.02f);
        return player;
    }
}
