namespace Inventory;

/// <summary>The content of one slot: a kind and a count. An empty slot has count 0 and no kind.</summary>
public struct ItemStack
{
    public InventoryItemData? itemData;
    public int stack;

    public ItemStack(InventoryItemData? itemData, int stack)
    {
        this.itemData = itemData;
        this.stack = stack;
    }
}
