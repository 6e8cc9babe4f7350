using System.Numerics;
using Inventory;
using KelvorEngine.SaveData;
using Pravok.Engine;
using Pravok.Game.Tests.SaveData;

namespace Pravok.Game.Tests.Gameplay.Players;

/// <summary>Position and inventory through the save facade: every 5 s, on every inventory change, back at start.</summary>
public sealed class PlayerPersistenceTests : IDisposable
{
    private readonly GameplayScope _scope = new();
    private readonly PlayerWorld _world;

    public PlayerPersistenceTests() => _world = new PlayerWorld(_scope);

    public void Dispose() => _scope.Dispose();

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
        _world.StepSeconds(4.9f);
        Assert.False(SaveDataFacade.HasKey("playerX"));
        _world.StepSeconds(0.2f);

        // Written 5 s after the first frame, walking at 5 units a second.
        Assert.InRange(SavedPosition().X, 24.9f, 25.2f);
        Assert.True(player.Transform.Position.X > SavedPosition().X);
        Assert.Equal(-4f, SavedPosition().Z, 3);
        Assert.DoesNotContain(_scope.Backend.Memory.Keys, k => k.StartsWith("playerInventory", StringComparison.Ordinal));
        Assert.Empty(_scope.Backend.Saves);
    }

    [Fact]
    public void TheAutosaveRepeatsEveryFiveSecondsOfGameTime()
    {
        var player = _world.AddPlayer(Vector3.Zero);
        Player.UpdateMoveDirection(new Vector3(0, 5, 0));
        int Writes() => _scope.Backend.Journal.Count(j => j == "set playerZ");

        _world.StepSeconds(15.1f);
        Assert.Equal(3, Writes());

        Time.TimeScale = 0f;
        _world.StepSeconds(10f);
        Assert.Equal(3, Writes());
        Time.TimeScale = 1f;
        _world.StepSeconds(5f);
        Assert.Equal(4, Writes());
        Assert.Equal(player.Transform.Position.Z, SavedPosition().Z, 2);
    }

    [Fact]
    public void EveryInventoryEventRewritesPositionAndSlots()
    {
        var player = _world.AddPlayer(new Vector3(3, 0, 1));
        _world.Step(1);
        var storage = player._inventoryStorage!;

        storage.Modify(_world.Shell, 2);

        // Added, then updated: two saves.
        Assert.Equal(2, _scope.Backend.Journal.Count(j => j == "set playerX"));
        Assert.Equal("Shell", SaveDataFacade.GetString("playerInventory0", null));
        Assert.Equal(2, SaveDataFacade.GetInt("playerInventorystack0", 0));
        Assert.Equal(3f, SavedPosition().X, 3);

        storage.Move(0, 2);
        Assert.False(SaveDataFacade.HasKey("playerInventory0"));
        Assert.Equal("Shell", SaveDataFacade.GetString("playerInventory2", null));
    }

    [Fact]
    public void ARestartRestoresPositionAndInventoryAndTheCarriedModels()
    {
        var player = _world.AddPlayer(new Vector3(0, 0, -4), display: true);
        _world.Step(1);
        player.Transform.Position = new Vector3(-7.5f, 0, 12.25f);
        player._inventoryStorage!.Modify(_world.Bone, 4);
        player._inventoryStorage.Modify(_world.Shell, 1);

        _scope.SaveAndRestart();
        var layerSaw = new List<string>();
        Player.InventoryLayerInit = storage => layerSaw.Add(PlayerWorld.Slots(storage));
        var restarted = _world.AddPlayer(new Vector3(0, 0, -4), display: true);
        var journalBefore = _scope.Backend.Journal.Count;
        _world.Step(1);

        Assert.Equal(-7.5f, restarted.Transform.Position.X, 3);
        Assert.Equal(12.25f, restarted.Transform.Position.Z, 3);
        Assert.Equal("Bone4,Shell1,-,-", PlayerWorld.Slots(restarted._inventoryStorage!));
        // The layer is set up before the load, whose events then draw the slots; the load itself writes nothing.
        Assert.Equal(new[] { "-,-,-,-" }, layerSaw);
        var column = restarted.GetComponentInChildren<InventoryStackDisplay>()!;
        Assert.Equal(new[] { true, true, false, false }, column._display.Select(m => (bool)m));
        Assert.DoesNotContain(_scope.Backend.Journal.Skip(journalBefore), j => j.StartsWith("set player", StringComparison.Ordinal));
        Assert.Same(restarted, Player.GetInstance());
    }

    [Fact]
    public void WithNoSavedPositionNeitherPositionNorInventoryIsRestored()
    {
        SaveDataFacade.SetString("playerInventory0", "Shell");
        SaveDataFacade.SetInt("playerInventorystack0", 2);

        var player = _world.AddPlayer(new Vector3(1, 0, 2));
        _world.Step(1);

        Assert.Equal("-,-,-,-", PlayerWorld.Slots(player._inventoryStorage!));
        Assert.Equal(1f, player.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("sv-SE", "en-US")]
    [InlineData("de-DE", "fa-IR")]
    public void ThePositionComesBackFromTheRealStoreFileWhateverTheCultures(string writeCulture, string readCulture)
    {
        // The real preference store under the facade, not the scope's memory, in a folder of its own.
        using var folder = new TempFolder();
        AppFolders.SetDataDirectory(folder.Root);
        try
        {
            PreferenceStore.Reload();
            SaveDataScope.Reopen();
            SaveDataScope.SetCulture(writeCulture);
            var player = _world.AddPlayer(Vector3.Zero);
            _world.Step(1);
            // Off the ground: it falls, but keeps x and z.
            player.Transform.Position = new Vector3(-1234.5f, -0.25f, -0.125f);
            player._inventoryStorage!.Modify(_world.Bone, 3);
            SaveDataFacade.Save();
            Assert.True(File.Exists(PreferenceStore.FilePath));

            EngineObject.DestroyImmediate(player.SceneObject);
            PreferenceStore.Reload();
            SaveDataScope.Reopen();
            SaveDataScope.SetCulture(readCulture);
            var restarted = _world.AddPlayer(Vector3.Zero);
            _world.Step(1);

            Assert.Equal((-1234.5f, -0.125f), (restarted.Transform.Position.X, restarted.Transform.Position.Z));
            Assert.InRange(restarted.Transform.Position.Y, -0.25f - 0.2f, -0.25f);
            Assert.Equal("Bone3,-,-,-", PlayerWorld.Slots(restarted._inventoryStorage!));
        }
        finally
        {
            PreferenceStore.DeleteAll();
            AppFolders.SetDataDirectory(null);
            PreferenceStore.Reload();
        }
    }
}
