using Pravok.Engine.Rendering;
using Raylib_cs;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws the world labels and images a camera sees, as the render world gathered and ordered them (farthest first),
/// blended, tested against the world's depth but not writing it. Labels use the UI's default font, scaled from its
/// rasterised size to their world size.
/// </summary>
internal sealed class BillboardDrawer
{
    private const float BackgroundMargin = 0.25f;

    private readonly GpuTextureCache _textures;
    private readonly FontCache _fonts;

    public BillboardDrawer(GpuTextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(ReadOnlySpan<BillboardDraw> billboards)
    {
        if (billboards.Length == 0) return;
        var glyphs = _fonts.Glyphs(Pravok.Engine.UI.Font.Default);
        QuadBatch.BeginBlended();
        foreach (ref readonly var b in billboards)
        {
            if (b.IsLabel) DrawLabel(b, glyphs);
            else DrawImage(b);
        }
        QuadBatch.EndBlended();
    }

    private void DrawImage(in BillboardDraw image)
    {
        Rlgl.SetTexture(_textures.GetId(image.Texture));
        QuadBatch.Quad(image.Position, image.Right * (image.Size.X * 0.5f), image.Up * (image.Size.Y * 0.5f), image.Color);
    }

    /// <summary>Right and up carry the object's scale; the font's units are turned into world units by the label's size.</summary>
    private static unsafe void DrawLabel(in BillboardDraw label, GlyphTable glyphs)
    {
        var font = glyphs.Font;
        string text = label.Text!;
        var owner = (Pravok.Engine.Effects.WorldLabel)label.Billboard;
        if (owner.BackendLayout is not LabelGlyphs layout)
        {
            layout = new LabelGlyphs();
            owner.BackendLayout = layout;
        }
        if (!layout.Fits(text, font.Texture.Id)) layout.Lay(text, glyphs);

        var position = label.Position;
        var right = label.Right;
        var up = label.Up;
        float unit = label.TextSize / font.BaseSize;
        float width = layout.Width * unit, height = label.TextSize;

        if (label.BackgroundColor.a > 0f)
        {
            float margin = height * BackgroundMargin;
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            QuadBatch.Quad(position, right * (width * 0.5f + margin), up * (height * 0.5f + margin), label.BackgroundColor);
        }

        var texture = font.Texture;
        Rlgl.SetTexture(texture.Id);
        float pad = font.GlyphPadding;
        float pen = 0f;
        var indices = layout.Indices;
        for (int c = 0; c < indices.Length; c++)
        {
            int index = indices[c];
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (glyph.Value != ' ' && glyph.Value != '\t')
            {
                // Glyph boxes are given from the top left of the line in font pixels, y down.
                float w = (rec.Width + 2f * pad) * unit, h = (rec.Height + 2f * pad) * unit;
                float left = -width * 0.5f + (pen + glyph.OffsetX - pad) * unit;
                float top = height * 0.5f - (glyph.OffsetY - pad) * unit;
                var centre = position + right * (left + w * 0.5f) + up * (top - h * 0.5f);
                QuadBatch.Quad(centre, right * (w * 0.5f), up * (h * 0.5f), label.Color,
                    (rec.X - pad) / texture.Width, (rec.Y + rec.Height + pad) / texture.Height,
                    (rec.X + rec.Width + pad) / texture.Width, (rec.Y - pad) / texture.Height);
            }
            pen += LabelGlyphs.Advance(font, index);
        }
    }
}
