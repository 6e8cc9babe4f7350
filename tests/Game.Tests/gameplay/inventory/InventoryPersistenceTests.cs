using KelvorEngine.SaveData;

namespace Pravok.Game.Tests.Gameplay.Inventory;

public sealed class InventoryPersistenceTests : IDisposable
{
    private const string KEY = "playerInventory";

    private readonly GameplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void SavedSlotsComeBackAfterARestartAnnouncedAsMovesFromNowhere()
    {
        var inv = new InventoryFixture(4);
        inv.Fill("S3,-,B5,S1");
        inv.Storage.Save(KEY);
        Assert.Equal("Shell", SaveDataFacade.GetString("playerInventory0", null));
        Assert.Equal(5, SaveDataFacade.GetInt("playerInventorystack2", 0));
        Assert.False(SaveDataFacade.HasKey("playerInventory1"));
        Assert.False(SaveDataFacade.HasKey("playerInventorystack1"));

        _scope.SaveAndRestart();
        inv.Events.Clear();
        inv.NewStorage(4).Load(KEY);

        Assert.Equal("S3,-,B5,S1", inv.Slots);
        Assert.Equal("removed 0|moved -1>0|removed 1|removed 2|moved -1>2|removed 3|moved -1>3", inv.EventText);
        Assert.Equal(new[] { "opening...Shell", "opening...Bone", "opening...Shell" }, _scope.InfoMessages.Where(m => m.StartsWith("opening...", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASaveUnderAnotherPrefixWritesThatPrefixsKeys()
    {
        var inv = new InventoryFixture(2);
        inv.Fill("S2,-");
        inv.Storage.Save(KEY);
        inv.Fill("-,B4");

        inv.Storage.Save("chest");
        inv.Storage.Save(KEY);

        Assert.Equal(4, SaveDataFacade.GetInt("cheststack1", 0));
        Assert.Equal("Bone", SaveDataFacade.GetString("chest1", null));
        Assert.False(SaveDataFacade.HasKey("chest0"));
        Assert.Equal("Bone", SaveDataFacade.GetString("playerInventory1", null));
        Assert.False(SaveDataFacade.HasKey("playerInventory0"));
    }

    [Fact]
    public void LoadReplacesWhatTheSlotsHeld()
    {
        var inv = new InventoryFixture(3);
        inv.Fill("-,B2,-");
        inv.Storage.Save(KEY);
        inv.Fill("S1,S1,B1");

        inv.Storage.Load(KEY);

        Assert.Equal("-,B2,-", inv.Slots);
    }

    [Fact]
    public void AnEmptiedSlotLosesItsKeysAtTheNextSave()
    {
        var inv = new InventoryFixture(2);
        inv.Storage.Modify(inv.Shell, 2);
        inv.Storage.Save(KEY);

        inv.Storage.Modify(inv.Shell, -2);
        inv.Storage.Save(KEY);
        _scope.SaveAndRestart();

        Assert.False(SaveDataFacade.HasKey("playerInventory0"));
        Assert.False(SaveDataFacade.HasKey("playerInventorystack0"));
        Assert.DoesNotContain(_scope.Backend.Memory.Keys, k => k.StartsWith(KEY, StringComparison.Ordinal));
    }

    [Fact]
    public void NothingStoredLeavesEverySlotEmptyAndAnnouncedAsRemoved()
    {
        var inv = new InventoryFixture(3);

        inv.Storage.Load(KEY);

        Assert.Equal(("-,-,-", "removed 0|removed 1|removed 2"), (inv.Slots, inv.EventText));
    }

    [Fact]
    public void AnIdWithoutADefinitionLeavesItsSlotEmptyWithAWarning()
    {
        var inv = new InventoryFixture(3);
        inv.Fill("S2,B1,S1");
        inv.Storage.Save(KEY);
        SaveDataFacade.SetString("playerInventory1", "Fossil");
        _scope.SaveAndRestart();
        inv.Events.Clear();

        inv.NewStorage(3).Load(KEY);

        Assert.Equal("S2,-,S1", inv.Slots);
        Assert.Equal("removed 0|moved -1>0|removed 1|removed 2|moved -1>2", inv.EventText);
        Assert.Contains("[InventoryStorage] Load: no item definition \"InventoryItemData/Fossil\" for slot 1 (count 1), the slot stays empty", _scope.Warnings);
        Assert.Equal(0, inv.Storage.GetItemCount(null));
        // The store keeps the unknown stack until the player's next save.
        Assert.Equal("Fossil", SaveDataFacade.GetString("playerInventory1", null));
    }

    [Fact]
    public void AMissingCountLoadsAsZero()
    {
        var inv = new InventoryFixture(1);
        SaveDataFacade.SetString("playerInventory0", "Bone");

        inv.Storage.Load(KEY);

        Assert.Equal(("B0", "removed 0|moved -1>0"), (inv.Slots, inv.EventText));
    }
}
