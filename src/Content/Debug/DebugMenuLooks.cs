/*
 * Gives a debug menu manager its hold time, screen areas, text styles and skin by overwriting its
 * fields in one call to Apply. Styles, skin and textures are made anew on each call and nothing is
 * cached here, so managers share none of them.
 */
using Pravok.Engine;
using Pravok.Engine.UI;
using Pravok.Engine.UI.Immediate;

namespace Pravok.Content.Debug;

/// <summary>
/// How the debug menu looks: near-black boxes, dark grey buttons and light text, in the sizes it has at a
/// 768-pixel-high screen (title 28, monospace information 16, button labels 18), which the menu scales to the screen.
/// </summary>
public static class DebugMenuLooks
{
    public const float HoldTimeToShowMenu = 1f;
    public const int TitleFontSize = 28, InfoFontSize = 16, ButtonFontSize = 18;

    private static readonly Color LightText = new(0.92f, 0.92f, 0.92f, 1f);

    public static void Apply(KelvorDebugMenuManager manager)
    {
        manager._holdTimeToShowMenu = HoldTimeToShowMenu;
        // The three areas are fractions that meet without a gap: the title ends at 0.08, the
        // information at 0.08 + 0.42 = 0.5, and the buttons fill the rest. Changing one height
        // means moving the areas below it.
        manager._titleArea = new Rect(0f, 0f, 1f, 0.08f);
        manager._infoDisplayArea = new Rect(0f, 0.08f, 1f, 0.42f);
        manager._buttonArea = new Rect(0f, 0.5f, 1f, 0.5f);
        manager._titleTextStyle = Text(TitleFontSize, TextAnchor.MiddleCenter, wrap: false);
        manager._infoTextStyle = Text(InfoFontSize, TextAnchor.UpperLeft, wrap: false);
        manager._buttonTextStyle = Text(ButtonFontSize, TextAnchor.MiddleCenter, wrap: true);
        manager._debugMenuSkin = Skin();
    }

    private static GUIStyle Text(int size, TextAnchor alignment, bool wrap)
    {
        var style = new GUIStyle { fontSize = size, alignment = alignment, wordWrap = wrap, richText = false, padding = new RectOffset(4, 4, 2, 2) };
        style.normal.textColor = LightText;
        return style;
    }

    private static GUISkin Skin()
    {
        var skin = new GUISkin { Name = "DebugMenuSkin" };
        Tint(skin.box, new Color(0.04f, 0.04f, 0.05f, 0.9f), null, null);
        Tint(skin.button, new Color(0.22f, 0.22f, 0.24f, 1f), new Color(0.32f, 0.32f, 0.35f, 1f), new Color(0.14f, 0.14f, 0.16f, 1f));
        skin.box.normal.textColor = LightText;
        skin.button.normal.textColor = LightText;
        // Text colour is held per state, so the button sets it for hover and active as well as
        // normal.
        skin.button.hover.textColor = LightText;
        skin.button.active.textColor = LightText;
        skin.label.normal.textColor = LightText;
        return skin;
    }

    private static void Tint(GUIStyle style, Color normal, Color? hover, Color? active)
    {
        // Set the normal background first: a null hover or active colour reuses its texture, as
        // the box does, while the button gets three textures.
        style.normal.background = Pixel(normal);
        style.hover.background = hover is { } h ? Pixel(h) : style.normal.background;
        style.active.background = active is { } a ? Pixel(a) : style.normal.background;
    }

    private static Texture2D Pixel(Color colour)
    {
        // One pixel is enough, since a flat colour looks the same stretched to any size.
        var texture = new Texture2D(1, 1) { Name = "DebugMenuSkinPixel" };
        texture.Fill(colour);
        texture.Apply();
        return texture;
    }
}
