/*
 * Checks when a player's position and slots reach the save store and what the next start makes of
 * them. Tests either play until something is written or set the keys by hand, then add a player
 * and step one frame, because the load has taken place by the end of that frame. The scope's
 * backend keeps a journal of writes, which lets a test count saves or prove there were none.
 * SaveAndRestart carries the stored values over to a new start, while the culture test swaps the
 * memory backend for the real preference file.
 */
using System.Numerics;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Game.Tests.Gameplay.Chunks;
using Pravok.Game.Tests.SaveData;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Gameplay.Players;

/// <summary>Position and inventory through the save facade: every 5 s, on every inventory change, back at start.</summary>
public sealed class PlayerPersistenceTests : IDisposable
{
    private readonly GameplayScope _scope = new();
    private readonly PlayerWorld _world;

    public PlayerPersistenceTests() => _world = new PlayerWorld(_scope);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A missing key reads as NaN, which equals no expected coordinate and lies in no range, so a
    /// position that was not saved fails the assertion instead of passing as 0.
    /// </summary>
    private static Vector3 SavedPosition() => new(
        SaveDataFacade.GetFloat("playerX", float.NaN), SaveDataFacade.GetFloat("playerY", float.NaN), SaveDataFacade.GetFloat("playerZ", float.NaN));

    [Fact]
    public void AFirstStartKeepsTheScenePositionAndWritesNothingUntilTheAutosave()
    {
        var player = _world.AddPlayer(new Vector3(0, 0, -4));
        _world.Step(1);
        Assert.Equal((0f, -4f), (player.Transform.Position.X, player.Transform.Position.Z));
        Assert.Equal("-,-,-,-", PlayerWorld.Slots(player._inventoryStorage!));

        Player.UpdateMoveDirection(new Vector3(5, 0, 0));
        // Stops 0.1 s short of the autosave, and the 0.2 s below then crosses it, so the pair pins
        // the first write to about 5 s.
        _world.StepSeconds(4.9f);
        Assert.False(SaveDataFacade.HasKey("playerX"));
        _world.StepSeconds(0.2f);

        // Written 5 s after the first frame, walking at 5 units a second.
        Assert.InRange(SavedPosition().X, 24.9f, 25.2f);
        // The walk went on after the write, so the stored value is a snapshot that lags behind the
        // player.
        Assert.True(player.Transform.Position.X > SavedPosition().X);
        Assert.Equal(-4f, SavedPosition().Z, 3);
        // The autosave covers the position alone; slots are written on inventory events.
        Assert.DoesNotContain(_scope.Backend.Memory.Keys, k => k.StartsWith("playerInventory", StringComparison.Ordinal));
        // The values are set without the backend being asked for a save.
        Assert.Empty(_scope.Backend.Saves);
    }

    [Fact]
    public void TheAutosaveRepeatsEveryFiveSecondsOfGameTime()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        Player.UpdateMoveDirection(new Vector3(0, 5, 0));
        // A position save sets playerZ once, so counting that key counts the saves.
        int Writes() => _scope.Backend.Journal.Count(j => j == "set playerZ");

        // Three periods of 5 s fit, and the extra 0.1 s leaves room for the first frame and for
        // rounding.
        _world.StepSeconds(15.1f);
        Assert.Equal(3, Writes());

        // At time scale 0 these 500 frames add no game time, so the count must stand still; one
        // more period after the scale returns brings the fourth write.
        Time.TimeScale = 0f;
        _world.StepSeconds(10f);
        Assert.Equal(3, Writes());
        Time.TimeScale = 1f;
        _world.StepSeconds(5f);
        Assert.Equal(4, Writes());
        // The player walks 0.1 units a frame, so agreement to two decimals needs the fourth write
        // to have caught its latest position. Changing the step counts above can break this.
        Assert.Equal(player.Transform.Position.Z, SavedPosition().Z, 2);
    }

    [Fact]
    public void EveryInventoryEventRewritesPositionAndSlots()
    {
        var player = _world.AddPlayer(new Vector3(3, 0, 1));
        _world.Step(1);
        var storage = player._inventoryStorage!;

        // One frame has passed, far too little for the autosave, so the writes counted below come
        // from the inventory events.
        storage.Modify(_world.Shell, 2);

        // Added, then updated: two saves.
        Assert.Equal(2, _scope.Backend.Journal.Count(j => j == "set playerX"));
        Assert.Equal("Shell", SaveDataFacade.GetString("playerInventory0", null));
        Assert.Equal(2, SaveDataFacade.GetInt("playerInventorystack0", 0));
        Assert.Equal(3f, SavedPosition().X, 3);

        storage.Move(0, 2);
        // The emptied slot loses its key; if it stayed, the next load would find the Shell in slot
        // 0 as well as in slot 2.
        Assert.False(SaveDataFacade.HasKey("playerInventory0"));
        Assert.Equal("Shell", SaveDataFacade.GetString("playerInventory2", null));
    }

    [Fact]
    public void ARestartRestoresPositionAndInventoryAndTheCarriedModels()
    {
        var player = _world.AddPlayer(new Vector3(0, 0, -4), display: true);
        _world.Step(1);
        // Moved before the inventory changes, since their events write the position along with the
        // slots.
        player.Transform.Position = new Vector3(-7.5f, 0, 12.25f);
        player._inventoryStorage!.Modify(_world.Bone, 4);
        player._inventoryStorage.Modify(_world.Shell, 1);

        _scope.SaveAndRestart();
        // Records the slots as they are when the hook runs. A single entry of empty slots proves
        // that it ran once and before the load.
        var layerSaw = new List<string>();
        Player.InventoryLayerInit = storage => layerSaw.Add(PlayerWorld.Slots(storage));
        var restarted = _world.AddPlayer(new Vector3(0, 0, -4), display: true);
        // Taken after the player is added and before its first frame, so the journal check below
        // looks at the load alone.
        var journalBefore = _scope.Backend.Journal.Count;
        _world.Step(1);

        Assert.Equal(-7.5f, restarted.Transform.Position.X, 3);
        Assert.Equal(12.25f, restarted.Transform.Position.Z, 3);
        Assert.Equal("Bone4,Shell1,-,-", PlayerWorld.Slots(restarted._inventoryStorage!));
        // The layer is set up before the load, whose events then draw the slots; the load itself writes nothing.
        Assert.Equal(new[] { "-,-,-,-" }, layerSaw);
        var column = restarted.GetComponentInChildren<InventoryStackDisplay>()!;
        // The cast asks whether a model exists: the two filled slots have one and the two empty
        // slots have none.
        Assert.Equal(new[] { true, true, false, false }, column._display.Select(m => (bool)m));
        Assert.DoesNotContain(_scope.Backend.Journal.Skip(journalBefore), j => j.StartsWith("set player", StringComparison.Ordinal));
        Assert.Same(restarted, Player.GetInstance());
    }

    [Fact]
    public void WithNoSavedPositionNeitherPositionNorInventoryIsRestored()
    {
        // Slots are stored but no playerX, and that absence alone makes the player skip the
        // inventory too.
        SaveDataFacade.SetString("playerInventory0", "Shell");
        SaveDataFacade.SetInt("playerInventorystack0", 2);

        var player = _world.AddPlayer(new Vector3(1, 0, 2));
        _world.Step(1);

        Assert.Equal("-,-,-,-", PlayerWorld.Slots(player._inventoryStorage!));
        Assert.Equal(1f, player.Transform.Position.X, 3);
    }

    /// <summary>
    /// Chunks at cells (0,0) and (1,0), the level's start point at (2, 0, -4) and the player placed elsewhere, all
    /// built before the first frame as the world scene builds them. The world then reaches one chunk past the
    /// chunks' edges: x from -22.5 to 37.5, z from -22.5 to 22.5, and 50 up or down.
    /// </summary>
    private Player RestartInLevel(Vector3 saved)
    {
        SaveDataFacade.SetFloat("playerX", saved.X);
        SaveDataFacade.SetFloat("playerY", saved.Y);
        SaveDataFacade.SetFloat("playerZ", saved.Z);
        SaveDataFacade.SetString("playerInventory0", "Bone");
        SaveDataFacade.SetInt("playerInventorystack0", 2);
        _scope.SaveAndRestart();

        ChunkWorld.AddChunk(0, 0, 0);
        ChunkWorld.AddChunk(1, 0, 10);
        // Neither the saved position nor the start point, so the place where the player ends up
        // tells which of the three was used.
        var player = _world.AddPlayer(new Vector3(6, 0, 6));
        var level = new SceneObject("Level").AddComponent<LevelController>();
        var start = new SceneObject("Player Start");
        start.Transform.SetParent(level.Transform, false);
        start.Transform.Position = new Vector3(2, 0, -4);
        // Wired before the first frame, in which the player looks for its start point.
        level._playerStart = start.Transform;
        _world.Step(1);
        return player;
    }

    /// <summary>
    /// Covers NaN and infinities, finite values near the float limit, and values just past the
    /// bounds: 38 against 37.5, -23 against -22.5, 23 against 22.5 and 60 against 50. One bad axis
    /// is enough to reject the position.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f, "<NaN, 0, 0>")]
    [InlineData(0f, float.NaN, 0f, "<0, NaN, 0>")]
    [InlineData(0f, 0f, float.PositiveInfinity, "<0, 0, Infinity>")]
    [InlineData(float.NegativeInfinity, 0f, 0f, "<-Infinity, 0, 0>")]
    [InlineData(3e38f, 0f, 0f, "<3E+38, 0, 0>")]
    [InlineData(0f, 3e38f, 0f, "<0, 3E+38, 0>")]
    [InlineData(0f, -3e38f, 0f, "<0, -3E+38, 0>")]
    [InlineData(0f, 0f, -3e38f, "<0, 0, -3E+38>")]
    [InlineData(0f, 60f, 0f, "<0, 60, 0>")]
    [InlineData(0f, -60f, 0f, "<0, -60, 0>")]
    [InlineData(38f, 0f, 0f, "<38, 0, 0>")]
    [InlineData(-23f, 0f, 0f, "<-23, 0, 0>")]
    [InlineData(0f, 0f, 23f, "<0, 0, 23>")]
    public void AnImpossibleSavedPositionStartsThePlayerAtTheStartPointWithAWarningAndIsWrittenBackCorrected(float x, float y, float z, string savedText)
    {
        var player = RestartInLevel(new Vector3(x, y, z));

        Assert.Equal((2f, -4f), (player.Transform.Position.X, player.Transform.Position.Z));
        Assert.Equal(new[] { "[Player] Load: the saved position \"playerX\", \"playerY\", \"playerZ\" " + savedText
            + " is outside the world; the player starts at the start point <2, 0, -4>" }, _scope.Warnings);
        // The inventory still loads.
        Assert.Equal("Bone2,-,-,-", PlayerWorld.Slots(player._inventoryStorage!));

        // Read back after another restart, so the bad value must have been replaced in the store;
        // left there, it would be rejected again at each start.
        _scope.SaveAndRestart();
        Assert.Equal(new Vector3(2, 0, -4), SavedPosition());
    }

    /// <summary>
    /// The counterpart just inside the bounds: 37 against 37.5 and -22 against -22.5.
    /// </summary>
    [Theory]
    [InlineData(37f, 0f, -22f)]
    [InlineData(-22f, 0f, 22f)]
    [InlineData(10f, 0.5f, 3f)]
    public void ASavedPositionWithinAChunkOfTheGridLoadsAsBeforeAndQuietly(float x, float y, float z)
    {
        var player = RestartInLevel(new Vector3(x, y, z));

        // The height is left out because a player loaded at 0.5 starts to fall in the same frame.
        Assert.Equal((x, z), (player.Transform.Position.X, player.Transform.Position.Z));
        Assert.Empty(_scope.Warnings);
        // The store after the restart has seen no write of the position.
        Assert.DoesNotContain(_scope.Backend.Journal, j => j.StartsWith("set player", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutALevelTheScenePositionIsTheStartPointAndOnlyAFarLimitBoundsTheWorld()
    {
        SaveDataFacade.SetFloat("playerX", 3e38f);
        SaveDataFacade.SetFloat("playerY", 0f);
        SaveDataFacade.SetFloat("playerZ", 99000f);
        _scope.SaveAndRestart();

        var player = _world.AddPlayer(new Vector3(1, 0, 2));
        _world.Step(1);

        // No axis is taken over from a rejected position; x and z are both those of the scene.
        Assert.Equal((1f, 2f), (player.Transform.Position.X, player.Transform.Position.Z));
        Assert.Equal(new[] { "[Player] Load: the saved position \"playerX\", \"playerY\", \"playerZ\" <3E+38, 0, 99000> is outside the world; the player starts at the start point <1, 0, 2>" },
            _scope.Warnings);
    }

    /// <summary>
    /// Swedish and German write a decimal comma, so a number formatted or parsed by the current
    /// culture would not survive the change between writing and reading.
    /// </summary>
    [Theory]
    [InlineData("sv-SE", "en-US")]
    [InlineData("de-DE", "fa-IR")]
    public void ThePositionComesBackFromTheRealStoreFileWhateverTheCultures(string writeCulture, string readCulture)
    {
        // The real preference store under the facade, not the scope's memory, in a folder of its own.
        using var folder = new TempFolder();
        // The folder is chosen before the reload, so the store opens its file there and not in the
        // default place.
        AppFolders.SetDataDirectory(folder.Root);
        try
        {
            PreferenceStore.Reload();
            SaveDataScope.Reopen();
            SaveDataScope.SetCulture(writeCulture);
            var player = _world.AddPlayer(Vector3.Zero);
            // The first frame, with its load, has to pass before the position is set by hand.
            _world.Step(1);
            // Off the ground: it falls, but keeps x and z.
            player.Transform.Position = new Vector3(-1234.5f, -0.25f, -0.125f);
            // The inventory event writes the position at once, before a frame can let the player
            // fall.
            player._inventoryStorage!.Modify(_world.Bone, 3);
            SaveDataFacade.Save();
            Assert.True(File.Exists(PreferenceStore.FilePath));

            // The first player must be gone before the store is reopened, so that the second one
            // alone reads and writes it.
            EngineObject.DestroyImmediate(player.SceneObject);
            PreferenceStore.Reload();
            SaveDataScope.Reopen();
            SaveDataScope.SetCulture(readCulture);
            var restarted = _world.AddPlayer(Vector3.Zero);
            _world.Step(1);

            Assert.Equal((-1234.5f, -0.125f), (restarted.Transform.Position.X, restarted.Transform.Position.Z));
            // One frame of falling takes g * 0.02 off the height, so the 0.2 allows for a gravity
            // of up to 10.
            Assert.InRange(restarted.Transform.Position.Y, -0.25f - 0.2f, -0.25f);
            Assert.Equal("Bone3,-,-,-", PlayerWorld.Slots(restarted._inventoryStorage!));
        }
        finally
        {
            // Deletes while the temporary folder is still set; after the reset the same call would
            // reach the default folder. The last reload leaves later tests with the default store,
            // and the folder itself is removed after this block.
            PreferenceStore.DeleteAll();
            AppFolders.SetDataDirectory(null);
            PreferenceStore.Reload();
        }
    }
}
