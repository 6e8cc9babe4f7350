using Pravok.Engine;

namespace Dig;

/// <summary>
/// The stages' access to the game screen's named panels and buttons. Without a HUD (a scene that has none yet)
/// every operation does nothing.
/// </summary>
internal static class DigStageHud
{
    private static ScreenLayerDynamicGroups? Groups
    {
        get
        {
            var groups = ScreenLayerDynamicGroups._pInstance;
            return groups ? groups : null;
        }
    }

    public static void Show(string panel) => Groups?.ShowElement(panel);

    public static void Hide(string panel) => Groups?.HideElement(panel);

    /// <summary>Adds <paramref name="listener"/> to the button's clicks.</summary>
    public static void Listen(string button, Action listener)
    {
        var (found, element) = Groups?.GetButton(button) ?? default;
        if (found) element!.OnClick.AddListener(listener);
    }

    /// <summary>Removes every click listener of the button.</summary>
    public static void Clear(string button)
    {
        var (found, element) = Groups?.GetButton(button) ?? default;
        if (found) element!.OnClick.RemoveAllListeners();
    }

    /// <summary>The panel of that name, or none.</summary>
    public static Pravok.Engine.UI.CanvasGroup? Panel(string panel)
    {
        var (found, element) = Groups?.GetElement(panel) ?? default;
        return found ? element : null;
    }
}
