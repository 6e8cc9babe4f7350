namespace Pravok.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: the alpha multiplies every graphic below, <see cref="Interactable"/> off makes
/// the buttons below ignore the pointer, <see cref="BlocksRaycasts"/> off lets the pointer pass through everything
/// below. Groups above count too unless <see cref="IgnoreParentGroups"/> is set. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    [Serialized] internal float _alpha = 1f;
    [Serialized] internal bool _interactable = true;
    [Serialized] internal bool _blocksRaycasts = true;
    [Serialized] internal bool _ignoreParentGroups;

    /// <summary>0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>Whether the groups on and above <paramref name="obj"/> let its widgets take input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            bool stop = false;
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g._interactable) return false;
                if (g._ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }
}
