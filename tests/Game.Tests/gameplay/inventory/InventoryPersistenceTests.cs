/*
 * Checks how an inventory is written to the save data and read back. A filled slot is stored under
 * two keys, prefix plus index for the kind's id and prefix plus "stack" plus index for the count,
 * and an empty slot has neither. Most tests save, restart through the scope and load into a fresh
 * storage, then compare the slots, the events and the warnings. Loading announces each slot as
 * removed first and then, if it gets a stack, as moved from -1.
 */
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

        // The restart comes before the new storage is made, so what Load finds has to come from
        // the saved data and not from the old component.
        _scope.SaveAndRestart();
        inv.Events.Clear();
        inv.NewStorage(4).Load(KEY);

        Assert.Equal("S3,-,B5,S1", inv.Slots);
        Assert.Equal("removed 0|moved -1>0|removed 1|removed 2|moved -1>2|removed 3|moved -1>3", inv.EventText);
        // One message per filled slot in slot order: Shell appears twice, so the definition is
        // looked up for each slot and not once per kind.
        Assert.Equal(new[] { "opening...Shell", "opening...Bone", "opening...Shell" }, _scope.InfoMessages.Where(m => m.StartsWith("opening...", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASaveUnderAnotherPrefixWritesThatPrefixsKeys()
    {
        var inv = new InventoryFixture(2);
        inv.Fill("S2,-");
        inv.Storage.Save(KEY);
        // The player's keys still describe "S2,-" from here on. The save under "chest" must not
        // make the storage believe they are up to date, or the last save would leave Shell in slot
        // 0 and miss Bone in slot 1.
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
        // Each slot now differs from the save, so Load has to clear slots 0 and 2 as well as
        // overwrite slot 1.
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
        // Looks in the backend itself, so leftovers under an index or name not asked for above
        // would show up too.
        Assert.DoesNotContain(_scope.Backend.Memory.Keys, k => k.StartsWith(KEY, StringComparison.Ordinal));
    }

    [Fact]
    public void NothingStoredLeavesEverySlotEmptyAndAnnouncedAsRemoved()
    {
        var inv = new InventoryFixture(3);

        inv.Storage.Load(KEY);

        // Empty slots are announced as well, so a listener can reset its view of each slot without
        // knowing what was there.
        Assert.Equal(("-,-,-", "removed 0|removed 1|removed 2"), (inv.Slots, inv.EventText));
    }

    [Fact]
    public void AnIdWithoutADefinitionLeavesItsSlotEmptyWithAWarning()
    {
        var inv = new InventoryFixture(3);
        inv.Fill("S2,B1,S1");
        inv.Storage.Save(KEY);
        // Only the id is replaced; the count of 1 stays under its own key and turns up in the
        // warning.
        SaveDataFacade.SetString("playerInventory1", "Fossil");
        _scope.SaveAndRestart();
        inv.Events.Clear();

        inv.NewStorage(3).Load(KEY);

        Assert.Equal("S2,-,S1", inv.Slots);
        Assert.Equal("removed 0|moved -1>0|removed 1|removed 2|moved -1>2", inv.EventText);
        Assert.Contains("[InventoryStorage] Load: no item definition \"InventoryItemData/Fossil\" for slot 1 (count 1), the slot stays empty", _scope.Warnings);
        // A count left behind in a slot without a kind would be added up here.
        Assert.Equal(0, inv.Storage.GetItemCount(null));
        // The store keeps the unknown stack until the player's next save.
        Assert.Equal("Fossil", SaveDataFacade.GetString("playerInventory1", null));
    }

    // Slot 1 holds Bone (at most 5 a slot) with the stored count, or no count at all; slot 0 a valid Shell stack.
    [Theory]
    [InlineData(0, false, "S2,-", "a count of 0 of \"Bone\", the slot stays empty")]
    [InlineData(-3, false, "S2,-", "a count of -3 of \"Bone\", the slot stays empty")]
    [InlineData(int.MinValue, false, "S2,-", "a count of -2147483648 of \"Bone\", the slot stays empty")]
    [InlineData(null, false, "S2,-", "a count of 0 of \"Bone\", the slot stays empty")]
    [InlineData(6, false, "S2,B5", "a count of 6 of \"Bone\", more than its limit; 5 are kept")]
    [InlineData(int.MaxValue, false, "S2,B5", "a count of 2147483647 of \"Bone\", more than its limit; 5 are kept")]
    [InlineData(-3, true, "S2,-", "a count of -3 of \"Bone\", the slot stays empty")]
    [InlineData(5, false, "S2,B5", null)]
    [InlineData(1, false, "S2,B1", null)]
    [InlineData(60, true, "S2,B60", null)]
    public void ImpossibleCountsAreCutToTheKindsLimitOrEmptyTheSlotAndTheCorrectionIsWhatIsStored(int? count, bool ignoreStackMax,
        string slots, string? refused)
    {
        var inv = new InventoryFixture(2);
        inv.Fill("S2,-");
        inv.Storage.Save(KEY);
        SaveDataFacade.SetString("playerInventory1", "Bone");
        // A null count leaves the key out, which Load reads as 0 and reports as such.
        if (count is { } stored) SaveDataFacade.SetInt("playerInventorystack1", stored);
        _scope.SaveAndRestart();
        inv.Events.Clear();

        // Load both cuts and refuses: 6 Bone become 5, and -3 empties the slot. Without limits 60
        // is kept, but -3 is refused all the same.
        inv.NewStorage(2, ignoreStackMax).Load(KEY);

        Assert.Equal(slots, inv.Slots);
        // The expected text ends in "-" exactly when slot 1 stays empty.
        bool kept = !slots.EndsWith('-');
        Assert.Equal(kept ? "removed 0|moved -1>0|removed 1|moved -1>1" : "removed 0|moved -1>0|removed 1", inv.EventText);
        var expected = refused is null ? Array.Empty<string>() : new[] { "[InventoryStorage] Load: \"playerInventorystack1\" holds " + refused };
        Assert.Equal(expected, _scope.Warnings);

        // What the next start reads is the corrected slot, and it reads it quietly.
        _scope.SaveAndRestart();
        // Save has not been called since the bad count was put in, so Load itself must have
        // written the correction or deleted both keys.
        Assert.Equal(kept, SaveDataFacade.HasKey("playerInventory1"));
        Assert.Equal(kept, SaveDataFacade.HasKey("playerInventorystack1"));
        inv.NewStorage(2, ignoreStackMax).Load(KEY);
        Assert.Equal(slots, inv.Slots);
        // The warning list carries on over the restart, so an unchanged list means the second Load
        // added nothing.
        Assert.Equal(expected, _scope.Warnings);
    }
}
