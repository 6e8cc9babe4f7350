using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Ui;

/// <summary>The small pieces the authored screens, the HUD and the speech bubbles are put together from.</summary>
internal static class UiParts
{
    /// <summary>
    /// A child rectangle, parented before anything is added so that the template never wakes it. One anchored to a
    /// point turns about that point, so its position is measured from the edge it hangs on.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 0.5f);
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A label's look: size, alignment, colour and weight; it never overflows into a wrap and takes no pointer.</summary>
    public static void Style(Text text, int size, TextAnchor alignment, Color color, bool bold = false)
    {
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
    }
}
