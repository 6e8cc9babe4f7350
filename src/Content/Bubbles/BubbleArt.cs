using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Bubbles;

/// <summary>The speech bubbles' pictures, painted in code: the same pixels on every run.</summary>
public static class BubbleArt
{
    /// <summary>Height of the tail's triangle in pixels, which are canvas units.</summary>
    public const int TailHeight = 26;


    private static readonly Color Paper = new(1f, 0.98f, 0.93f);
    private static readonly Color Rim = new(0.36f, 0.27f, 0.2f);
    private static readonly Color Gold = new(1f, 0.8f, 0.16f);
    private static readonly Color GoldDark = new(0.78f, 0.5f, 0.05f);
    private static readonly Color Orange = new(1f, 0.55f, 0.12f);
    private static readonly Color OrangeDark = new(0.62f, 0.25f, 0.04f);

    /// <summary>Cream panel with a dark rim and round corners; nine-sliced, so it keeps its corners at any size.</summary>
    public static Sprite RoundedPanel()
    {
        const int size = 64;
        const float radius = 26f, rim = 3f;
        var texture = Paint("Speech Bubble Panel", size, size, (x, y) =>
        {
            float d = RoundedBoxDistance(new Vector2(x, y), new Vector2(size * 0.5f), new Vector2(size * 0.5f - 0.5f), radius);
            return Art.Painter.Rimmed(d, rim, Paper, Rim);
        });
        return Sprite.Create(texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(30f));
    }

    /// <summary>
    /// The pointer under the panel: a downward triangle <see cref="TailHeight"/> high, rimmed on its two slanted
    /// sides only. Two clear rows on top keep the texture's wrap from drawing a line under the tip.
    /// </summary>
    public static Sprite Tail()
    {
        const int w = 36, h = TailHeight + 2;
        const float rim = 3f;
        var apex = new Vector2(w * 0.5f, 0.5f);
        var left = new Vector2(0.5f, TailHeight + 1f);
        var right = new Vector2(w - 0.5f, TailHeight + 1f);
        var texture = Paint("Speech Bubble Tail", w, h, (x, y) =>
        {
            var p = new Vector2(x, y);
            if (y > TailHeight) return Color.Clear;
            float toLeft = SignedEdgeDistance(p, left, apex);
            float toRight = SignedEdgeDistance(p, apex, right);
            float inside = MathF.Min(toLeft, toRight);
            if (inside < 0f) return Color.Clear;
            return inside < rim ? Rim : Paper;
        });
        return Sprite.Create(texture);
    }

    /// <summary>A gold coin with a darker ring.</summary>
    public static Sprite Coin()
    {
        const int size = 48;
        var centre = new Vector2(size * 0.5f);
        var texture = Paint("Speech Bubble Coin", size, size, (x, y) =>
        {
            float r = Vector2.Distance(new Vector2(x, y), centre);
            if (r > 22f) return Color.Clear;
            if (r > 19f) return GoldDark;
            if (r > 14f) return Gold;
            if (r > 12f) return GoldDark;
            return Color.Lerp(Gold, Color.White, 0.25f);
        });
        return Sprite.Create(texture);
    }

    /// <summary>An exclamation mark, the player's alert.</summary>
    public static Sprite Alert()
    {
        const int size = 48;
        var texture = Paint("Speech Bubble Alert", size, size, (x, y) =>
        {
            var p = new Vector2(x, y);
            float bar = Art.Painter.Segment(p, new Vector2(24f, 38f), new Vector2(24f, 20f), 5f);
            float dot = Art.Painter.Circle(p, new Vector2(24f, 9f), 5f);
            float d = MathF.Min(bar, dot);
            if (d > 0f) return Color.Clear;
            return d > -2f ? OrangeDark : Orange;
        });
        return Sprite.Create(texture);
    }

    /// <summary>A five-pointed star, the sign of a reward to be unlocked.</summary>
    public static Sprite Star()
    {
        const int size = 48;
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? 22f : 9.5f;
            points[i] = new Vector2(size * 0.5f, size * 0.5f - 1f) + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        var texture = Paint("Speech Bubble Star", size, size, (x, y) =>
        {
            var p = new Vector2(x, y);
            if (!Inside(points, p)) return Color.Clear;
            return EdgeDistance(points, p) < 2.5f ? OrangeDark : Orange;
        });
        return Sprite.Create(texture);
    }

    /// <summary>Fills a texture from a colour function of a point in pixel units (antialiased by the shared painter).</summary>
    private static Texture2D Paint(string name, int width, int height, Func<float, float, Color> colorAt) =>
        Art.Painter.Paint(name, width, height, p => colorAt(p.X, p.Y));

    private static float RoundedBoxDistance(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>How far <paramref name="p"/> lies to the left of the line from a to b (negative on its right).</summary>
    private static float SignedEdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var rel = p - a;
        return d.X * rel.Y - d.Y * rel.X;
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float EdgeDistance(Vector2[] polygon, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var ab = polygon[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
        }
        return best;
    }
}
