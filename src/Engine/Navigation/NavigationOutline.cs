using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// A region or obstacle flattened onto the ground plane for baking: a polygon (x, z points in world space) or a
/// circle, with the world height of the object that authored it.
/// </summary>
internal sealed class NavigationOutline
{
    private NavigationOutline(Vector2[] points, Vector2 centre, float radius, float height)
    {
        Points = points;
        Centre = centre;
        Radius = radius;
        Height = height;
        if (points.Length > 0)
        {
            Min = Max = points[0];
            foreach (var p in points)
            {
                Min = Vector2.Min(Min, p);
                Max = Vector2.Max(Max, p);
            }
        }
        else
        {
            Min = centre - new Vector2(radius);
            Max = centre + new Vector2(radius);
        }
    }

    /// <summary>Empty for a circle.</summary>
    public Vector2[] Points { get; }

    public Vector2 Centre { get; }

    public float Radius { get; }

    public float Height { get; }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public bool IsCircle => Points.Length == 0;

    public static NavigationOutline Polygon(Vector2[] points, float height) => new(points, Vector2.Zero, 0f, height);

    public static NavigationOutline Circle(Vector2 centre, float radius, float height) =>
        new(Array.Empty<Vector2>(), centre, MathF.Max(radius, 0f), height);

    /// <summary>Even-odd rule, so a polygon may be given in either winding.</summary>
    public bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Centre) < Radius * Radius;
        if (p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y) return false;
        bool inside = false;
        var pts = Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Distance from p to the shape; 0 inside it.</summary>
    public float Distance(Vector2 p)
    {
        if (IsCircle) return MathF.Max(Vector2.Distance(p, Centre) - Radius, 0f);
        if (Contains(p)) return 0f;
        float best = float.MaxValue;
        var pts = Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var ab = pts[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }
}
