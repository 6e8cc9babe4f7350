using System.Numerics;
using Pravok.Engine;

namespace Pravok.Content.Art;

/// <summary>
/// Paints textures from a colour function of a point, antialiased by averaging 4 × 4 samples per pixel, with the
/// distance functions the icons and signs are drawn from. Point (0, 0) is the bottom-left corner, y up.
/// </summary>
public static class Painter
{
    private const int Samples = 4;

    public static Texture2D Paint(string name, int width, int height, Func<Vector2, Color> colorAt)
    {
        ArgumentNullException.ThrowIfNull(colorAt);
        var texture = new Texture2D(width, height) { Name = name };
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = colorAt(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples));
                        r += c.r * c.a;
                        g += c.g * c.a;
                        b += c.b * c.a;
                        a += c.a;
                    }
                }
                // Averaged over the covered samples only, so soft edges keep their colour instead of darkening.
                pixels[y * width + x] = a > 0f ? new Color(r / a, g / a, b / a, a / (Samples * Samples)) : Color.Clear;
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Inside (negative) and outside (positive) distance to a circle.</summary>
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Distance to an axis-aligned box with rounded corners.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to an ellipse, close enough for shapes of this size.</summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        float k = q.Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>Distance to a line segment of the given half thickness (a capsule).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfThickness)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + t * ab) - halfThickness;
    }

    /// <summary>A filled shape with a rim: the rim colour within <paramref name="rim"/> of the edge, clear outside.</summary>
    public static Color Rimmed(float distance, float rim, Color fill, Color edge)
    {
        if (distance > 0f) return Color.Clear;
        return distance > -rim ? edge : fill;
    }

    /// <summary>A colour darkened towards black by <paramref name="amount"/> (0 to 1), alpha kept.</summary>
    public static Color Darker(Color color, float amount) =>
        new(color.r * (1f - amount), color.g * (1f - amount), color.b * (1f - amount), color.a);

    /// <summary>A colour lightened towards white by <paramref name="amount"/> (0 to 1), alpha kept.</summary>
    public static Color Lighter(Color color, float amount) =>
        new(color.r + (1f - color.r) * amount, color.g + (1f - color.g) * amount, color.b + (1f - color.b) * amount, color.a);
}
