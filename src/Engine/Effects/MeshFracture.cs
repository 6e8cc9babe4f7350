using System.Numerics;

namespace Pravok.Engine.Effects;

/// <summary>
/// Breaks a triangle soup into pieces by plane cuts. The largest piece is cut next, by a plane of random direction
/// placed as near the impact point as keeps a quarter of the piece on each side, so neither side can come out empty
/// or a sliver; each cut closes both sides with caps. A convex solid therefore gives convex pieces, and a closed
/// solid gives closed pieces. A piece too flat to cut (an open sheet seen edge-on, a lone triangle) is divided by
/// its triangles instead.
/// </summary>
internal static class MeshFracture
{
    private const int RandomPlaneAttempts = 6;

    public static List<List<ShatterVertex>> Break(List<ShatterVertex> soup, int count, Vector3 impact, RandomSource random)
    {
        Weld(soup);
        var pieces = new List<List<ShatterVertex>> { soup };
        float reach = MathF.Max(BoundsOf(soup).size.Length(), 1e-6f);
        while (pieces.Count < count)
        {
            // Big pieces near the impact are cut first, so the pieces come out smaller there.
            int next = 0;
            float best = -1f;
            for (int i = 0; i < pieces.Count; i++)
            {
                var b = BoundsOf(pieces[i]);
                float away = 1f + 3f * Vector3.Distance(b.ClosestPoint(impact), impact) / reach;
                float score = b.size.LengthSquared() / (away * away);
                if (score > best)
                {
                    best = score;
                    next = i;
                }
            }
            var piece = pieces[next];
            if (!TryCut(piece, impact, random, out var below, out var above)) SplitTriangles(piece, out below, out above);
            pieces[next] = below;
            pieces.Add(above);
        }
        return pieces;
    }

    /// <summary>
    /// Makes corners that nearly coincide (a seam where a round mesh closes on itself) exactly equal, so that cuts
    /// find the same crossing on both sides of the seam and their loops close.
    /// </summary>
    private static void Weld(List<ShatterVertex> soup)
    {
        float cell = MathF.Max(BoundsOf(soup).size.Length(), 1e-6f) * 1e-5f;
        var grid = new Dictionary<(int, int, int), List<Vector3>>();
        for (int i = 0; i < soup.Count; i++)
        {
            var p = soup[i].Position;
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
            Vector3? match = null;
            for (int dx = -1; dx <= 1 && match is null; dx++)
                for (int dy = -1; dy <= 1 && match is null; dy++)
                    for (int dz = -1; dz <= 1 && match is null; dz++)
                    {
                        if (!grid.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var near)) continue;
                        foreach (var q in near)
                        {
                            if (Vector3.DistanceSquared(p, q) > cell * cell) continue;
                            match = q;
                            break;
                        }
                    }
            if (match is { } m)
            {
                soup[i] = soup[i] with { Position = m };
                continue;
            }
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<Vector3>(1);
            list.Add(p);
        }
    }

    private static bool TryCut(List<ShatterVertex> piece, Vector3 impact, RandomSource random, out List<ShatterVertex> below, out List<ShatterVertex> above)
    {
        var bounds = BoundsOf(piece);
        float tiny = MathF.Max(bounds.size.Length(), 1e-6f) * 1e-4f;
        for (int attempt = 0; attempt < RandomPlaneAttempts + 3; attempt++)
        {
            var normal = attempt < RandomPlaneAttempts ? RandomDirection(random) : Axis(bounds.size, attempt - RandomPlaneAttempts);
            float min = float.MaxValue, max = float.MinValue;
            foreach (var v in piece)
            {
                float d = Vector3.Dot(normal, v.Position);
                min = MathF.Min(min, d);
                max = MathF.Max(max, d);
            }
            float span = max - min;
            if (span <= tiny) continue;
            float offset = Vector3.Dot(normal, impact) + random.Range(-0.15f, 0.15f) * span;
            offset = Math.Clamp(offset, min + 0.25f * span, max - 0.25f * span);
            Cut(piece, normal, offset, out below, out above);
            if (below.Count > 0 && above.Count > 0) return true;
        }
        below = above = null!;
        return false;
    }

    /// <summary>
    /// Splits the soup by the plane normal·x = offset into the part below it and the part on or above it, each closed
    /// where the plane opened it.
    /// </summary>
    public static void Cut(List<ShatterVertex> soup, Vector3 normal, float offset, out List<ShatterVertex> below, out List<ShatterVertex> above)
    {
        float onPlane = MathF.Max(BoundsOf(soup).size.Length(), 1e-6f) * 1e-6f;
        below = new List<ShatterVertex>(soup.Count);
        above = new List<ShatterVertex>(soup.Count);
        var points = new List<ShatterVertex>();
        var pointIndex = new Dictionary<Vector3, int>();
        var segments = new List<(int, int)>();
        Span<ShatterVertex> corner = stackalloc ShatterVertex[3];
        Span<float> distance = stackalloc float[3];
        Span<ShatterVertex> low = stackalloc ShatterVertex[4];
        Span<ShatterVertex> high = stackalloc ShatterVertex[4];

        for (int t = 0; t + 2 < soup.Count; t += 3)
        {
            int negatives = 0;
            for (int k = 0; k < 3; k++)
            {
                corner[k] = soup[t + k];
                distance[k] = Vector3.Dot(normal, corner[k].Position) - offset;
                // A corner within rounding of the plane lies on it, so no sliver of a triangle is cut off.
                if (MathF.Abs(distance[k]) <= onPlane) distance[k] = 0f;
                if (distance[k] < 0f) negatives++;
            }
            if (negatives == 0 || negatives == 3)
            {
                var side = negatives == 3 ? below : above;
                side.Add(corner[0]);
                side.Add(corner[1]);
                side.Add(corner[2]);
                continue;
            }

            // Walk the corners in winding order; each side keeps its corners and the points where the edges cross.
            int lowCount = 0, highCount = 0, enter = -1, exit = -1;
            for (int k = 0; k < 3; k++)
            {
                int n = (k + 1) % 3;
                bool kLow = distance[k] < 0f, nLow = distance[n] < 0f;
                if (kLow) low[lowCount++] = corner[k];
                else high[highCount++] = corner[k];
                if (kLow == nLow) continue;
                var p = kLow ? Crossing(corner[k], distance[k], corner[n], distance[n]) : Crossing(corner[n], distance[n], corner[k], distance[k]);
                low[lowCount++] = p;
                high[highCount++] = p;
                if (kLow) exit = PointIndex(points, pointIndex, p);
                else enter = PointIndex(points, pointIndex, p);
            }
            AddFan(below, low[..lowCount]);
            AddFan(above, high[..highCount]);
            // Where the walk enters the part below to where it leaves it: the neighbour across the leaving edge enters
            // there, so the segments join head to tail.
            if (enter != exit) segments.Add((enter, exit));
        }

        if (below.Count == 0 || above.Count == 0) return;
        var cap = ShatterCap.Triangulate(points, segments, normal);
        for (int i = 0; i + 2 < cap.Count; i += 3)
        {
            AddCapTriangle(below, points[cap[i]], points[cap[i + 1]], points[cap[i + 2]], normal, flip: false);
            AddCapTriangle(above, points[cap[i]], points[cap[i + 1]], points[cap[i + 2]], -normal, flip: true);
        }
    }

    /// <summary>
    /// The point where the edge from the corner below the plane to the one on or above it meets the plane. Always
    /// taken in that order, so the two triangles sharing an edge find the very same point and the cut's segments join.
    /// </summary>
    private static ShatterVertex Crossing(in ShatterVertex low, float lowDistance, in ShatterVertex high, float highDistance)
    {
        if (highDistance == 0f) return high;
        return ShatterVertex.Lerp(low, high, lowDistance / (lowDistance - highDistance));
    }

    private static int PointIndex(List<ShatterVertex> points, Dictionary<Vector3, int> index, in ShatterVertex p)
    {
        if (index.TryGetValue(p.Position, out int i)) return i;
        points.Add(p);
        index[p.Position] = points.Count - 1;
        return points.Count - 1;
    }

    private static void AddFan(List<ShatterVertex> side, ReadOnlySpan<ShatterVertex> polygon)
    {
        for (int i = 1; i + 1 < polygon.Length; i++)
        {
            var a = polygon[0];
            var b = polygon[i];
            var c = polygon[i + 1];
            // A corner on the plane gives a crossing equal to it, and the triangle it would make collapses to a point or
            // a needle. Only the point is dropped: a needle's edges still pair with the cap's, keeping the piece closed.
            if (a.Position == b.Position && b.Position == c.Position) continue;
            side.Add(a);
            side.Add(b);
            side.Add(c);
        }
    }

    /// <summary>
    /// The cap's triangles all turn the same way round the plane's normal (see <see cref="ShatterCap"/>), so the winding
    /// is chosen once per side rather than from each triangle's own normal, which a sliver's rounding could flip.
    /// </summary>
    private static void AddCapTriangle(List<ShatterVertex> side, ShatterVertex a, ShatterVertex b, ShatterVertex c, Vector3 outward, bool flip)
    {
        side.Add(a with { Normal = outward });
        side.Add((flip ? c : b) with { Normal = outward });
        side.Add((flip ? b : c) with { Normal = outward });
    }

    /// <summary>Halves a piece by its triangles along its longest side; a lone triangle is split at its longest edge.</summary>
    private static void SplitTriangles(List<ShatterVertex> piece, out List<ShatterVertex> first, out List<ShatterVertex> second)
    {
        first = new List<ShatterVertex>();
        second = new List<ShatterVertex>();
        int triangles = piece.Count / 3;
        if (triangles >= 2)
        {
            var axis = Axis(BoundsOf(piece).size, 0);
            var order = new int[triangles];
            var keys = new float[triangles];
            for (int t = 0; t < triangles; t++)
            {
                order[t] = t;
                keys[t] = Vector3.Dot(axis, piece[3 * t].Position + piece[3 * t + 1].Position + piece[3 * t + 2].Position);
            }
            Array.Sort(keys, order);
            for (int i = 0; i < triangles; i++)
            {
                var side = i < triangles / 2 ? first : second;
                int t = order[i];
                side.Add(piece[3 * t]);
                side.Add(piece[3 * t + 1]);
                side.Add(piece[3 * t + 2]);
            }
            return;
        }
        if (triangles == 0)
        {
            // Nothing left to share out: both halves stay empty meshes rather than inventing geometry.
            return;
        }
        int e = 0;
        float longest = -1f;
        for (int k = 0; k < 3; k++)
        {
            float length = Vector3.DistanceSquared(piece[k].Position, piece[(k + 1) % 3].Position);
            if (length > longest)
            {
                longest = length;
                e = k;
            }
        }
        ShatterVertex a = piece[e], b = piece[(e + 1) % 3], c = piece[(e + 2) % 3];
        var mid = ShatterVertex.Lerp(a, b, 0.5f);
        first.AddRange(new[] { a, mid, c });
        second.AddRange(new[] { mid, b, c });
    }

    private static Vector3 RandomDirection(RandomSource random)
    {
        float z = random.Range(-1f, 1f), phi = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>The unit axis of the <paramref name="rank"/>-th longest side of a box (0 = longest).</summary>
    private static Vector3 Axis(Vector3 size, int rank)
    {
        Span<int> axes = stackalloc int[] { 0, 1, 2 };
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                if (Component(size, axes[j]) > Component(size, axes[i])) (axes[i], axes[j]) = (axes[j], axes[i]);
        return axes[Math.Clamp(rank, 0, 2)] switch { 0 => VectorMath.Right, 1 => VectorMath.Up, _ => VectorMath.Forward };
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    public static Bounds BoundsOf(List<ShatterVertex> piece)
    {
        if (piece.Count == 0) return default;
        Vector3 min = piece[0].Position, max = min;
        foreach (var v in piece)
        {
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }
        var b = default(Bounds);
        b.SetMinMax(min, max);
        return b;
    }
}
