using System.Numerics;
using Inventory;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Game.Tests.Gameplay.Hud;

/// <summary>
/// The game screen with an inventory bar (a row of slot widgets centred 60 units above the bottom edge, made from a
/// slot template: a 104-unit cell with a frame, an icon that does not take the pointer and a hidden count) and
/// a UI-effects layer, registered and shown.
/// </summary>
internal sealed class InventoryBar
{
    public InventoryBar(HudKit kit)
    {
        Kit = kit;
        kit.Screen<ScreenGame>("ScreenGame", 0, isLayer: false);
        Layer = kit.Screen<ScreenLayerInventory>("Inventory", 20);
        var panel = HudKit.Box("Panel", Layer.Transform, new Vector2(640, 60), new Vector2(1000, 110));
        var row = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 10f;
        Layer._inventoryPanel = panel;
        Layer._inventorySlotPrefab = SlotTemplate();
        Effects = kit.Screen<ScreenLayerUIEffects>("Effects", 40);
        kit.Register();
        kit.ShowGame();
    }

    public HudKit Kit { get; }

    public ScreenLayerInventory Layer { get; }

    public ScreenLayerUIEffects Effects { get; }

    public InventorySlotUI Slot(int index) => Layer._inventorySlots[index]!;

    /// <summary>The icons flying over the effects layer now.</summary>
    public int FlyingIcons => Effects.GetComponentsInChildren<Image>().Count(i => i.Name == "ItemCollectEffect" && i.SceneObject);

    /// <summary>The screen point at the middle of a slot's frame (canvas units are pixels here).</summary>
    public Vector2 ScreenPointOf(int slot)
    {
        var p = Slot(slot)._slotImage!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public static InventoryItemData WithIcon(InventoryItemData kind)
    {
        kind.uiSpace = HudKit.Icon(kind.id + " icon");
        return kind;
    }

    public static InventorySlotUI SlotTemplate()
    {
        var root = SceneObject.CreateTemplate("Slot");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(104, 104);
        var frame = Child(root, "Frame", new Vector2(64, 64)).AddComponent<Image>();
        var icon = Child(frame.SceneObject, "Icon", new Vector2(78, 78)).AddComponent<Image>();
        icon.Color = Color.White.WithAlpha(0f);
        icon.RaycastTarget = false;
        var count = Child(frame.SceneObject, "Count", new Vector2(60, 30)).AddComponent<Text>();
        count.RaycastTarget = false;
        count.Enabled = false;
        var slot = root.AddComponent<InventorySlotUI>();
        slot._reactToPointer = true;
        slot._slotImage = frame;
        slot._itemImage = icon;
        slot._stackText = count;
        return slot;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>().SizeDelta = size;
        return obj;
    }
}
