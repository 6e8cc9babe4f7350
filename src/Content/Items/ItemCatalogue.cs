using Inventory;
using Pravok.Engine;

namespace Pravok.Content.Items;

/// <summary>
/// The item kinds of the world, each registered as a definition at "InventoryItemData/" + id with its world
/// template and icon. Registering again keeps definitions whose template is still alive, so a running game keeps
/// one definition per kind; after an engine reset (which ends every template) they are built anew.
/// </summary>
public static class ItemCatalogue
{
    public const string PathPrefix = "InventoryItemData/";

    public const string Trilobite = "Trilobite";
    public const string Ammonite = "Ammonite";
    public const string Skull = "Skull";
    public const string Shell = "Shell";
    public const string Bone = "Bone";

    /// <summary>How far in front of the character a carried item sits.</summary>
    public const float CarryOffset = 0.8f;

    /// <summary>The finds of the three dig sites, then the two spawned kinds.</summary>
    public static IReadOnlyList<ItemKind> Kinds { get; } = new[]
    {
        new ItemKind(Trilobite, StackMax: 1, Money: 25, Gems: 120, Color: new Color(0.1f, 0.72f, 0.78f)),
        new ItemKind(Ammonite, StackMax: 1, Money: 40, Gems: 250, Color: new Color(1f, 0.5f, 0.08f)),
        new ItemKind(Skull, StackMax: 1, Money: 60, Gems: 400, Color: new Color(0.6f, 0.32f, 0.95f)),
        new ItemKind(Shell, StackMax: 5, Money: 5, Gems: 10, Color: new Color(1f, 0.42f, 0.68f)),
        new ItemKind(Bone, StackMax: 5, Money: 8, Gems: 15, Color: new Color(1f, 0.84f, 0.2f)),
    };

    public static string PathOf(string id) => PathPrefix + id;

    /// <summary>The registered definition of <paramref name="id"/>, or null.</summary>
    public static InventoryItemData? Load(string id) => Resources.Load<InventoryItemData>(PathOf(id));

    public static void RegisterAll()
    {
        foreach (var kind in Kinds)
        {
            var existing = Load(kind.Id);
            if (existing != null && existing.worldSpace) continue;
            Resources.Register(PathOf(kind.Id), Build(kind));
        }
    }

    /// <summary>A definition with its world template (wired back to it) and its icon.</summary>
    public static InventoryItemData Build(ItemKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var data = DataAsset.Create<InventoryItemData>();
        data.Name = kind.Id;
        data.id = kind.Id;
        data.stackMax = kind.StackMax;
        data.moneyValueDefault = kind.Money;
        data.gemValueDefault = kind.Gems;
        data.carryOffset = CarryOffset;
        data.uiSpace = ItemIcons.Paint(kind);
        data.worldSpace = ItemModels.Build(kind, data);
        return data;
    }
}
