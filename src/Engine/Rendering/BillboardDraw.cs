using System.Numerics;
using Pravok.Engine.Effects;

namespace Pravok.Engine.Rendering;

/// <summary>
/// One world label or image as one camera sees it this frame: a quad centred on <see cref="Position"/> and spanned
/// by <see cref="Right"/> and <see cref="Up"/>, which face the main camera and are as long as the object's world
/// scale on that axis. An image covers <see cref="Size"/> of them with its texture tinted by <see cref="Color"/>; a
/// label sets its <see cref="Text"/> in <see cref="Color"/> on a line <see cref="TextSize"/> high, as wide as the back
/// end's font makes it, over <see cref="BackgroundColor"/> when that shows.
/// </summary>
public readonly struct BillboardDraw : IDepthOrdered
{
    private BillboardDraw(WorldBillboard billboard, Vector3 position, Vector3 right, Vector3 up, Color color,
        Vector2 size, Texture2D? texture, string? text, float textSize, Color backgroundColor, float depth, int sequence)
    {
        Billboard = billboard;
        Position = position;
        Right = right;
        Up = up;
        Color = color;
        Size = size;
        Texture = texture;
        Text = text;
        TextSize = textSize;
        BackgroundColor = backgroundColor;
        Depth = depth;
        Sequence = sequence;
    }

    internal static BillboardDraw Image(WorldImage image, Vector3 position, Vector3 right, Vector3 up, float depth, int sequence) =>
        new(image, position, right, up, image._color, image._size, image._texture is { IsDestroyed: false } t ? t : null,
            null, 0f, Color.Clear, depth, sequence);

    internal static BillboardDraw Label(WorldLabel label, Vector3 position, Vector3 right, Vector3 up, float depth, int sequence) =>
        new(label, position, right, up, label._color, Vector2.Zero, null, label._text, label._size, label._backgroundColor, depth, sequence);

    /// <summary>The label or image this was gathered from.</summary>
    public WorldBillboard Billboard { get; }

    public Vector3 Position { get; }

    /// <summary>One world unit to the right on screen, times the object's world x scale.</summary>
    public Vector3 Right { get; }

    /// <summary>One world unit up on screen, times the object's world y scale.</summary>
    public Vector3 Up { get; }

    /// <summary>An image's tint, a label's text colour.</summary>
    public Color Color { get; }

    /// <summary>An image's width and height in units of <see cref="Right"/> and <see cref="Up"/>; zero for a label.</summary>
    public Vector2 Size { get; }

    /// <summary>An image's live texture; null for a plain quad of <see cref="Color"/> and for a label.</summary>
    public Texture2D? Texture { get; }

    /// <summary>A label's line (never empty, line breaks still in it); null for an image.</summary>
    public string? Text { get; }

    public bool IsLabel => Text is not null;

    /// <summary>A label's line height in units of <see cref="Up"/>; above 0.</summary>
    public float TextSize { get; }

    /// <summary>Behind a label with a margin when not fully transparent.</summary>
    public Color BackgroundColor { get; }

    /// <summary>Depth of <see cref="Position"/> in front of the camera.</summary>
    public float Depth { get; }

    internal int Sequence { get; }

    int IDepthOrdered.Sequence => Sequence;
}
