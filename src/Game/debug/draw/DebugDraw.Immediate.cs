/*
 * Draws filled and outlined triangles, quads and ring sectors straight through the engine's
 * immediate mode, bypassing the line function that the wireframe shapes use. Triangles and quads
 * share one polygon routine, while a sector first gets its vertex counts, then its points in the
 * shared vertex buffer, then its fill and outline. Both paths fetch the lazily made material, push
 * a matrix and set a colour before each batch, and they pop the matrix even when something throws.
 * They also run between Enter and Exit, so an outermost call here uses up a pending line-function
 * override without drawing through it.
 */
using System.Globalization;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;

public static partial class DebugDraw
{
    public static void DrawTriImmediate(Vector3 v0, Vector3 v1, Vector3 v2, Color faceColour, Color edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        // The stack copy gives the polygon routine a span it can transform in place, with no heap
        // allocation per call.
        Span<Vector3> corners = stackalloc Vector3[] { v0, v1, v2 };
        DrawPolygonImmediate(corners, ImmediateMode.Triangles, faceColour, edgeColour, transformPointFn);
    }

    public static void DrawQuadImmediate(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3, Color faceColour, Color edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Span<Vector3> corners = stackalloc Vector3[] { v0, v1, v2, v3 };
        DrawPolygonImmediate(corners, ImmediateMode.Quads, faceColour, edgeColour, transformPointFn);
    }

    /// <summary>A triangle or quad: filled in the face colour, then outlined corner to corner in the edge colour.</summary>
    private static void DrawPolygonImmediate(Span<Vector3> corners, ImmediateMode fill, Color faceColour, Color edgeColour, Func<Vector3, Vector3>? transformPointFn)
    {
        Enter();
        try
        {
            var material = EnsureMaterial();
            if (material is null) return;
            // Corners are transformed once, so fill and outline share exactly the same points, and
            // before the matrix is pushed.
            if (transformPointFn is not null)
                for (int i = 0; i < corners.Length; i++) corners[i] = transformPointFn(corners[i]);
            ImmediateDraw.PushMatrix();
            try
            {
                // Fully transparent colours skip their batch, so either the fill or the outline
                // can be left out on its own.
                if (faceColour.a > 0f && SetColour(material, faceColour))
                {
                    ImmediateDraw.Begin(fill);
                    foreach (var corner in corners) ImmediateDraw.Vertex(corner);
                    ImmediateDraw.End();
                }
                if (edgeColour.a > 0f && SetColour(material, edgeColour))
                {
                    ImmediateDraw.Begin(ImmediateMode.Lines);
                    // The modulo closes the outline: for a quad the last edge runs from corner 3
                    // to corner 0.
                    for (int i = 0; i < corners.Length; i++) Line(corners[i], corners[(i + 1) % corners.Length]);
                    ImmediateDraw.End();
                }
            }
            finally
            {
                ImmediateDraw.PopMatrix();
            }
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>
    /// A ring sector between two radii and two angles (radians, in the XY plane, then turned by
    /// <paramref name="rotation"/> and moved to <paramref name="position"/>), edges no longer than about
    /// <paramref name="maxEdgeLength"/>, at most 64 vertices in all.
    /// </summary>
    public static void DrawCircleSectorImmediate(Vector3 position, Quaternion rotation, float innerRadius, float outerRadius,
        float startAngle, float endAngle, float maxEdgeLength, Color fillColour, Color edgeColour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Enter();
        try
        {
            if (!PositiveLength(maxEdgeLength, nameof(DrawCircleSectorImmediate), "maxEdgeLength")) return;
            var material = EnsureMaterial();
            if (material is null) return;
            // This must come before the buffer is filled: it keeps ni + no within the 64 slots and
            // guarantees at least one outer segment, so the division by so below is never by zero.
            if (!SectorCounts(innerRadius, outerRadius, startAngle, endAngle, maxEdgeLength, out int ni, out int no, out float q)) return;
            int si = ni - 1, so = no - 1;
            float d = endAngle - startAngle;

            // A single inner vertex, as with an inner radius of 0, has no segments to divide by;
            // the sector is then a pie slice. The sign of d is kept, so an end angle below the
            // start sweeps backwards.
            float innerStep = si > 0 ? d / si : 0f;
            float outerStep = d / so;
            for (int i = 0; i < ni; i++) _vertexBuffer[i] = SectorPoint(startAngle + i * innerStep, innerRadius, position, rotation, transformPointFn);
            // Outer points follow the inner ones, from index ni on; the fill and the outline both
            // rely on this layout.
            for (int j = 0; j < no; j++) _vertexBuffer[ni + j] = SectorPoint(startAngle + j * outerStep, outerRadius, position, rotation, transformPointFn);

            ImmediateDraw.PushMatrix();
            try
            {
                if (fillColour.a > 0f && SetColour(material, fillColour)) FillSector(ni, so, q);
                if (edgeColour.a > 0f && SetColour(material, edgeColour))
                {
                    ImmediateDraw.Begin(ImmediateMode.Lines);
                    for (int i = 0; i < si; i++) Line(_vertexBuffer[i], _vertexBuffer[i + 1]);
                    for (int j = 0; j < so; j++) Line(_vertexBuffer[ni + j], _vertexBuffer[ni + j + 1]);
                    // The two straight sides join the first and the last points of both arcs; with
                    // one inner vertex both start from it.
                    Line(_vertexBuffer[0], _vertexBuffer[ni]);
                    Line(_vertexBuffer[ni - 1], _vertexBuffer[ni + no - 1]);
                    ImmediateDraw.End();
                }
            }
            finally
            {
                ImmediateDraw.PopMatrix();
            }
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>
    /// Inner and outer vertex counts for a sector, cut to fit the vertex buffer keeping their ratio. False when it
    /// cannot be drawn: fewer than two outer vertices, or still too many after the cut (with a warning).
    /// </summary>
    internal static bool SectorCounts(float innerRadius, float outerRadius, float startAngle, float endAngle, float maxEdgeLength,
        out int ni, out int no, out float q)
    {
        float d = MathF.Abs(endAngle - startAngle);
        int si = SegmentCount(d * innerRadius / maxEdgeLength);
        int so = SegmentCount(d * outerRadius / maxEdgeLength);
        ni = si + 1;
        no = so + 1;
        q = ni / (float)no;
        if (ni + no > _vertexBufferSize)
        {
            // For radii 1 and 3, a sweep of 2 and an edge of 0.125, the counts are 17 and 49, 66
            // in all. With q about 0.347, no becomes 47 and ni 16, 63 in all, so edges come out
            // longer than asked. The inner count stays at least 1 to keep a point to fan from.
            no = (int)MathF.Floor(_vertexBufferSize / (q + 1f));
            ni = Math.Max((int)MathF.Floor(q * no), 1);
            if (ni + no > _vertexBufferSize)
            {
                Log.Warning(SectorTag + "Vertex buffer still too small after attempted fix");
                return false;
            }
        }
        return no >= 2;
    }

    // A count that is not a sane number of segments (negative, NaN, huge) is none or as many as can be held.
    private static int SegmentCount(float segments)
    {
        // Written as a negated comparison so that NaN also gives 0, which a plain "<= 0" test
        // would let through.
        if (!(segments > 0f)) return 0;
        return segments >= 1e6f ? 1_000_000 : (int)MathF.Ceiling(segments);
    }

    /// <summary>
    /// Walks the outer edges, pairing outer vertex m with an inner vertex near q * m. When that
    /// inner vertex changes, an extra triangle covers the inner edge passed over. With 3 inner and
    /// 5 outer vertices q is 0.6, and m = 0 to 3 picks inner 0, 1, 2, 2.
    /// </summary>
    private static void FillSector(int ni, int so, float q)
    {
        ImmediateDraw.Begin(ImmediateMode.Triangles);
        int h = 0;
        for (int m = 0; m < so; m++)
        {
            int o = (int)MathF.Ceiling(q * m);
            // Rounding up can pass the last inner vertex: with ni = 16 and q about 0.347, m = 45
            // gives 15.6, so 16 is replaced by 15. With one inner vertex this yields 0 each time,
            // making a fan.
            if (o >= ni) o = (int)MathF.Floor(q * m);
            if (o >= ni)
            {
                Log.Warning(SectorTag + "Inner vertex overflow for outer vertex " + m.ToString(CultureInfo.InvariantCulture));
                break;
            }
            if (o != h) Triangle(_vertexBuffer[ni + m], _vertexBuffer[h], _vertexBuffer[o]);
            Triangle(_vertexBuffer[ni + m], _vertexBuffer[o], _vertexBuffer[ni + m + 1]);
            h = o;
        }
        ImmediateDraw.End();
    }

    private static Vector3 SectorPoint(float angle, float radius, Vector3 position, Quaternion rotation, Func<Vector3, Vector3>? transformPointFn)
    {
        // Angle 0 lies on the local X axis; the point is turned, then moved, and only then handed
        // to the transform function.
        var p = Vector3.Transform(new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f), rotation) + position;
        return transformPointFn is null ? p : transformPointFn(p);
    }

    private static void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        ImmediateDraw.Vertex(a);
        ImmediateDraw.Vertex(b);
        ImmediateDraw.Vertex(c);
    }

    private static void Line(Vector3 a, Vector3 b)
    {
        ImmediateDraw.Vertex(a);
        ImmediateDraw.Vertex(b);
    }

    /// <summary>
    /// Fill and outline share one material, so each batch needs its own call before Begin; false
    /// means the pass could not be set and the batch is skipped.
    /// </summary>
    private static bool SetColour(Material material, Color colour)
    {
        material.Color = colour;
        return material.SetPass(0);
    }

    /// <summary>The flat-colour material, made once its shader is found; the lookup is tried again while it is missing.</summary>
    private static Material? EnsureMaterial()
    {
        // The second test is the engine's own truth check, so a reference that is not null but no
        // longer counts as valid leads to a new material.
        if (_material is not null && _material) return _material;
        _shader = Shader.Find(ShaderName);
        if (_shader is null) return null;
        _material = new Material(_shader);
        return _material;
    }
}
