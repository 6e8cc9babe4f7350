using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>
/// Immediate debug shapes for development. Lines, axes, planes, boxes, cylinders, stars, rectangles and circles
/// are drawn as segments through the line function in force (debug lines by default; a one-shot override applies
/// to the next outermost drawing call). Triangles, quads and ring sectors are filled and outlined through the
/// engine's immediate shapes with one flat-colour material. Nothing in the game calls these: they are a toolbox.
/// </summary>
public static partial class DebugDraw
{
    public delegate void DDrawLineFunc(Vector3 start, Vector3 end, Color colour);

    public const float DefaultPlaneRes = 1f;
    private const int _vertexBufferSize = 64;
    private const string ShaderName = "DebugDrawShader";
    private const string SectorTag = "[DebugDraw.DrawCircleSectorImmediate] ";

    private static readonly DDrawLineFunc?[] _drawLineFuncs =
    {
        null,
        DebugLines.DrawLine,
        static (start, end, colour) =>
        {
            Gizmos.Color = colour;
            Gizmos.DrawLine(start, end);
        },
    };

    // Scratch corners shared by the box, the star and the sector; only the main thread draws.
    [SurvivesReset]
    private static readonly Vector3[] _vertexBuffer = new Vector3[_vertexBufferSize];

    private static EDrawLineFunc _defaultDrawLineFunc = EDrawLineFunc.Debug;
    private static EDrawLineFunc _overrideDrawLineFunc = EDrawLineFunc.Null;
    private static int _drawLineOverrideLock;
    private static Shader? _shader;
    private static Material? _material;

    public enum EDrawLineFunc
    {
        Null = 0,
        Debug = 1,
        Gizmos = 2,
    }

    /// <summary>Asks for a one-shot override of the line function; a second request before a drawing call is refused.</summary>
    public static EDrawLineFunc DrawLineFunc
    {
        set
        {
            if (value != EDrawLineFunc.Null && _overrideDrawLineFunc != EDrawLineFunc.Null)
            {
                Log.Warning("Override draw-line function already set");
                return;
            }
            _overrideDrawLineFunc = value;
        }
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _defaultDrawLineFunc = EDrawLineFunc.Debug;
        _overrideDrawLineFunc = EDrawLineFunc.Null;
        _drawLineOverrideLock = 0;
        _shader = null;
        _material = null;
    }

    public static void DrawLine(Vector3 start, Vector3 end, Color colour)
    {
        Enter();
        try
        {
            Segment(start, end, colour);
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>The three axes of a pose: right in red, up in green, forward in blue, each as long as its scale.</summary>
    public static void DrawTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Enter();
        try
        {
            var r = Vector3.Transform(Vector3.UnitX, rotation);
            var u = Vector3.Transform(Vector3.UnitY, rotation);
            var f = Vector3.Cross(r, u);
            DrawLine(position, position + scale.X * r, Color.Red);
            DrawLine(position, position + scale.Y * u, Color.Green);
            DrawLine(position, position + scale.Z * f, Color.Blue);
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>A square grid of <paramref name="size"/> across, lines every <paramref name="res"/>, in the plane through <paramref name="pos"/>.</summary>
    public static void DrawPlane(Vector3 pos, Vector3 normal, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        Enter();
        try
        {
            if (!PositiveLength(res, nameof(DrawPlane), "res")) return;
            var f0 = fwdHint ?? Vector3.UnitZ;
            var sRaw = Vector3.Cross(normal, f0);
            if (!(normal.Length() > 0f) || !(sRaw.Length() > 0f)) return;
            var s = Vector3.Normalize(sRaw);
            var fRaw = Vector3.Cross(s, normal);
            if (!(fRaw.Length() > 0f)) return;
            var f = Vector3.Normalize(fRaw);
            if (!(size >= 0f)) return;

            float start = -MathF.Truncate(size * 0.5f / res) * res;
            float end = start + size;
            // Whole steps from the start, so rounding cannot lose the last line.
            float last = end + res * 1e-4f;
            for (int i = 0; start + i * res <= last; i++)
            {
                float t = start + i * res;
                Segment(pos + t * s + start * f, pos + t * s + end * f, colour);
            }
            for (int i = 0; start + i * res <= last; i++)
            {
                float t = start + i * res;
                Segment(pos + start * s + t * f, pos + end * s + t * f, colour);
            }
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>The grid in the plane dot(x, normal) = distance, centred on <paramref name="pos"/> projected onto it.</summary>
    public static void DrawPlane(Vector3 pos, Vector3 normal, float distance, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        Enter();
        try
        {
            var p = pos - (Vector3.Dot(pos, normal) - distance) * normal;
            DrawPlane(p, normal, size, colour, fwdHint, res);
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>The grid in the plane (x, y, z, w): normal (x, y, z), distance −w.</summary>
    public static void DrawPlane4(Vector3 pos, Vector4 plane, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        Enter();
        try
        {
            DrawPlane(pos, new Vector3(plane.X, plane.Y, plane.Z), -plane.W, size, colour, fwdHint, res);
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>A box of half-sizes <paramref name="extents"/>; with a transform, placed, scaled and turned by it.</summary>
    public static void DrawBox(Vector3 centre, Vector3 extents, Color colour, Transform? tm = null)
    {
        Enter();
        try
        {
            Frame(tm, ref centre, out var right, out var up, out var forward, out var scale);
            Corners(centre, extents * scale, right, up, forward, 0);
            var c = _vertexBuffer;
            Segment(c[0], c[1], colour);
            Segment(c[2], c[3], colour);
            Segment(c[4], c[5], colour);
            Segment(c[6], c[7], colour);
            Segment(c[0], c[2], colour);
            Segment(c[1], c[3], colour);
            Segment(c[4], c[6], colour);
            Segment(c[5], c[7], colour);
            Segment(c[0], c[4], colour);
            Segment(c[1], c[5], colour);
            Segment(c[2], c[6], colour);
            Segment(c[3], c[7], colour);
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>Six tips joined to the corners of an inner box: a marker that reads from any side.</summary>
    public static void DrawStar(Vector3 pos, float innerRadius, float outerRadius, Color colour, Transform? tm = null)
    {
        Enter();
        try
        {
            Frame(tm, ref pos, out var right, out var up, out var forward, out var scale);
            Corners(pos, innerRadius * scale, right, up, forward, 0);
            var d = outerRadius * scale;
            var v = _vertexBuffer;
            v[8] = pos - d.X * right;
            v[9] = pos + d.X * right;
            v[10] = pos - d.Y * up;
            v[11] = pos + d.Y * up;
            v[12] = pos - d.Z * forward;
            v[13] = pos + d.Z * forward;
            for (int i = 0; i < 4; i++) Segment(v[8], v[i], colour);
            for (int i = 4; i < 8; i++) Segment(v[9], v[i], colour);
            foreach (int i in s_upDown) Segment(v[10], v[i], colour);
            foreach (int i in s_upUp) Segment(v[11], v[i], colour);
            for (int i = 0; i < 8; i += 2) Segment(v[12], v[i], colour);
            for (int i = 1; i < 8; i += 2) Segment(v[13], v[i], colour);
        }
        finally
        {
            Exit();
        }
    }

    private static readonly int[] s_upDown = { 0, 1, 4, 5 };
    private static readonly int[] s_upUp = { 2, 3, 6, 7 };

    /// <summary>A vertical cylinder about the Y axis: per step a bottom edge, a top edge and a side edge.</summary>
    public static void DrawCylinder(Vector3 centre, float radius, float height, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn)
    {
        Enter();
        try
        {
            if (!PositiveLength(arcLength, nameof(DrawCylinder), "arcLength")) return;
            int n = CircleSegments(radius, arcLength);
            float bottom = centre.Y - height / 2f;
            float top = bottom + height;
            float step = 2f * MathF.PI / n;
            for (int i = 0; i < n; i++)
            {
                float a0 = i * step, a1 = (i + 1) * step;
                var b0 = XZ(centre, radius, a0, bottom);
                var b1 = XZ(centre, radius, a1, bottom);
                var t0 = XZ(centre, radius, a0, top);
                var t1 = XZ(centre, radius, a1, top);
                Segment(b0, b1, colour, transformPointFn);
                Segment(t0, t1, colour, transformPointFn);
                Segment(b0, t0, colour, transformPointFn);
            }
        }
        finally
        {
            Exit();
        }
    }

    public static void DrawRectangleXZ(Vector3 centre, float width, float height, Color colour, Func<Vector3, Vector3>? transformPointFn)
    {
        Enter();
        try
        {
            float w = width / 2f, h = height / 2f;
            var a = new Vector3(centre.X - w, centre.Y, centre.Z - h);
            var b = new Vector3(centre.X - w, centre.Y, centre.Z + h);
            var c = new Vector3(centre.X + w, centre.Y, centre.Z + h);
            var d = new Vector3(centre.X + w, centre.Y, centre.Z - h);
            Segment(a, b, colour, transformPointFn);
            Segment(b, c, colour, transformPointFn);
            Segment(c, d, colour, transformPointFn);
            Segment(d, a, colour, transformPointFn);
        }
        finally
        {
            Exit();
        }
    }

    /// <summary>A circle in the XY plane, in segments no longer than about <paramref name="arcLength"/> (at least four).</summary>
    public static void DrawCircle(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn) =>
        Circle(centre, radius, arcLength, colour, transformPointFn, inXZ: false);

    /// <summary>A circle in the XZ plane, starting at +Z.</summary>
    public static void DrawCircleXZ(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn) =>
        Circle(centre, radius, arcLength, colour, transformPointFn, inXZ: true);

    private static void Circle(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn, bool inXZ)
    {
        Enter();
        try
        {
            if (!PositiveLength(arcLength, inXZ ? nameof(DrawCircleXZ) : nameof(DrawCircle), "arcLength")) return;
            int n = CircleSegments(radius, arcLength);
            float step = 2f * MathF.PI / n;
            for (int i = 0; i < n; i++)
            {
                float a0 = i * step, a1 = (i + 1) * step;
                if (inXZ) Segment(XZ(centre, radius, a0, centre.Y), XZ(centre, radius, a1, centre.Y), colour, transformPointFn);
                else Segment(XY(centre, radius, a0), XY(centre, radius, a1), colour, transformPointFn);
            }
        }
        finally
        {
            Exit();
        }
    }

    internal static int CircleSegments(float radius, float arcLength) =>
        Math.Max((int)MathF.Ceiling(2f * MathF.PI * radius / arcLength), 4);

    private static Vector3 XY(Vector3 c, float r, float a) => new(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r, c.Z);

    private static Vector3 XZ(Vector3 c, float r, float a, float y) => new(c.X + MathF.Sin(a) * r, y, c.Z + MathF.Cos(a) * r);

    private static void Frame(Transform? tm, ref Vector3 centre, out Vector3 right, out Vector3 up, out Vector3 forward, out Vector3 scale)
    {
        if (tm is not null && tm)
        {
            centre = tm.TransformPoint(centre);
            scale = tm.LossyScale;
            right = tm.Right;
            up = tm.Up;
            forward = tm.Forward;
            return;
        }
        scale = Vector3.One;
        right = Vector3.UnitX;
        up = Vector3.UnitY;
        forward = Vector3.UnitZ;
    }

    /// <summary>Eight corners in the order (−,−,−), (−,−,+), (−,+,−) … (+,+,+) over right, up and forward.</summary>
    private static void Corners(Vector3 centre, Vector3 half, Vector3 right, Vector3 up, Vector3 forward, int at)
    {
        for (int i = 0; i < 8; i++)
        {
            float sx = (i & 4) != 0 ? 1f : -1f;
            float sy = (i & 2) != 0 ? 1f : -1f;
            float sz = (i & 1) != 0 ? 1f : -1f;
            _vertexBuffer[at + i] = centre + sx * half.X * right + sy * half.Y * up + sz * half.Z * forward;
        }
    }

    private static void Segment(Vector3 start, Vector3 end, Color colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        if (transformPointFn is not null)
        {
            start = transformPointFn(start);
            end = transformPointFn(end);
        }
        var func = _overrideDrawLineFunc != EDrawLineFunc.Null ? _overrideDrawLineFunc : _defaultDrawLineFunc;
        _drawLineFuncs[(int)func]?.Invoke(start, end, colour);
    }

    private static void Enter() => _drawLineOverrideLock++;

    /// <summary>The outermost call's end releases the override (also when a transform function threw).</summary>
    private static void Exit()
    {
        if (--_drawLineOverrideLock > 0) return;
        _drawLineOverrideLock = 0;
        _overrideDrawLineFunc = EDrawLineFunc.Null;
    }

    private static bool PositiveLength(float value, string operation, string parameter)
    {
        if (value > 0f && float.IsFinite(value)) return true;
        Log.Warning("[DebugDraw." + operation + "] " + parameter + " must be a positive length, not " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; nothing is drawn.");
        return false;
    }
}
