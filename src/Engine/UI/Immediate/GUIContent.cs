namespace Pravok.Engine.UI.Immediate;

/// <summary>What a control shows: a text, an image, or both (the image first).</summary>
public sealed class GUIContent
{
    /// <summary>Nothing: draws only the control's background.</summary>
    public static GUIContent none { get; } = new();

    public GUIContent() { }

    public GUIContent(string? text) => this.text = text ?? string.Empty;

    public GUIContent(Texture2D? image) => this.image = image;

    public GUIContent(string? text, Texture2D? image) : this(text) => this.image = image;

    /// <summary>Null reads as empty, so a missing text draws and measures as nothing.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    private string _text = string.Empty;

    public Texture2D? image { get; set; }

    public string tooltip { get; set; } = string.Empty;
}
