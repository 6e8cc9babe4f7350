using Inventory;
using Pravok.Engine;

namespace Pravok.Game.Tests.Gameplay.Inventory;

/// <summary>
/// A storage on a scene object with two registered kinds, Shell (at most 3 a slot) and Bone (at most 5), and a
/// record of its events in order. Slots are written as "S2,-,B1": kind letter and count, "-" for empty.
/// </summary>
internal sealed class InventoryFixture
{
    public InventoryFixture(int size, bool ignoreStackMax = false)
    {
        Shell = Kind("Shell", 3);
        Bone = Kind("Bone", 5);
        Storage = NewStorage(size, ignoreStackMax);
    }

    public InventoryItemData Shell { get; }

    public InventoryItemData Bone { get; }

    public InventoryStorage Storage { get; private set; }

    public List<string> Events { get; } = new();

    public static InventoryItemData Kind(string id, int stackMax)
    {
        var data = DataAsset.Create<InventoryItemData>();
        data.id = id;
        data.stackMax = stackMax;
        Resources.Register("InventoryItemData/" + id, data);
        return data;
    }

    /// <summary>A new storage in place of the old one, as the player has after a restart.</summary>
    public InventoryStorage NewStorage(int size, bool ignoreStackMax = false)
    {
        var storage = new SceneObject("Player").AddComponent<InventoryStorage>();
        storage._storageSize = size;
        storage._ignoreStackMax = ignoreStackMax;
        storage._ponItemAdded += i => Events.Add("added " + i);
        storage._ponItemRemoved += i => Events.Add("removed " + i);
        storage._ponItemUpdated += i => Events.Add("updated " + i + ":" + storage.Peek(i).stack);
        storage._ponItemMoved += m => Events.Add("moved " + m.from + ">" + m.to);
        Storage = storage;
        return storage;
    }

    public InventoryItemData? KindOf(char letter) => letter switch
    {
        'S' => Shell,
        'B' => Bone,
        _ => null,
    };

    /// <summary>Fills the slots directly, raising nothing.</summary>
    public void Fill(string slots)
    {
        var items = Storage.GetItems();
        var parts = slots.Split(',');
        for (int i = 0; i < parts.Length; i++)
            items[i] = parts[i] == "-" ? default : new ItemStack(KindOf(parts[i][0]), int.Parse(parts[i][1..], System.Globalization.CultureInfo.InvariantCulture));
    }

    public string Slots => string.Join(",", Storage.GetItems().Select(Describe));

    public string EventText => string.Join("|", Events);

    private string Describe(ItemStack s)
    {
        if (s.itemData is null) return s.stack == 0 ? "-" : "?" + s.stack;
        string letter = s.itemData == Shell ? "S" : s.itemData == Bone ? "B" : "X";
        return letter + s.stack;
    }
}
