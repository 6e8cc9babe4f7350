using Pravok.Engine;

namespace Inventory;

/// <summary>
/// One kind of item. Loaded by name from "InventoryItemData/" + <see cref="id"/>, so the resource name must equal
/// the id; slots refer to the shared definition and never copy it.
/// </summary>
public class InventoryItemData : DataAsset
{
    [Serialized] internal string? id;

    /// <summary>The template of the object that lies in the world and is carried.</summary>
    [Serialized] internal InventoryItemGameObject? worldSpace;

    /// <summary>The icon in the inventory bar: a sprite asset.</summary>
    [Serialized] internal Pravok.Engine.UI.Sprite? uiSpace;

    /// <summary>Most items of this kind in one slot.</summary>
    [Serialized] internal int stackMax;

    /// <summary>What a museum visitor pays for seeing it, and its sale price.</summary>
    [Serialized] internal double moneyValueDefault;

    /// <summary>Paid out as a coin burst when it is placed in the museum.</summary>
    [Serialized] internal double gemValueDefault;

    /// <summary>How far forward the carried model sits.</summary>
    [Serialized] internal float carryOffset = 1f;
}
