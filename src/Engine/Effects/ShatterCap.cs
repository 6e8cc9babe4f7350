using System.Numerics;

namespace Pravok.Engine.Effects;

/// <summary>
/// Closes the opening a plane cut leaves in a solid: the cut's segments are chained head to tail into loops on the
/// plane, loops turning the other way become holes, and each outline with its holes is ear-clipped into triangles.
/// Chains that do not close (an open mesh was cut) get no cap, so an open surface stays open instead of being
/// patched wrongly.
/// </summary>
internal static class ShatterCap
{
    /// <summary>
    /// Triangles, as index triples into <paramref name="points"/>, covering the cross-section; each winds so that its
    /// face normal (see <see cref="Rendering.Mesh.FaceNormal"/>) points along <paramref name="normal"/>.
    /// </summary>
    public static List<int> Triangulate(List<ShatterVertex> points, List<(int From, int To)> segments, Vector3 normal)
    {
        var result = new List<int>();
        var loops = ChainLoops(points.Count, segments);
        if (loops.Count == 0) return result;

        var u = VectorMath.SafeNormalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? VectorMath.Up : VectorMath.Right));
        // With v = n x u, turning counter-clockwise from u to v is turning about n.
        var v = Vector3.Cross(normal, u);
        var flat = new Vector2[points.Count];
        for (int i = 0; i < points.Count; i++) flat[i] = new Vector2(Vector3.Dot(points[i].Position, u), Vector3.Dot(points[i].Position, v));

        // The segments run head to tail the same way round every outline, so the turning of a loop tells outline
        // from hole: the largest loop is an outline. Each hole belongs to the smallest outline around it.
        var areas = new float[loops.Count];
        int largest = 0;
        for (int i = 0; i < loops.Count; i++)
        {
            areas[i] = SignedArea(flat, loops[i]);
            if (MathF.Abs(areas[i]) > MathF.Abs(areas[largest])) largest = i;
        }
        float outlineSign = MathF.Sign(areas[largest]);
        var parent = new int[loops.Count];
        for (int i = 0; i < loops.Count; i++)
        {
            parent[i] = -1;
            if (MathF.Sign(areas[i]) == outlineSign) continue;
            for (int j = 0; j < loops.Count; j++)
            {
                if (MathF.Sign(areas[j]) != outlineSign || MathF.Abs(areas[j]) <= MathF.Abs(areas[i])) continue;
                if (!Inside(flat, loops[j], flat[PointNotOn(loops[i], loops[j])])) continue;
                if (parent[i] < 0 || MathF.Abs(areas[j]) < MathF.Abs(areas[parent[i]])) parent[i] = j;
            }
        }
        // Counter-clockwise outlines, clockwise holes.
        if (outlineSign < 0f) foreach (var loop in loops) loop.Reverse();
        for (int i = 0; i < loops.Count; i++)
        {
            // A loop too small for its turning to survive rounding may look like a hole in nothing; it is capped on its own.
            if (MathF.Sign(areas[i]) != outlineSign && parent[i] >= 0) continue;
            var polygon = new List<int>(loops[i]);
            for (int h = 0; h < loops.Count; h++)
                if (parent[h] == i) Bridge(flat, polygon, loops[h]);
            EarClip(flat, polygon, result);
        }
        return result;
    }

    /// <summary>A corner of the loop that the other loop does not share (two loops may touch at a corner).</summary>
    private static int PointNotOn(List<int> loop, List<int> other)
    {
        foreach (int p in loop)
            if (!other.Contains(p)) return p;
        return loop[0];
    }

    /// <summary>Closed loops of point indices; segments that lead nowhere (an open surface was cut) are dropped.</summary>
    private static List<List<int>> ChainLoops(int pointCount, List<(int From, int To)> segments)
    {
        var leaving = new List<int>?[pointCount];
        for (int s = 0; s < segments.Count; s++) (leaving[segments[s].From] ??= new List<int>(1)).Add(s);
        var used = new bool[segments.Count];
        var loops = new List<List<int>>();
        for (int s = 0; s < segments.Count; s++)
        {
            if (used[s]) continue;
            used[s] = true;
            int start = segments[s].From, at = segments[s].To;
            var loop = new List<int> { start };
            bool closed = false;
            while (true)
            {
                if (at == start)
                {
                    closed = true;
                    break;
                }
                loop.Add(at);
                int next = -1;
                if (leaving[at] is { } choices)
                {
                    foreach (int candidate in choices)
                    {
                        if (used[candidate]) continue;
                        next = candidate;
                        break;
                    }
                }
                if (next < 0) break;
                used[next] = true;
                at = segments[next].To;
            }
            if (closed && loop.Count >= 3) loops.Add(loop);
        }
        return loops;
    }

    private static float SignedArea(Vector2[] flat, List<int> loop)
    {
        float area = 0f;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
            area += flat[loop[j]].X * flat[loop[i]].Y - flat[loop[i]].X * flat[loop[j]].Y;
        return area * 0.5f;
    }

    private static bool Inside(Vector2[] flat, List<int> loop, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            Vector2 a = flat[loop[i]], b = flat[loop[j]];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Joins a clockwise hole into the counter-clockwise polygon through a cut to the nearest vertex it can see.</summary>
    private static void Bridge(Vector2[] flat, List<int> polygon, List<int> hole)
    {
        int hi = 0;
        for (int i = 1; i < hole.Count; i++) if (flat[hole[i]].X > flat[hole[hi]].X) hi = i;
        var h = flat[hole[hi]];
        int best = -1, fallback = 0;
        float bestDistance = float.MaxValue, fallbackDistance = float.MaxValue;
        for (int i = 0; i < polygon.Count; i++)
        {
            float d = Vector2.DistanceSquared(flat[polygon[i]], h);
            if (d < fallbackDistance)
            {
                fallbackDistance = d;
                fallback = i;
            }
            if (d >= bestDistance || Crosses(flat, polygon, h, flat[polygon[i]]) || Crosses(flat, hole, h, flat[polygon[i]])) continue;
            bestDistance = d;
            best = i;
        }
        int oi = best >= 0 ? best : fallback;
        var spliced = new List<int>(polygon.Count + hole.Count + 2);
        for (int i = 0; i <= oi; i++) spliced.Add(polygon[i]);
        for (int k = 0; k <= hole.Count; k++) spliced.Add(hole[(hi + k) % hole.Count]);
        for (int i = oi; i < polygon.Count; i++) spliced.Add(polygon[i]);
        polygon.Clear();
        polygon.AddRange(spliced);
    }

    /// <summary>Whether the segment p-q properly crosses an edge of the loop (touching at an end does not count).</summary>
    private static bool Crosses(Vector2[] flat, List<int> loop, Vector2 p, Vector2 q)
    {
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            Vector2 a = flat[loop[j]], b = flat[loop[i]];
            if (a == p || a == q || b == p || b == q) continue;
            float d1 = Cross(q - p, a - p), d2 = Cross(q - p, b - p), d3 = Cross(b - a, p - a), d4 = Cross(b - a, q - a);
            if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f))) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Always n - 2 triangles over the ring's own corners, so the cap meets the walls edge for edge; corners that are
    /// straight within rounding end up in slivers rather than being dropped, which would open the surface.
    /// </summary>
    private static void EarClip(Vector2[] flat, List<int> polygon, List<int> result)
    {
        var ring = new List<int>(polygon);
        while (ring.Count > 3)
        {
            int ear = -1, sharpest = 0;
            float sharpestTurn = float.MinValue;
            for (int i = 0; i < ring.Count && ear < 0; i++)
            {
                Vector2 a = flat[ring[(i + ring.Count - 1) % ring.Count]], b = flat[ring[i]], c = flat[ring[(i + 1) % ring.Count]];
                float turn = Cross(b - a, c - b);
                if (turn > sharpestTurn)
                {
                    sharpestTurn = turn;
                    sharpest = i;
                }
                if (turn <= 0f) continue;
                bool empty = true;
                for (int k = 0; k < ring.Count && empty; k++)
                {
                    var p = flat[ring[k]];
                    if (p == a || p == b || p == c) continue;
                    // A corner on the new diagonal would be left on an edge it is not a corner of, so it blocks too.
                    if (Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f) empty = false;
                }
                if (empty) ear = i;
            }
            // Rounding can leave no clean ear; the most convex corner still closes the cap.
            if (ear < 0) ear = sharpest;
            result.Add(ring[(ear + ring.Count - 1) % ring.Count]);
            result.Add(ring[ear]);
            result.Add(ring[(ear + 1) % ring.Count]);
            ring.RemoveAt(ear);
        }
        result.Add(ring[0]);
        result.Add(ring[1]);
        result.Add(ring[2]);
    }
}
