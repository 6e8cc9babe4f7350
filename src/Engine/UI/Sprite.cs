using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// A region of a texture drawn by images: its pixel rectangle (origin at the texture's bottom left), pivot, pixels
/// per unit and border (left, bottom, right, top, in pixels) for nine-slice drawing.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>As fractions of the rectangle.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    /// <summary>The texture coordinates of the rectangle, 0 to 1 with v up.</summary>
    public Rect UvRect => new(Rect.x / Texture.Width, Rect.y / Texture.Height, Rect.width / Texture.Width, Rect.height / Texture.Height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0f || rect.height <= 0f || rect.xMin < 0f || rect.yMin < 0f || rect.xMax > texture.Width || rect.yMax > texture.Height)
            throw new ArgumentException($"Sprite rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture.", nameof(rect));
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be above 0.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { Name = texture.Name };
    }

    /// <summary>A sprite over the whole texture, pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
