using Pravok.Engine;
using Pravok.Engine.Tweening;
using Pravok.Engine.UI;

/// <summary>
/// The named panels and buttons through which gameplay offers actions: a minigame, museum slot, quest giver or the
/// tutorial shows a panel and listens to a button while its action is on offer. Names are the scene objects' names.
/// Panels start hidden: see-through and not interactable; shown, they also block the pointer.
/// </summary>
public class ScreenLayerDynamicGroups : ScreenBase<ScreenLayerDynamicGroups>
{
    private const string DEBUG_LOG_PREFIX = "[ScreenLayerDynamicGroups] ";
    private const float FADE_TIME = 0.2f;

    [Serialized] internal CanvasGroup?[] _uiElements = Array.Empty<CanvasGroup?>();
    [Serialized] internal Button?[] _uiButtons = Array.Empty<Button?>();

    internal Dictionary<string, CanvasGroup>? _uiElementDictionary;
    internal Dictionary<string, Button>? _uiButtonDictionary;

    /// <summary>
    /// Builds the name tables and hides every panel, at the first report only: a later batch of screens must not
    /// hide a panel that gameplay is showing.
    /// </summary>
    public override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        if (_uiElementDictionary is not null) return;

        _uiElementDictionary = new Dictionary<string, CanvasGroup>(_uiElements.Length, StringComparer.Ordinal);
        for (int i = 0; i < _uiElements.Length; i++)
        {
            var element = _uiElements[i];
            if (element == null) continue;
            Enter(_uiElementDictionary, element.SceneObject.Name, element, "panel");
            element.Interactable = false;
            element.Alpha = 0f;
        }

        _uiButtonDictionary = new Dictionary<string, Button>(_uiButtons.Length, StringComparer.Ordinal);
        for (int i = 0; i < _uiButtons.Length; i++)
        {
            var button = _uiButtons[i];
            if (button != null) Enter(_uiButtonDictionary, button.SceneObject.Name, button, "button");
        }
    }

    // A name met twice is a scene fault; the later element takes the name so the HUD still comes up.
    private static void Enter<T>(Dictionary<string, T> table, string name, T element, string kind) where T : Component
    {
        if (table.TryGetValue(name, out var earlier) && !ReferenceEquals(earlier, element))
            Log.Warning(DEBUG_LOG_PREFIX + "The " + kind + " name \"" + name + "\" is used twice; the later one takes it", element);
        table[name] = element;
    }

    /// <summary>The panel of that name, or (false, none).</summary>
    public (bool found, CanvasGroup? element) GetElement(string elementName)
    {
        if (_uiElementDictionary is not null && elementName is not null && _uiElementDictionary.TryGetValue(elementName, out var element) && element != null)
            return (true, element);
        return (false, null);
    }

    /// <summary>Shows the panel: it fades in unless already shown, then takes the pointer. Unknown names change nothing.</summary>
    public (bool found, CanvasGroup? element) ShowElement(string elementName)
    {
        var (found, element) = GetElement(elementName);
        if (!found) return (false, null);
        if (!element!.Interactable) Fade(element, 1f);
        element.Interactable = true;
        element.BlocksRaycasts = true;
        return (true, element);
    }

    /// <summary>Hides the panel: it fades out unless already hidden, and lets the pointer through.</summary>
    public (bool found, CanvasGroup? element) HideElement(string elementName)
    {
        var (found, element) = GetElement(elementName);
        if (!found) return (false, null);
        if (element!.Interactable) Fade(element, 0f);
        element.Interactable = false;
        element.BlocksRaycasts = false;
        return (true, element);
    }

    /// <summary>The button of that name, or (false, none); callers add and remove their click listeners on it.</summary>
    public (bool found, Button? element) GetButton(string elementName)
    {
        if (_uiButtonDictionary is not null && elementName is not null && _uiButtonDictionary.TryGetValue(elementName, out var button) && button != null)
            return (true, button);
        return (false, null);
    }

    // HUD fades run on unscaled time, as the screens' own tweens do.
    private static void Fade(CanvasGroup element, float alpha)
    {
        Tween.Kill(element);
        Tween.To(() => element.Alpha, a => element.Alpha = a, alpha, FADE_TIME).SetTarget(element).SetUnscaled();
    }
}
