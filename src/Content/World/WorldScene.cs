using System.Numerics;
using Inventory;
using Dig;
using Pravok.Content.Debug;
using Pravok.Content.Dig;
using Pravok.Content.FirstRun;
using Pravok.Content.Items;
using Pravok.Content.MuseumHall;
using Pravok.Content.Quests;
using Pravok.Content.Village;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.World;

/// <summary>
/// The playable world: every chunk of <see cref="WorldLayout"/> under the level controller, the museum over the
/// hall's slots, the quest lines with their givers and the villager, the tutorial, the player at the start, the
/// cameras, the sun, the developer's cheats canvas (switched off), and a few shells lying about the start, off the
/// way to dig site A. The boot
/// scene loads it once start-up is done; the settings registry, the currency and the sound facade come with the boot scene and survive the load.
/// </summary>
public static class WorldScene
{
    public const string Name = "World";

    /// <summary>Physics step of the world, in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>
    /// Shells a new game finds on the ground before the spawner has dropped any: to the north-west, by the way to
    /// the village, and away from the way to dig site A, since the tutorial takes whatever is in hand for a find.
    /// </summary>
    public static readonly Vector3[] LooseShells =
    {
        new(-4.6f, 0f, 1.4f),
        new(-2.2f, 0f, 4.3f),
        new(-5.2f, 0f, 3.4f),
    };

    public static void Build(Scene scene)
    {
        Time.FixedDeltaTime = PhysicsStep;
        RenderSettings.AmbientLight = WorldPalette.Ambient;
        RenderSettings.FallbackClearColor = WorldPalette.Sky;

        // From above and in front, so the faces towards the camera are lit.
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = VectorMath.Euler(55f, 20f, 0f);
        sun.Color = WorldPalette.Sun;
        sun.Intensity = 0.85f;

        var player = PlayerBuilder.Build(WorldLayout.PlayerStart);
        CameraBuilder.Build(player.Transform);

        var level = new SceneObject("Level").AddComponent<LevelController>();
        var start = new SceneObject("Player Start");
        start.Transform.SetParent(level.Transform, false);
        start.Transform.Position = WorldLayout.PlayerStart;
        level._playerStart = start.Transform;

        var chunks = new Dictionary<(int, int), LevelChunk>();
        foreach (var plan in WorldLayout.Chunks) chunks[(plan.X, plan.Z)] = ChunkBuilder.Build(plan);
        FollowSiteMasters(chunks);
        QuestWorldBuilder.Build(chunks);
        var slots = MuseumHallBuilder.SlotsOf(chunks[MuseumLayout.HallCell].GetUnlockGameObject()!);
        MuseumBuilder.Build(slots, VillageBuilder.Ground);
        var siteA = chunks[DigSiteLayout.Sites[0].First].GetUnlockGameObject()!.GetComponentInChildren<DigSite>(true)!;
        TutorialBuilder.Build(siteA, slots[0], chunks[MuseumLayout.HallCell]);
        CheatsCanvas.Build();

        // Only a new game finds them: a saved game has its player's position, and its shells are in the inventory
        // or were left for the spawner's own.
        if (KelvorEngine.SaveData.SaveDataFacade.HasKey("playerX")) return;
        var shell = ItemCatalogue.Load(ItemCatalogue.Shell);
        for (int i = 0; i < LooseShells.Length; i++)
        {
            var item = InventoryItemGameObject.CreateFromData(shell, 1, LooseShells[i]);
            if (item != null) item.Transform.Rotation = VectorMath.Euler(0f, i * 70f + 20f, 0f);
        }
    }

    /// <summary>A locked dig site opens whole: the other chunks of its areas follow the one it lives in.</summary>
    private static void FollowSiteMasters(Dictionary<(int, int), LevelChunk> chunks)
    {
        foreach (var site in DigSiteLayout.Sites)
        {
            var master = chunks[site.First];
            if (master._costGold <= 0) continue;
            for (int i = 1; i < site.Cells.Length; i++) chunks[site.Cells[i]]._masterLevelChunk = master;
        }
    }
}
