using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>
/// Flat-coloured shapes for development, built vertex by vertex: a pass set on a material gives the colour,
/// <see cref="Begin"/> a mode, each <see cref="Vertex"/> a corner (through the current matrix), <see cref="End"/>
/// closes the shape. They are queued like debug lines, drawn over the 3D scene and cleared when the next frame
/// begins. A vertex outside Begin and End, or a shape left incomplete, is dropped.
/// </summary>
public static class ImmediateDraw
{
    private const int MaxMatrixDepth = 32;

    private static ImmediateTriangle[] s_triangles = new ImmediateTriangle[64];
    private static int s_triangleCount;
    private static DebugSegment[] s_lines = new DebugSegment[64];
    private static int s_lineCount;
    private static readonly Matrix4x4[] s_matrixStack = new Matrix4x4[MaxMatrixDepth];
    private static int s_matrixDepth;
    private static Matrix4x4 s_matrix = Matrix4x4.Identity;
    private static Color s_color = Color.White;
    private static ImmediateMode? s_mode;
    private static readonly Vector3[] s_pending = new Vector3[4];
    private static int s_pendingCount;

    public static ReadOnlySpan<ImmediateTriangle> Triangles => s_triangles.AsSpan(0, s_triangleCount);

    public static ReadOnlySpan<DebugSegment> Lines => s_lines.AsSpan(0, s_lineCount);

    /// <summary>The colour the next shapes take (set by a material's pass).</summary>
    public static Color CurrentColor => s_color;

    internal static void SetColor(Color color) => s_color = color;

    /// <summary>Saves the current matrix; a stack deeper than it should ever be keeps its top.</summary>
    public static void PushMatrix()
    {
        if (s_matrixDepth < MaxMatrixDepth) s_matrixStack[s_matrixDepth] = s_matrix;
        s_matrixDepth++;
    }

    /// <summary>Restores the matrix saved last; a pop without a push leaves the identity.</summary>
    public static void PopMatrix()
    {
        if (s_matrixDepth <= 0)
        {
            s_matrix = Matrix4x4.Identity;
            return;
        }
        s_matrixDepth--;
        if (s_matrixDepth < MaxMatrixDepth) s_matrix = s_matrixStack[s_matrixDepth];
    }

    /// <summary>Vertices are given in world space from here on.</summary>
    public static void LoadIdentity() => s_matrix = Matrix4x4.Identity;

    /// <summary>Vertices are transformed by <paramref name="matrix"/> and then by what was current.</summary>
    public static void MultMatrix(Matrix4x4 matrix) => s_matrix = matrix * s_matrix;

    public static void Begin(ImmediateMode mode)
    {
        s_mode = mode;
        s_pendingCount = 0;
    }

    public static void Vertex(Vector3 vertex)
    {
        if (s_mode is not { } mode) return;
        s_pending[s_pendingCount++] = Vector3.Transform(vertex, s_matrix);
        int needed = mode switch { ImmediateMode.Lines => 2, ImmediateMode.Triangles => 3, _ => 4 };
        if (s_pendingCount < needed) return;
        s_pendingCount = 0;
        switch (mode)
        {
            case ImmediateMode.Lines:
                AddLine(s_pending[0], s_pending[1]);
                break;
            case ImmediateMode.Triangles:
                AddTriangle(s_pending[0], s_pending[1], s_pending[2]);
                break;
            default:
                AddTriangle(s_pending[0], s_pending[1], s_pending[2]);
                AddTriangle(s_pending[0], s_pending[2], s_pending[3]);
                break;
        }
    }

    public static void End()
    {
        s_mode = null;
        s_pendingCount = 0;
    }

    private static void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        if (s_triangleCount >= DebugLines.MaxSegmentsPerFrame) return;
        if (s_triangleCount == s_triangles.Length) Array.Resize(ref s_triangles, s_triangles.Length * 2);
        s_triangles[s_triangleCount++] = new ImmediateTriangle(a, b, c, s_color);
    }

    private static void AddLine(Vector3 a, Vector3 b)
    {
        if (s_lineCount >= DebugLines.MaxSegmentsPerFrame) return;
        if (s_lineCount == s_lines.Length) Array.Resize(ref s_lines, s_lines.Length * 2);
        s_lines[s_lineCount++] = new DebugSegment(a, b, s_color, DebugLineKind.Debug);
    }

    internal static void Clear()
    {
        s_triangleCount = 0;
        s_lineCount = 0;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        Clear();
        s_matrixDepth = 0;
        s_matrix = Matrix4x4.Identity;
        s_color = Color.White;
        s_mode = null;
        s_pendingCount = 0;
    }
}
