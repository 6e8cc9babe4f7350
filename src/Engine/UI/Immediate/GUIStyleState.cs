namespace Pravok.Engine.UI.Immediate;

/// <summary>A style's looks in one state (normal, under the pointer, pressed, focused): background and text colour.</summary>
public sealed class GUIStyleState
{
    /// <summary>Stretched over the control and tinted by the GUI's background colour; none draws no background.</summary>
    public Texture2D? background { get; set; }

    public Color textColor { get; set; } = Color.White;

    internal GUIStyleState Clone() => new() { background = background, textColor = textColor };
}
