using Pravok.Engine;

namespace Inventory;

/// <summary>
/// Switches an item's glow. The glow is an outline effect component that shows while it is enabled, so an item
/// without one simply does not glow.
/// </summary>
internal static class ItemHighlight
{
    public static void SetOn(Component? outline, bool on)
    {
        if (outline) outline!.Enabled = on;
    }
}
