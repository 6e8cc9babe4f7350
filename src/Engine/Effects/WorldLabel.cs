namespace Pravok.Engine.Effects;

/// <summary>
/// One line of text in the world that faces the camera: chunk prices ("1,000"), names, figures over characters.
/// <see cref="Size"/> is the height of the line in world units; the text is centred on the object. A background
/// with some margin is drawn behind it when <see cref="BackgroundColor"/> is not fully transparent.
/// </summary>
public sealed class WorldLabel : WorldBillboard
{
    [Serialized] internal string _text = string.Empty;
    [Serialized] internal Color _color = Color.White;
    [Serialized] internal float _size = 1f;
    [Serialized] internal Color _backgroundColor = Color.Clear;

    /// <summary>Never null; line breaks are drawn as spaces.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>
    /// What the drawing back end worked out from the text (its glyphs and width), kept with the label so it is
    /// worked out once per change of text; the back end checks that it still fits. Not copied with the object.
    /// </summary>
    public object? BackendLayout { get; set; }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Height of the line in world units; not below 0.</summary>
    public float Size
    {
        get => _size;
        set => _size = float.IsFinite(value) ? MathF.Max(value, 0f) : 1f;
    }

    /// <summary>Fully transparent (the default) for no background.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }
}
