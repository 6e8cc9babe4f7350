using System.Numerics;
using Pravok.Engine.Rendering;
using Raylib_cs;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws the frame's debug lines and immediate shapes over the 3D scene, inside the camera's 3D state: flat
/// colour, no depth test (they show through what they describe), both faces of each triangle.
/// </summary>
internal static class DebugShapeDrawer
{
    public static void Draw()
    {
        var triangles = ImmediateDraw.Triangles;
        var immediateLines = ImmediateDraw.Lines;
        var lines = DebugLines.Segments;
        if (triangles.IsEmpty && immediateLines.IsEmpty && lines.IsEmpty) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (ref readonly var t in triangles)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin((int)DrawMode.Triangles);
            SetColor(t.Color);
            Vertex(t.A);
            Vertex(t.B);
            Vertex(t.C);
            Rlgl.End();
        }
        DrawLines(immediateLines);
        DrawLines(lines);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private static void DrawLines(ReadOnlySpan<DebugSegment> segments)
    {
        foreach (ref readonly var s in segments)
        {
            Rlgl.CheckRenderBatchLimit(2);
            Rlgl.Begin((int)DrawMode.Lines);
            SetColor(s.Color);
            Vertex(s.Start);
            Vertex(s.End);
            Rlgl.End();
        }
    }

    private static void SetColor(Pravok.Engine.Color c) =>
        Rlgl.Color4ub(RaylibConvert.ToByte(c.r), RaylibConvert.ToByte(c.g), RaylibConvert.ToByte(c.b), RaylibConvert.ToByte(c.a));

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
