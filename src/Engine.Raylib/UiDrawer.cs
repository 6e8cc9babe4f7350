using Pravok.Engine.Rendering;
using Pravok.Engine.UI;
using Raylib_cs;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws the UI over the finished 3D frame, and depth-tested canvases inside each camera's 3D pass: builds the engine's <see cref="UiDrawList"/> and sends its quads and
/// glyphs through the immediate batch, flipping y once (the engine's screen origin is the bottom left). Masks
/// become scissor rectangles. Textures and fonts come from the caches it shares with the world's drawers. Call
/// <see cref="Draw"/> between the begin and end of the frame's drawing, after the 3D pass; it leaves depth testing
/// off and back-face culling on.
/// </summary>
public sealed class UiDrawer
{
    private const float ItalicSlant = 0.2f;

    private readonly UiDrawList _list = new();
    private readonly UiDrawList _depthList = new();
    private readonly DepthTestedCanvases _depthCanvases = new();
    private bool _depthTested;
    private float _depthScale, _depthOffset;
    private readonly GpuTextureCache _textures;
    private readonly FontCache _fonts;
    private uint _openTexture;

    internal UiDrawer(GpuTextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>What the last <see cref="Draw"/> drew.</summary>
    public UiDrawList LastDrawList => _list;

    /// <summary>What the last <see cref="DrawDepthTested"/> drew.</summary>
    public UiDrawList LastDepthTestedList => _depthList;

    /// <summary>
    /// Lays out and draws the root canvases (in drawing order, e.g. <see cref="Canvas.ActiveRootCanvases"/>) on a
    /// screen of this size; world-space canvases without a camera are seen through <paramref name="worldCamera"/>.
    /// Depth-tested canvases are left to <see cref="DrawDepthTested"/>.
    /// </summary>
    public void Draw(IReadOnlyList<Canvas> canvases, int screenW, int screenH, ICanvasCamera? worldCamera = null)
    {
        _list.Build(canvases, screenW, screenH, worldCamera);
        DrawOverlay(_list, screenH);
    }

    /// <summary>A list already in screen pixels (the immediate GUI's) over everything drawn so far.</summary>
    public void DrawOverlay(UiDrawList list, int screenH)
    {
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        DrawCommands(list, screenH, null);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the depth-tested canvases that <paramref name="camera"/> sees, inside its 3D pass once the opaque
    /// surfaces are down: each corner sits at its own depth, tested against the surfaces' depth without writing it.
    /// The camera's matrices are put back afterwards; depth testing is left on and back-face culling off.
    /// </summary>
    public void DrawDepthTested(Camera camera, int screenW, int screenH, ICanvasCamera? worldCamera = null)
    {
        _depthCanvases.Collect(camera, worldCamera, screenW, screenH);
        if (_depthCanvases.Canvases.Count == 0)
        {
            _depthList.Clear();
            return;
        }
        _depthList.BuildDepthTested(_depthCanvases.Canvases, screenW, screenH, worldCamera);
        if (_depthList.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        // The matrices are swapped whole: a pushed model-view matrix would only feed the batch's own transform.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Pixels straight through, top-left origin; z arrives already as the camera's normalised depth.
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(Matrix4.FromRowVectorLayout(new System.Numerics.Matrix4x4(
            2f / Math.Max(screenW, 1), 0, 0, 0,
            0, -2f / Math.Max(screenH, 1), 0, 0,
            0, 0, 1, 0,
            -1, 1, 0, 1))));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawCommands(_depthList, screenH, camera);
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>Sends the list's quads and glyphs; with a camera each corner is placed at its depth seen through it.</summary>
    private void DrawCommands(UiDrawList list, int screenH, Camera? depthCamera)
    {
        if (depthCamera is not null)
        {
            // Clip z is a * depth + b with w = depth, as the 3D pass projects it.
            var projection = depthCamera.ProjectionMatrix;
            _depthOffset = projection[2, 2];
            _depthScale = projection[2, 3];
        }
        _depthTested = depthCamera is not null;
        bool scissor = false;
        Rect clip = default;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Clipped != scissor || (c.Clipped && c.Clip != clip))
            {
                CloseQuads();
                if (scissor) Raylib_cs.Raylib.EndScissorMode();
                if (c.Clipped) BeginScissor(c.Clip, screenH);
                scissor = c.Clipped;
                clip = c.Clip;
            }
            if (c.Kind == UiDrawKind.Quad) DrawQuad(c, screenH);
            else DrawGlyph(c, screenH);
        }
        CloseQuads();
        if (scissor) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        _depthTested = false;
    }

    /// <summary>
    /// Makes room for one more quad on <paramref name="texture"/>. Quads on one texture in a row go out as one run:
    /// the texture is bound and the run opened only when it changes.
    /// </summary>
    private void OpenQuad(uint texture)
    {
        if (texture != _openTexture)
        {
            if (_openTexture != 0) Rlgl.End();
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            _openTexture = texture;
        }
        Rlgl.CheckRenderBatchLimit(4);
    }

    private void CloseQuads()
    {
        if (_openTexture == 0) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _openTexture = 0;
    }

    private static void BeginScissor(Rect clip, int screenH)
    {
        int x = (int)MathF.Floor(clip.xMin);
        int top = (int)MathF.Floor(screenH - clip.yMax);
        int w = (int)MathF.Ceiling(clip.xMax) - x;
        int h = (int)MathF.Ceiling(screenH - clip.yMin) - top;
        Raylib_cs.Raylib.BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
    }

    private void DrawQuad(in UiDrawCommand c, int screenH)
    {
        OpenQuad(_textures.GetId(c.Texture));
        SetColor(c.Color);
        // Top left, bottom left, bottom right, top right once flipped.
        Vertex(c.P1, c.Uv1, c.Depth1, screenH);
        Vertex(c.P0, c.Uv0, c.Depth0, screenH);
        Vertex(c.P3, c.Uv3, c.Depth3, screenH);
        Vertex(c.P2, c.Uv2, c.Depth2, screenH);
    }

    private void Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv, float depth, int screenH)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Vertex(p.X, screenH - p.Y, depth);
    }

    /// <summary>A vertex at a top-left pixel; in the depth-tested pass at the normalised depth of a view depth.</summary>
    private void Vertex(float x, float y, float depth)
    {
        if (_depthTested) Rlgl.Vertex3f(x, y, _depthOffset + _depthScale / MathF.Max(depth, 1e-6f));
        else Rlgl.Vertex2f(x, y);
    }

    private unsafe void DrawGlyph(in UiDrawCommand c, int screenH)
    {
        if (c.Font is null || c.FontSize <= 0f) return;
        var glyphs = _fonts.Glyphs(c.Font);
        var font = glyphs.Font;
        int index = glyphs.IndexOf(c.Codepoint);
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        float scale = c.FontSize / font.BaseSize;
        float pad = font.GlyphPadding;
        float top = screenH - c.Baseline.Y - c.Font.Metrics.GetAscent(c.FontSize);
        float x0 = c.Baseline.X + (glyph.OffsetX - pad) * scale;
        float y0 = top + (glyph.OffsetY - pad) * scale;
        float w = (rec.Width + 2f * pad) * scale;
        float h = (rec.Height + 2f * pad) * scale;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
        float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        float slant = c.Italic ? h * ItalicSlant : 0f;
        int passes = c.Bold ? 2 : 1;
        float boldShift = MathF.Max(1f, c.FontSize / 24f);
        for (int pass = 0; pass < passes; pass++)
        {
            float dx = pass * boldShift;
            OpenQuad(font.Texture.Id);
            SetColor(c.Color);
            Rlgl.TexCoord2f(u0, v0);
            Vertex(x0 + dx + slant, y0, c.Depth0);
            Rlgl.TexCoord2f(u0, v1);
            Vertex(x0 + dx, y0 + h, c.Depth0);
            Rlgl.TexCoord2f(u1, v1);
            Vertex(x0 + dx + w, y0 + h, c.Depth0);
            Rlgl.TexCoord2f(u1, v0);
            Vertex(x0 + dx + w + slant, y0, c.Depth0);
        }
    }

    private static void SetColor(Color c) =>
        Rlgl.Color4ub(RaylibConvert.ToByte(c.r), RaylibConvert.ToByte(c.g), RaylibConvert.ToByte(c.b), RaylibConvert.ToByte(c.a));
}
