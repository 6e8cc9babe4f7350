using System.Numerics;
using Pravok.Content.Ui;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Debug;

/// <summary>
/// The template the floating-text pool copies: a small world-space canvas with one centred label. The canvas faces
/// along its forward axis, as the text turns to look along the camera's.
/// </summary>
internal static class FloatingTextTemplate
{
    /// <summary>World units per canvas unit: a 24-unit label stands about a quarter of a unit tall.</summary>
    public const float CanvasScale = 0.01f;

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(DebugFloatingTextPool.PREFAB_NAME);
        root.Transform.LocalScale = new Vector3(CanvasScale);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 40f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;

        var label = UiParts.Child(root, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        UiParts.Style(label, 24, TextAnchor.MiddleCenter, Color.White, bold: true);
        root.AddComponent<DebugFloatingText>()._uiText = label;
        return root;
    }
}
