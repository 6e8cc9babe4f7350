using System.Numerics;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Dig;

/// <summary>The dig sites' pictures, painted in code.</summary>
public static class DigArt
{
    private const int Size = 128;
    private const int RayCount = 12;

    // The same for every run; rebuilt only when destroyed.
    [SurvivesReset] private static Sprite? s_sunburst;

    /// <summary>Warm rays round a glowing centre, fading out towards the edge.</summary>
    public static Sprite Sunburst()
    {
        if (s_sunburst) return s_sunburst!;
        var centre = new Vector2(Size * 0.5f);
        var texture = Painter.Paint("Sunburst", Size, Size, p =>
        {
            var d = p - centre;
            float r = d.Length() / (Size * 0.5f);
            if (r >= 1f) return Color.Clear;
            float angle = MathF.Atan2(d.Y, d.X);
            // Each ray a wedge whose edges soften over a few degrees.
            float wave = MathF.Cos(angle * RayCount);
            float ray = Math.Clamp((wave - 0.2f) * 3f, 0f, 1f);
            float glow = Math.Clamp(1f - r * 2.2f, 0f, 1f);
            float alpha = MathF.Max(ray * (1f - r), glow) * DigPalette.Ray.a;
            return DigPalette.Ray.WithAlpha(alpha);
        });
        s_sunburst = Sprite.Create(texture, new Rect(0f, 0f, Size, Size), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero);
        return s_sunburst;
    }
}
