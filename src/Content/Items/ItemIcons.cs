/*
 * Turns an item kind into a HUD sprite by giving the shared painter a function that returns the
 * colour at a point, picked by the kind's id. Every shape function first works out a signed
 * distance d in pixels, negative inside the outline, and settles background and rim from it. Only
 * deeper points reach the markings and fill, where the first matching test wins, so their order
 * matters.
 */
using System.Numerics;
using Pravok.Content.Art;
using Pravok.Engine;
using Pravok.Engine.UI;

namespace Pravok.Content.Items;

/// <summary>
/// The HUD icons of the items: a silhouette of each kind in its colour with a dark rim, on a clear background, so
/// it reads on any panel. Drawn on a 64-pixel square, y up.
/// </summary>
public static class ItemIcons
{
    /// <summary>
    /// The shapes use fixed pixel radii and offsets, so another size would move Centre without
    /// scaling the drawings.
    /// </summary>
    public const int Size = 64;

    private const float Rim = 3f;
    private static readonly Color Ink = new(0.16f, 0.11f, 0.12f);

    public static Sprite Paint(ItemKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        // Needs a case for each id in ItemCatalogue.Kinds: an unknown id throws, which stops
        // ItemCatalogue.RegisterAll partway.
        Func<Vector2, Color> shape = kind.Id switch
        {
            ItemCatalogue.Trilobite => p => Trilobite(p, kind.Color),
            ItemCatalogue.Ammonite => p => Ammonite(p, kind.Color),
            ItemCatalogue.Skull => p => Skull(p, kind.Color),
            ItemCatalogue.Shell => p => Shell(p, kind.Color),
            ItemCatalogue.Bone => p => Bone(p, kind.Color),
            _ => throw new ArgumentException("No icon for the item '" + kind.Id + "'.", nameof(kind)),
        };
        var texture = Painter.Paint(kind.Id + " Icon", Size, Size, shape);
        var sprite = Sprite.Create(texture);
        sprite.Name = kind.Id + " Icon";
        return sprite;
    }

    private static readonly Vector2 Centre = new(Size * 0.5f);

    private static Color Trilobite(Vector2 p, Color color)
    {
        float body = Painter.Ellipse(p, Centre - new Vector2(0f, 3f), new Vector2(19f, 25f));
        float head = Painter.Ellipse(p, Centre + new Vector2(0f, 15f), new Vector2(24f, 12f));
        float d = MathF.Min(body, head);
        if (d > 0f) return Color.Clear;
        if (d > -Rim) return Ink;
        // Three lobes along the body and the segments across it.
        float lobe = MathF.Abs(MathF.Abs(p.X - Centre.X) - 6f);
        if (lobe < 1.2f && p.Y < Centre.Y + 10f) return Painter.Darker(color, 0.35f);
        // Segment lines start at y = 6 and repeat every 7 pixels: y = 21 gives 15 % 7 = 1, a line;
        // y = 23 gives 3, none.
        float band = (p.Y - (Centre.Y - 26f)) % 7f;
        if (band < 1.6f && p.Y < Centre.Y + 6f) return Painter.Darker(color, 0.3f);
        if (Painter.Circle(p, Centre + new Vector2(-9f, 17f), 2.6f) < 0f || Painter.Circle(p, Centre + new Vector2(9f, 17f), 2.6f) < 0f) return Ink;
        return p.Y > Centre.Y + 8f ? Painter.Lighter(color, 0.15f) : color;
    }

    private static Color Ammonite(Vector2 p, Color color)
    {
        float d = Painter.Circle(p, Centre, 27f);
        if (d > 0f) return Color.Clear;
        if (d > -Rim) return Ink;
        // An Archimedean spiral: the groove lies where the radius matches a turn of the angle.
        var rel = p - Centre;
        float r = rel.Length();
        float angle = MathF.Atan2(rel.Y, rel.X);
        if (angle < 0f) angle += MathF.Tau;
        const float pitch = 7.5f;
        // The groove moves out one pitch per turn: at angle 0 it starts at radius 7.5, 15 and
        // 22.5, half a turn on at 3.75, 11.25 and 18.75.
        float phase = (r - angle / MathF.Tau * pitch) % pitch;
        // A C# remainder keeps its sign; left negative, it would pass the groove test below.
        // Radius 3.5 at three quarters of a turn gives -2.125, which becomes 5.375.
        if (phase < 0f) phase += pitch;
        if (r > 3f && phase < 1.8f) return Painter.Darker(color, 0.4f);
        return Color.Lerp(Painter.Lighter(color, 0.3f), color, r / 18f);
    }

    private static Color Skull(Vector2 p, Color color)
    {
        float cranium = Painter.Circle(p, Centre + new Vector2(0f, 5f), 23f);
        float jaw = Painter.RoundedBox(p, Centre + new Vector2(0f, -17f), new Vector2(12f, 9f), 4f);
        // The smaller distance merges both shapes into one outline, so no rim crosses the skull
        // where they overlap.
        float d = MathF.Min(cranium, jaw);
        if (d > 0f) return Color.Clear;
        if (d > -Rim) return Ink;
        if (Painter.Circle(p, Centre + new Vector2(-9f, 3f), 6f) < 0f || Painter.Circle(p, Centre + new Vector2(9f, 3f), 6f) < 0f) return Ink;
        if (Painter.Segment(p, Centre + new Vector2(0f, -5f), Centre + new Vector2(0f, -9f), 2f) < 0f) return Ink;
        for (int i = -1; i <= 1; i++)
            if (Painter.Segment(p, Centre + new Vector2(i * 5f, -14f), Centre + new Vector2(i * 5f, -22f), 0.8f) < 0f) return Ink;
        return color;
    }

    private static Color Shell(Vector2 p, Color color)
    {
        // A fan: inside a circle round the hinge and within 52 degrees either side of straight up.
        var hinge = new Vector2(Centre.X, 12f);
        var rel = p - hinge;
        float fan = Painter.Circle(p, hinge, 40f);
        float angle = MathF.Abs(MathF.Atan2(rel.X, rel.Y));
        // Angle past the edge times radius is an arc length, so it compares with fan in pixels: 62
        // degrees at radius 30 gives about 5.2, outside.
        float side = (angle - 52f * MathF.PI / 180f) * rel.Length();
        float d = MathF.Max(fan, side);
        float foot = Painter.RoundedBox(p, hinge + new Vector2(0f, -2f), new Vector2(9f, 5f), 2f);
        d = MathF.Min(d, foot);
        if (d > 0f) return Color.Clear;
        if (d > -Rim) return Ink;
        // Ribs every 20 degrees.
        float rib = MathF.Abs((MathF.Atan2(rel.X, rel.Y) + MathF.PI) % (MathF.PI / 9f) - MathF.PI / 18f) * rel.Length();
        // Ribs stay 2.4 pixels wide at any radius. They show 10 and 30 degrees either side of
        // straight up; the pair at 50 falls within the rim.
        if (rel.Y > 6f && rib < 1.2f) return Painter.Darker(color, 0.3f);
        return rel.Y < 6f ? Painter.Darker(color, 0.15f) : color;
    }

    private static Color Bone(Vector2 p, Color color)
    {
        // Drawn on the diagonal, which shows its length best in a square.
        var a = new Vector2(17f, 17f);
        var b = new Vector2(47f, 47f);
        // At right angles to the shaft, so adding and subtracting it sets two knobs side by side
        // at each end.
        var across = new Vector2(-5.5f, 5.5f);
        float d = Painter.Segment(p, a, b, 6f);
        d = MathF.Min(d, Painter.Circle(p, a + across, 8f));
        d = MathF.Min(d, Painter.Circle(p, a - across, 8f));
        d = MathF.Min(d, Painter.Circle(p, b + across, 8f));
        d = MathF.Min(d, Painter.Circle(p, b - across, 8f));
        if (d > 0f) return Color.Clear;
        if (d > -Rim) return Ink;
        return color;
    }
}
