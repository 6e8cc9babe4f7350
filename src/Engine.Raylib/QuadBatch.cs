using System.Numerics;
using Raylib_cs;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Textured quads in world space through Raylib's immediate-mode batch, for billboards and particles. The caller
/// binds the texture and sets the drawing state; state changes take effect only for what is flushed after them.
/// </summary>
internal static class QuadBatch
{
    /// <summary>
    /// A quad around <paramref name="centre"/> reaching <paramref name="halfRight"/> and <paramref name="halfUp"/>
    /// each way. Texture coordinates run from (u0, vBottom) at the bottom left to (u1, vTop) at the top right.
    /// </summary>
    public static void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color color,
        float u0 = 0f, float vBottom = 0f, float u1 = 1f, float vTop = 1f)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(RaylibConvert.ToByte(color.r), RaylibConvert.ToByte(color.g), RaylibConvert.ToByte(color.b), RaylibConvert.ToByte(color.a));
        Vertex(centre - halfRight + halfUp, u0, vTop);
        Vertex(centre - halfRight - halfUp, u0, vBottom);
        Vertex(centre + halfRight - halfUp, u1, vBottom);
        Vertex(centre + halfRight + halfUp, u1, vTop);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Flushes what was queued under the 3D state, then stops writing depth and culling faces: quads are seen from both sides.</summary>
    public static void BeginBlended()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Draws the queued quads and restores the 3D state.</summary>
    public static void EndBlended()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
