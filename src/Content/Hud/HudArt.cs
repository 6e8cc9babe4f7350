using System.Numerics;
using Pravok.Content.Bubbles;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Hud;

/// <summary>The HUD's pictures, painted in code: rounded, nine-sliced boxes that keep their corners at any size.</summary>
public static class HudArt
{

    public static readonly Color Ink = new(0.24f, 0.15f, 0.07f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);

    /// <summary>Dark, half see-through backing for read-outs over the world.</summary>
    public static Sprite Panel() => RoundedBox("HUD Panel", 64, 22f, 3f, new Color(0.12f, 0.1f, 0.09f, 0.72f), new Color(1f, 0.92f, 0.75f, 0.55f), 26f);

    /// <summary>A golden action button with a dark rim.</summary>
    public static Sprite Button() => RoundedBox("HUD Button", 64, 24f, 4f, new Color(1f, 0.8f, 0.24f), new Color(0.55f, 0.3f, 0.06f), 28f);

    /// <summary>An inventory slot's frame: cream with a brown rim.</summary>
    public static Sprite SlotFrame() => RoundedBox("HUD Slot Frame", 64, 16f, 3f, new Color(1f, 0.97f, 0.9f, 0.88f), new Color(0.42f, 0.3f, 0.2f), 20f);

    /// <summary>The money icon and the coins that fly to it.</summary>
    public static Sprite Coin() => BubbleArt.Coin();

    private static Sprite RoundedBox(string name, int size, float radius, float rim, Color fill, Color edge, float border)
    {
        var centre = new Vector2(size * 0.5f);
        var half = new Vector2(size * 0.5f - 0.5f);
        var texture = Paint(name, size, size, (x, y) =>
        {
            var q = Vector2.Abs(new Vector2(x, y) - centre) - half + new Vector2(radius);
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            if (d > 0f) return Color.Clear;
            return d > -rim ? edge : fill;
        });
        return Sprite.Create(texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(border));
    }

    /// <summary>Fills a texture from a colour function of a point in pixel units (antialiased by the shared painter).</summary>
    private static Texture2D Paint(string name, int width, int height, Func<float, float, Color> colorAt) =>
        Art.Painter.Paint(name, width, height, p => colorAt(p.X, p.Y));
}
