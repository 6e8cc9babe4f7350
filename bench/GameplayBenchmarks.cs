using System.Diagnostics;
using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.Physics;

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

    /// <summary>A player on flat ground, a locked chunk's collider ahead, and items scattered beyond its reach but in sight.</summary>
    private static Player PlayerAmongItems(int count)
    {
        var host = new HeadlessHost();
        SceneManager.CreateScene("Bench");

        var ground = new SceneObject("Ground") { Layer = 9 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var chunk = new SceneObject("Chunk") { Layer = 8 };
        chunk.Transform.Position = new Vector3(0, 0, 8);
        var chunkBox = chunk.AddComponent<BoxCollider>();
        chunkBox.Size = new Vector3(15, 2, 1);
        chunkBox.IsTrigger = true;

        var kind = DataAsset.Create<InventoryItemData>();
        kind.id = "Shell";
        kind.stackMax = 5;
        var template = SceneObject.CreateTemplate("Shell");
        template.Layer = 11;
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
