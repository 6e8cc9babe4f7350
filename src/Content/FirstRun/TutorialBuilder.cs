using Dig;
using Pravok.Engine;

namespace Pravok.Content.FirstRun;

/// <summary>
/// The first run's tutorial, on a root object of its own: it sends the player to dig site A (whose area 2 the
/// arrow points at from outside), keeps the museum hall switched off until a find is in hand, then points at slot
/// 0, where the item marker bobs. While it runs only the inventory bar is hidden; the money counter stays.
/// </summary>
public static class TutorialBuilder
{
    public const string Name = "Tutorial";

    public static Tutorial Build(DigSite site, MuseumSlot slot, LevelChunk hall)
    {
        ArgumentNullException.ThrowIfNull(site);
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(hall);
        var tutorial = new SceneObject(Name).AddComponent<Tutorial>();
        tutorial._digSite = site;
        tutorial._museumSlot = slot;
        tutorial._unlockChunk = hall;
        tutorial._itemArrow = GuideArrows.Item(hall.GetUnlockGameObject()!, slot.Transform.Position);
        tutorial._hiddenPanels = new[] { InventoryBar() };
        return tutorial;
    }

    // The HUD's layers are registered before the world is built; a world built without them hides nothing.
    private static SceneObject? InventoryBar()
    {
        var layer = ScreenLayerInventory._pInstance;
        var panel = layer ? layer!._inventoryPanel : null;
        return panel ? panel!.SceneObject : null;
    }
}
