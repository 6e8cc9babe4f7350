/*
 * Stores a box as centre and half size and derives size and both corners from them on each access.
 * Changes to a corner and both Encapsulate overloads go through SetMinMax, which turns two corners
 * back into the stored form. The containment, overlap and ray tests only read the box, and they
 * expect extents that are not negative, which nothing here enforces.
 */
using System.Numerics;

namespace Pravok.Engine;

/// <summary>An axis-aligned box given by centre and extents (half size).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Setting one corner keeps the opposite one, so centre and extents both change: with corners
    /// -1 and 1 on an axis, min = -3 gives centre -1 and extent 2.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 newMin, Vector3 newMax)
    {
        extents = (newMax - newMin) * 0.5f;
        center = newMin + extents;
    }

    /// <summary>
    /// Grows from the current box, so a default box, which is the single point at the origin, keeps
    /// the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.min);
        Encapsulate(other.max);
    }

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Boxes that only touch count as intersecting, since the comparisons include equality.
    /// </summary>
    public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = min, a1 = max, b0 = o.min, b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>Slab test; distance along the ray to the entry point (0 when the origin is inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Starting at 0 limits the test to what lies ahead: a box wholly behind the origin gives a
        // negative tMax and fails.
        float tMin = 0f, tMax = float.PositiveInfinity;
        Vector3 lo = min, hi = max;
        for (int i = 0; i < 3; i++)
        {
            float o = Component(ray.origin, i), d = Component(ray.direction, i);
            float l = Component(lo, i), h = Component(hi, i);
            // A ray parallel to this pair of faces can't be divided by d; it misses unless its
            // origin already lies between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < l || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (l - o) * inv, t2 = (h - o) * inv;
            // A negative direction component meets the high face first, so the two are swapped to
            // keep t1 as the entry.
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is inside the box from its latest entry to its earliest exit. From z = -5
            // along +z, a box from -1 to 1 gives 4 and 6, so the distance is 4.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
