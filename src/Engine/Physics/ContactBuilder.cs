using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// Contact manifolds for the solver: up to <see cref="MaxPoints"/> points where shape a meets shape b, including
/// points still apart by less than the margin (the solver lets them close only as far as they are apart, which
/// keeps fast bodies from passing through). Boxes on boxes use the corners that reach the other's face; edge
/// crossings get a single point.
/// </summary>
internal static class ContactBuilder
{
    public const int MaxPoints = 8;

    public static int Build(in WorldShape a, in WorldShape b, float margin, Span<ManifoldPoint> points)
    {
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule) return CapsuleCapsule(a, b, margin, points);
        if (a.Kind == ShapeKind.Capsule) return CapsuleBox(a, b, margin, points, false);
        if (b.Kind == ShapeKind.Capsule) return CapsuleBox(b, a, margin, points, true);
        return BoxBox(a, b, margin, points);
    }

    private static int CapsuleCapsule(in WorldShape a, in WorldShape b, float margin, Span<ManifoldPoint> points)
    {
        int count = 0;
        float sep = ShapeMath.Distance(a, b, out var n, out var onB);
        if (sep > margin) return 0;
        Add(points, ref count, onB + n * (sep * 0.5f), n, -sep);
        if (a.P0 != a.P1)
        {
            // The ends of a lying capsule keep it from rocking on a long contact.
            EndContact(a.P0, a, b, margin, points, ref count);
            EndContact(a.P1, a, b, margin, points, ref count);
        }
        return count;
    }

    private static void EndContact(Vector3 end, in WorldShape a, in WorldShape b, float margin, Span<ManifoldPoint> points, ref int count)
    {
        var q = ShapeMath.ClosestOnSegment(b.P0, b.P1, end);
        var diff = end - q;
        float d = diff.Length();
        if (d < 1e-6f) return;
        float sep = d - a.Radius - b.Radius;
        if (sep > margin) return;
        var n = diff / d;
        Add(points, ref count, q + n * (b.Radius + sep * 0.5f), n, -sep);
    }

    /// <summary>Capsule c against box; with <paramref name="boxFirst"/> the box is the first shape and normals flip.</summary>
    private static int CapsuleBox(in WorldShape c, in WorldShape box, float margin, Span<ManifoldPoint> points, bool boxFirst)
    {
        int count = 0;
        float deepest = ShapeMath.DeepestOnSegment(box, c.P0, c.P1);
        Sample(c, box, deepest, margin, points, ref count, boxFirst);
        if (c.P0 != c.P1)
        {
            if (deepest > 1e-3f) Sample(c, box, 0f, margin, points, ref count, boxFirst);
            if (deepest < 1f - 1e-3f) Sample(c, box, 1f, margin, points, ref count, boxFirst);
        }
        return count;
    }

    private static void Sample(in WorldShape c, in WorldShape box, float s, float margin, Span<ManifoldPoint> points, ref int count, bool boxFirst)
    {
        var p = Vector3.Lerp(c.P0, c.P1, s);
        float sd = ShapeMath.SignedDistance(box, p, out var surface, out var outward);
        float sep = sd - c.Radius;
        if (sep > margin) return;
        var point = surface + outward * (sep * 0.5f);
        Add(points, ref count, point, boxFirst ? -outward : outward, -sep);
    }

    private static int BoxBox(in WorldShape a, in WorldShape b, float margin, Span<ManifoldPoint> points)
    {
        float sep = ShapeMath.BoxBox(a, b, out var n);
        if (sep > margin) return 0;
        int count = 0;
        bool faceOfB = IsFaceAxis(b, n), faceOfA = IsFaceAxis(a, n);
        if (faceOfB)
        {
            float top = Vector3.Dot(b.Center, n) + ShapeMath.ProjectedRadius(b, n);
            for (int i = 0; i < 8; i++)
            {
                var v = ShapeMath.BoxCorner(a, i);
                float depth = top - Vector3.Dot(v, n);
                if (depth < -margin || !WithinFace(b, v, n, margin)) continue;
                Add(points, ref count, v + n * (depth * 0.5f), n, depth);
            }
        }
        if (faceOfA)
        {
            float bottom = Vector3.Dot(a.Center, n) - ShapeMath.ProjectedRadius(a, n);
            for (int i = 0; i < 8; i++)
            {
                var v = ShapeMath.BoxCorner(b, i);
                float depth = Vector3.Dot(v, n) - bottom;
                if (depth < -margin || !WithinFace(a, v, n, margin)) continue;
                Add(points, ref count, v - n * (depth * 0.5f), n, depth);
            }
        }
        if (count == 0)
        {
            var mid = (ShapeMath.Support(a, -n) + ShapeMath.Support(b, n)) * 0.5f;
            Add(points, ref count, mid, n, -sep);
        }
        return count;
    }

    private static bool IsFaceAxis(in WorldShape box, Vector3 n) =>
        MathF.Abs(Vector3.Dot(box.AxisX, n)) > 0.9999f || MathF.Abs(Vector3.Dot(box.AxisY, n)) > 0.9999f || MathF.Abs(Vector3.Dot(box.AxisZ, n)) > 0.9999f;

    /// <summary>Whether v lies over the box's face along n: inside the box on the two axes across n.</summary>
    private static bool WithinFace(in WorldShape box, Vector3 v, Vector3 n, float margin)
    {
        var l = box.ToLocal(v);
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(Vector3.Dot(box.Axis(i), n)) > 0.9999f) continue;
            if (MathF.Abs(ShapeMath.Get(l, i)) > ShapeMath.Get(box.Half, i) + margin) return false;
        }
        return true;
    }

    private static void Add(Span<ManifoldPoint> points, ref int count, Vector3 point, Vector3 normal, float depth)
    {
        if (count >= points.Length) return;
        for (int i = 0; i < count; i++)
            if (Vector3.DistanceSquared(points[i].Point, point) < 1e-6f) return;
        points[count++] = new ManifoldPoint { Point = point, Normal = normal, Depth = depth };
    }
}
