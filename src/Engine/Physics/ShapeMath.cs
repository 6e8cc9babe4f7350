using System.Numerics;

namespace Pravok.Engine.Physics;

/// <summary>
/// The narrow phase: rays, sphere sweeps, distances and closest points between capsules (spheres included) and
/// oriented boxes. Directions given to the ray and sweep functions are unit length. Normals returned by
/// <see cref="Distance"/> point from the second shape towards the first.
/// </summary>
internal static class ShapeMath
{
    private const float Epsilon = 1e-6f;

    // ---- Points ----

    /// <summary>
    /// Signed distance from <paramref name="p"/> to the shape's surface (negative inside), with the nearest surface
    /// point and the outward normal there.
    /// </summary>
    public static float SignedDistance(in WorldShape s, Vector3 p, out Vector3 surface, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Capsule)
        {
            var q = ClosestOnSegment(s.P0, s.P1, p);
            var diff = p - q;
            float d = diff.Length();
            normal = d > Epsilon ? diff / d : Fallback(s.P1 - s.P0);
            surface = q + normal * s.Radius;
            return d - s.Radius;
        }
        var l = s.ToLocal(p);
        var c = Vector3.Clamp(l, -s.Half, s.Half);
        var delta = l - c;
        float outside = delta.Length();
        if (outside > 0f)
        {
            normal = s.WorldDir(delta / outside);
            surface = s.ToWorld(c);
            return outside;
        }
        // Inside: leave through the nearest face.
        int axis = 0;
        float best = s.Half.X - MathF.Abs(l.X);
        float py = s.Half.Y - MathF.Abs(l.Y), pz = s.Half.Z - MathF.Abs(l.Z);
        if (py < best) { best = py; axis = 1; }
        if (pz < best) { best = pz; axis = 2; }
        float sign = Get(l, axis) >= 0f ? 1f : -1f;
        normal = s.Axis(axis) * sign;
        var onFace = l;
        Set(ref onFace, axis, Get(s.Half, axis) * sign);
        surface = s.ToWorld(onFace);
        return -best;
    }

    public static float SignedDistance(in WorldShape s, Vector3 p) => SignedDistance(s, p, out _, out _);

    private static float BoxSignedDistanceLocal(Vector3 l, Vector3 half)
    {
        var q = Vector3.Abs(l) - half;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; p itself when it lies inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p) =>
        SignedDistance(s, p, out var surface, out _) <= 0f ? p : surface;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The parameter along a-b of the point deepest in (or nearest to) the box; the signed distance is convex along a line.</summary>
    public static float DeepestOnSegment(in WorldShape box, Vector3 a, Vector3 b)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var ld = lb - la;
        if (ld.LengthSquared() < 1e-12f) return 0f;
        const float golden = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - golden * (hi - lo), x2 = lo + golden * (hi - lo);
        float f1 = BoxSignedDistanceLocal(la + ld * x1, box.Half), f2 = BoxSignedDistanceLocal(la + ld * x2, box.Half);
        for (int i = 0; i < 40; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - golden * (hi - lo);
                f1 = BoxSignedDistanceLocal(la + ld * x1, box.Half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + golden * (hi - lo);
                f2 = BoxSignedDistanceLocal(la + ld * x2, box.Half);
            }
        }
        float mid = (lo + hi) * 0.5f;
        // The ends themselves may be the minimum of a monotone stretch.
        float fm = BoxSignedDistanceLocal(la + ld * mid, box.Half);
        float f0 = BoxSignedDistanceLocal(la, box.Half), fe = BoxSignedDistanceLocal(lb, box.Half);
        if (f0 <= fm && f0 <= fe) return 0f;
        if (fe < fm) return 1f;
        return mid;
    }

    // ---- Rays ----

    /// <summary>Ray against a shape whose inside does not contain the origin; distance to the entry point.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Capsule)
        {
            if (!RayCapsule(o, d, s.P0, s.P1, s.Radius, out t))
            {
                normal = default;
                return false;
            }
            var q = o + d * t;
            normal = VectorMath.SafeNormalize(q - ClosestOnSegment(s.P0, s.P1, q));
            if (normal == Vector3.Zero) normal = -d;
            return true;
        }
        var lo = s.ToLocal(o);
        var ld = s.LocalDir(d);
        if (!RayAabb(lo, ld, s.Half, out t, out int axis))
        {
            normal = default;
            return false;
        }
        normal = s.Axis(axis) * (Get(ld, axis) > 0f ? -1f : 1f);
        return true;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, out float t)
    {
        var ba = p1 - p0;
        float baba = ba.LengthSquared();
        float best = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            var oa = o - p0;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            float a = baba - bard * bard;
            if (a > 1e-9f * baba)
            {
                float b = baba * rdoa - baoa * bard;
                float c = baba * oaoa - baoa * baoa - r * r * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float tt = (-b - MathF.Sqrt(h)) / a;
                    float y = baoa + tt * bard;
                    if (tt >= 0f && y > 0f && y < baba) best = tt;
                }
            }
            if (RaySphere(o, d, p1, r, out float t1) && t1 < best) best = t1;
        }
        if (RaySphere(o, d, p0, r, out float t0) && t0 < best) best = t0;
        t = best;
        return best < float.PositiveInfinity;
    }

    /// <summary>Slab test of a ray against a box centred at the origin; the entry axis is reported.</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 half, out float t, out int axis)
    {
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        axis = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), h = Get(half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h)
                {
                    t = 0f;
                    return false;
                }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h - oi) * inv, t2 = (h - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax)
            {
                t = 0f;
                return false;
            }
        }
        if (tMax < 0f)
        {
            t = 0f;
            return false;
        }
        t = MathF.Max(tMin, 0f);
        return true;
    }

    // ---- Sphere sweeps ----

    /// <summary>
    /// First time a sphere of radius <paramref name="radius"/> moving from <paramref name="o"/> along
    /// <paramref name="d"/> touches the shape; the sphere must not overlap it at the start. The normal points from
    /// the shape towards the sphere's centre at that time.
    /// </summary>
    public static bool SweepSphere(in WorldShape s, Vector3 o, Vector3 d, float radius, out float t, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Capsule)
        {
            if (!RayCapsule(o, d, s.P0, s.P1, s.Radius + radius, out t))
            {
                normal = default;
                return false;
            }
            var q = o + d * t;
            normal = VectorMath.SafeNormalize(q - ClosestOnSegment(s.P0, s.P1, q));
            if (normal == Vector3.Zero) normal = -d;
            return true;
        }
        var lo = s.ToLocal(o);
        var ld = s.LocalDir(d);
        var h = s.Half;
        // The grown box lies inside the box inflated by the radius: missing that misses it, and entering it through
        // the middle of a face is the hit itself.
        if (!RayAabb(lo, ld, h + new Vector3(radius), out float tBox, out int faceAxis))
        {
            t = 0f;
            normal = default;
            return false;
        }
        var entry = lo + ld * tBox;
        bool faceRegion = true;
        for (int i = 0; i < 3; i++)
            if (i != faceAxis && MathF.Abs(Get(entry, i)) > Get(h, i)) faceRegion = false;
        if (faceRegion)
        {
            t = tBox;
            normal = s.Axis(faceAxis) * (Get(ld, faceAxis) > 0f ? -1f : 1f);
            return true;
        }
        float best = float.PositiveInfinity;
        // The box grown by the radius is the three face-extended boxes and the twelve edge capsules.
        for (int i = 0; i < 3; i++)
        {
            var grown = h;
            Set(ref grown, i, Get(h, i) + radius);
            if (RayAabb(lo, ld, grown, out float ti, out _) && ti < best) best = ti;
        }
        for (int i = 0; i < 3; i++)
        {
            int j = (i + 1) % 3, k = (i + 2) % 3;
            for (int sj = -1; sj <= 1; sj += 2)
            {
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    Vector3 a = default;
                    Set(ref a, j, Get(h, j) * sj);
                    Set(ref a, k, Get(h, k) * sk);
                    var b = a;
                    Set(ref a, i, -Get(h, i));
                    Set(ref b, i, Get(h, i));
                    if (RayCapsule(lo, ld, a, b, radius, out float te) && te < best) best = te;
                }
            }
        }
        if (best == float.PositiveInfinity)
        {
            t = 0f;
            normal = default;
            return false;
        }
        t = best;
        var ql = lo + ld * best;
        var cl = Vector3.Clamp(ql, -h, h);
        var n = VectorMath.SafeNormalize(ql - cl);
        normal = n == Vector3.Zero ? -d : s.WorldDir(n);
        return true;
    }

    // ---- Shape pairs ----

    /// <summary>
    /// Separation of two shapes (negative when they overlap), the unit normal from <paramref name="b"/> towards
    /// <paramref name="a"/> and the point of <paramref name="b"/>'s surface where they meet. Boxes against boxes
    /// give the separating-axis estimate.
    /// </summary>
    public static float Distance(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 pointOnB)
    {
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            var diff = ca - cb;
            float d = diff.Length();
            if (d > Epsilon) normal = diff / d;
            else
            {
                normal = VectorMath.SafeNormalize(a.Center - b.Center);
                if (normal == Vector3.Zero) normal = Vector3.UnitY;
            }
            pointOnB = cb + normal * b.Radius;
            return d - a.Radius - b.Radius;
        }
        if (a.Kind == ShapeKind.Capsule)
        {
            float s = DeepestOnSegment(b, a.P0, a.P1);
            var p = Vector3.Lerp(a.P0, a.P1, s);
            float sd = SignedDistance(b, p, out pointOnB, out normal);
            return sd - a.Radius;
        }
        if (b.Kind == ShapeKind.Capsule)
        {
            float s = DeepestOnSegment(a, b.P0, b.P1);
            var p = Vector3.Lerp(b.P0, b.P1, s);
            float sd = SignedDistance(a, p, out _, out var outOfA);
            normal = -outOfA;
            pointOnB = p + normal * b.Radius;
            return sd - b.Radius;
        }
        float sep = BoxBox(a, b, out normal);
        pointOnB = Support(b, normal);
        return sep;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b, float tolerance = 0f)
    {
        if (!a.BoundsOverlap(b.Min - new Vector3(tolerance), b.Max + new Vector3(tolerance))) return false;
        return Distance(a, b, out _, out _) <= tolerance;
    }

    /// <summary>Separating-axis test of two boxes: the largest separation over the fifteen axes, normal from b to a.</summary>
    public static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        var d = a.Center - b.Center;
        float best = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            TestAxis(a, b, d, axis, 0f, ref best, ref normal);
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Length();
                if (len < 1e-4f) continue;
                // Face axes win near-ties, which keeps resting contacts flat.
                TestAxis(a, b, d, axis / len, 1e-3f, ref best, ref normal);
            }
        }
        return best;
    }

    private static void TestAxis(in WorldShape a, in WorldShape b, Vector3 d, Vector3 axis, float bias, ref float best, ref Vector3 normal)
    {
        float ra = ProjectedRadius(a, axis), rb = ProjectedRadius(b, axis);
        float dist = Vector3.Dot(d, axis);
        float sep = MathF.Abs(dist) - ra - rb;
        if (sep > best + bias)
        {
            best = sep;
            normal = dist >= 0f ? axis : -axis;
        }
    }

    public static float ProjectedRadius(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>The shape's farthest point along <paramref name="dir"/>.</summary>
    public static Vector3 Support(in WorldShape s, Vector3 dir)
    {
        if (s.Kind == ShapeKind.Capsule)
        {
            var end = Vector3.Dot(s.P1 - s.P0, dir) > 0f ? s.P1 : s.P0;
            return end + dir * s.Radius;
        }
        return s.Center
            + s.AxisX * (Vector3.Dot(s.AxisX, dir) >= 0f ? s.Half.X : -s.Half.X)
            + s.AxisY * (Vector3.Dot(s.AxisY, dir) >= 0f ? s.Half.Y : -s.Half.Y)
            + s.AxisZ * (Vector3.Dot(s.AxisZ, dir) >= 0f ? s.Half.Z : -s.Half.Z);
    }

    public static Vector3 BoxCorner(in WorldShape box, int index) =>
        box.Center
        + box.AxisX * ((index & 1) != 0 ? box.Half.X : -box.Half.X)
        + box.AxisY * ((index & 2) != 0 ? box.Half.Y : -box.Half.Y)
        + box.AxisZ * ((index & 4) != 0 ? box.Half.Z : -box.Half.Z);

    // ---- Helpers ----

    internal static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    internal static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }

    private static Vector3 Fallback(Vector3 hint)
    {
        // A point on the segment itself: out sideways from the segment, or up for a sphere.
        var n = VectorMath.SafeNormalize(hint);
        if (n == Vector3.Zero) return Vector3.UnitY;
        var side = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return VectorMath.SafeNormalize(side);
    }
}
