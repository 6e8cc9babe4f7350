/*
 * Checks the slot rules of the inventory storage: stacking, taking, moving, removing and reading
 * past the end. Most tests fill the slots directly from a short text, which raises no events, make
 * one call, and compare its result, the slots and the ordered events with what is expected. That
 * way an event that is missing, extra or out of order fails a test just as a wrong count does.
 */
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Inventory;

public sealed class InventoryStorageTests : IDisposable
{
    private readonly GameplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The result is the part of the request that could not be met, with its sign. Adding 4 Shell
    /// to "S2,B1,S3" fits one and returns 3; taking 5 from "S2,S1,B1" finds three and returns -2. A
    /// slot that hits zero exactly reports "updated 0:0", while one that falls short of what is
    /// still to be taken reports "removed".
    /// </summary>
    [Theory]
    // Additions: matching stacks first up to their limit, then the lowest empty slots.
    [InlineData("S2,-,-", 'S', 4, "S3,S3,-", 0, "updated 0:3|added 1|updated 1:3")]
    [InlineData("-,S1,-", 'S', 1, "-,S2,-", 0, "updated 1:2")]
    [InlineData("-,-,-", 'S', 7, "S3,S3,S1", 0, "added 0|updated 0:3|added 1|updated 1:3|added 2|updated 2:1")]
    [InlineData("S2,B1,S3", 'S', 4, "S3,B1,S3", 3, "updated 0:3")]
    [InlineData("S3,-,-", 'S', 1, "S3,S1,-", 0, "added 1|updated 1:1")]
    [InlineData("S3,B5,S3", 'S', 2, "S3,B5,S3", 2, "")]
    [InlineData("B4,-,-", 'B', 1, "B5,-,-", 0, "updated 0:5")]
    [InlineData("S2,-,-", 'S', 0, "S2,-,-", 0, "")]
    // Removals: matching slots in slot order; a slot that would go below 0 is emptied and the rest taken further on.
    [InlineData("S2,B1,S3", 'S', -3, "-,B1,S2", 0, "removed 0|updated 2:2")]
    [InlineData("S2,-,-", 'S', -2, "-,-,-", 0, "updated 0:0")]
    [InlineData("S2,S1,B1", 'S', -5, "-,-,B1", -2, "removed 0|removed 1")]
    [InlineData("B1,-,-", 'S', -1, "B1,-,-", -1, "")]
    public void ModifyStacksAndTakesInSlotOrder(string before, char kind, int stack, string after, int result, string events)
    {
        var inv = new InventoryFixture(3);
        inv.Fill(before);

        int rest = inv.Storage.Modify(inv.KindOf(kind), stack);

        Assert.Equal((after, result, events), (inv.Slots, rest, inv.EventText));
    }

    [Fact]
    public void WithoutLimitsOneSlotTakesEverything()
    {
        var inv = new InventoryFixture(2, ignoreStackMax: true);
        inv.Fill("S3,-");

        // 3 and 10 make 13 in slot 0, far above Shell's limit of 3, and the empty slot is not
        // touched.
        Assert.Equal(0, inv.Storage.Modify(inv.Shell, 10));
        Assert.Equal(("S13,-", "updated 0:13"), (inv.Slots, inv.EventText));
    }

    [Fact]
    public void AnEmptiedSlotTakesAnotherKindAndCountsAddUp()
    {
        var inv = new InventoryFixture(3);
        inv.Storage.Modify(inv.Shell, 2);
        inv.Storage.Modify(inv.Shell, -2);
        inv.Storage.Modify(inv.Bone, 3);
        inv.Storage.Modify(inv.Shell, 4);

        // Bone gets slot 0 because taking both Shell freed it. The 4 Shell then split into 3 and
        // 1, and the count below has to add up both slots.
        Assert.Equal("B3,S3,S1", inv.Slots);
        Assert.Equal(4, inv.Storage.GetItemCount(inv.Shell));
        Assert.Equal(3, inv.Storage.GetItemCount(inv.Bone));
    }

    [Fact]
    public void ANullKindIsRefusedWithAnError()
    {
        var inv = new InventoryFixture(2);
        inv.Fill("S1,-");

        // The whole amount comes back as not placed, so the caller loses nothing.
        Assert.Equal(2, inv.Storage.Modify(null, 2));

        Assert.Equal(("S1,-", ""), (inv.Slots, inv.EventText));
        Assert.Contains("[InventoryStorage] Modify: no item kind given", _scope.Errors);
    }

    /// <summary>
    /// A successful move announces both slots as removed before the move itself, even though the
    /// target was empty. A taken target, an empty source, the same slot twice and the index 3, one
    /// past the end, are refused without an event.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, "-,S2,B1", "removed 0|removed 1|moved 0>1")]
    [InlineData(2, 1, true, "S2,B1,-", "removed 2|removed 1|moved 2>1")]
    [InlineData(0, 2, false, "S2,-,B1", "")]
    [InlineData(1, 0, false, "S2,-,B1", "")]
    [InlineData(0, 0, false, "S2,-,B1", "")]
    [InlineData(0, 3, false, "S2,-,B1", "")]
    [InlineData(3, 1, false, "S2,-,B1", "")]
    public void MoveTakesAWholeStackOnlyIntoAnEmptySlot(int from, int to, bool moved, string after, string events)
    {
        var inv = new InventoryFixture(3);
        inv.Fill("S2,-,B1");

        Assert.Equal(moved, inv.Storage.Move(from, to));

        Assert.Equal((after, events), (inv.Slots, inv.EventText));
    }

    [Fact]
    public void RemoveAtEmptiesASlotAndAnnouncesEvenAnEmptyOne()
    {
        var inv = new InventoryFixture(3);
        inv.Fill("S2,-,B1");

        var taken = inv.Storage.RemoveAt(2);
        // An empty slot returns an empty stack but still raises its event, unlike an index outside
        // the storage.
        var nothing = inv.Storage.RemoveAt(1);

        Assert.Equal((inv.Bone, 1), (taken.itemData, taken.stack));
        Assert.Equal((null, 0), (nothing.itemData, nothing.stack));
        Assert.Equal(("S2,-,-", "removed 2|removed 1"), (inv.Slots, inv.EventText));
    }

    [Fact]
    public void AnIndexAtTheSizeReadsEmptyAndAnnouncesNothing()
    {
        var inv = new InventoryFixture(3);
        inv.Fill("S2,S3,B1");

        // With three slots the last index is 2, so 3 is the first one outside; it has to read as
        // empty and not throw.
        var peeked = inv.Storage.Peek(3);
        var removed = inv.Storage.RemoveAt(3);

        Assert.Equal((null, 0), (peeked.itemData, peeked.stack));
        Assert.Equal((null, 0), (removed.itemData, removed.stack));
        Assert.Equal(("S2,S3,B1", ""), (inv.Slots, inv.EventText));
    }

    [Fact]
    public void SlotsExistFromTheFirstUseAndPeekIsACopy()
    {
        var storage = new SceneObject("Chest").AddComponent<global::Inventory.InventoryStorage>();
        // The size is set after the component is added, so the slots can only be created at first
        // use. The fixture depends on the same order.
        storage._storageSize = 4;

        Assert.Equal(4, storage.GetSize());
        Assert.Equal(new global::Inventory.ItemStack[4], storage.GetItems());
        // The same array has to come back each time, because the fixture fills slots by writing
        // into it.
        Assert.Same(storage.GetItems(), storage.GetItems());

        var shell = InventoryFixture.Kind("Shell", 3);
        storage.Modify(shell, 2);
        var copy = storage.Peek(0);
        // The stack is a value type, so changing the copy must leave the slot at 2.
        copy.stack = 99;
        Assert.Equal(2, storage.Peek(0).stack);
    }
}
