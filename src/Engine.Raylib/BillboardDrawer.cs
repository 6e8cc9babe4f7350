using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pravok.Engine.Raylib;

/// <summary>
/// Draws world labels and images as quads facing the main camera, blended, tested against the world's depth but
/// not writing it, farthest first (equal depths in creation order) so nearer ones cover farther ones. Labels use the
/// UI's default font, scaled from its rasterised size to their world size.
/// </summary>
internal sealed class BillboardDrawer
{
    private const float BackgroundMargin = 0.25f;

    private readonly struct Visible
    {
        public Visible(WorldBillboard billboard, float depth, int sequence)
        {
            Billboard = billboard;
            Depth = depth;
            Sequence = sequence;
        }

        public WorldBillboard Billboard { get; }
        public float Depth { get; }
        public int Sequence { get; }
    }

    private static readonly Comparison<Visible> s_farthestFirst = static (a, b) =>
    {
        int byDepth = b.Depth.CompareTo(a.Depth);
        return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly GpuTextureCache _textures;
    private readonly FontCache _fonts;
    private Visible[] _visible = new Visible[16];

    public BillboardDrawer(GpuTextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(Camera camera)
    {
        var billboards = EffectsRegistry.Billboards;
        if (billboards.Count == 0) return;
        var facing = Camera.Main ?? camera;
        var eye = camera.Transform.Position;
        var view = camera.Transform.Forward;
        int mask = camera.CullingMask;
        int count = 0;
        for (int i = 0; i < billboards.Count; i++)
        {
            var b = billboards[i];
            if (!b.IsActiveAndEnabled || (mask & (1 << b.SceneObject.Layer)) == 0) continue;
            if (count == _visible.Length) Array.Resize(ref _visible, count * 2);
            _visible[count++] = new Visible(b, Vector3.Dot(b.Transform.Position - eye, view), i);
        }
        if (count == 0) return;
        // A comparison delegate, not a comparer: sorting through an IComparer allocates on every call.
        _visible.AsSpan(0, count).Sort(s_farthestFirst);

        var font = _fonts.Get(Pravok.Engine.UI.Font.Default);
        QuadBatch.BeginBlended();
        for (int i = 0; i < count; i++)
        {
            var b = _visible[i].Billboard;
            _visible[i] = default;
            var rotation = Billboard.Rotation(facing, b._facing);
            var scale = b.Transform.LossyScale;
            var right = Vector3.Transform(VectorMath.Right, rotation) * MathF.Abs(scale.X);
            var up = Vector3.Transform(VectorMath.Up, rotation) * MathF.Abs(scale.Y);
            var position = b.Transform.Position;
            if (b is WorldLabel label) DrawLabel(label, font, position, right, up);
            else if (b is WorldImage image) DrawImage(image, position, right, up);
        }
        QuadBatch.EndBlended();
    }

    private void DrawImage(WorldImage image, Vector3 position, Vector3 right, Vector3 up)
    {
        Rlgl.SetTexture(_textures.GetId(image._texture));
        QuadBatch.Quad(position, right * (image._size.X * 0.5f), up * (image._size.Y * 0.5f), image._color);
    }

    /// <summary>Right and up carry the object's scale; the font's units are turned into world units by the label's size.</summary>
    private static unsafe void DrawLabel(WorldLabel label, in Font font, Vector3 position, Vector3 right, Vector3 up)
    {
        string text = label._text;
        if (text.Length == 0 || label._size <= 0f) return;
        float unit = label._size / font.BaseSize;
        float width = MeasureWidth(font, text) * unit, height = label._size;

        if (label._backgroundColor.a > 0f)
        {
            float margin = height * BackgroundMargin;
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            QuadBatch.Quad(position, right * (width * 0.5f + margin), up * (height * 0.5f + margin), label._backgroundColor);
        }

        var texture = font.Texture;
        Rlgl.SetTexture(texture.Id);
        float pad = font.GlyphPadding;
        float pen = 0f;
        for (int c = 0; c < text.Length; c++)
        {
            int index = GlyphIndex(font, text[c]);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (glyph.Value != ' ' && glyph.Value != '\t')
            {
                // Glyph boxes are given from the top left of the line in font pixels, y down.
                float w = (rec.Width + 2f * pad) * unit, h = (rec.Height + 2f * pad) * unit;
                float left = -width * 0.5f + (pen + glyph.OffsetX - pad) * unit;
                float top = height * 0.5f - (glyph.OffsetY - pad) * unit;
                var centre = position + right * (left + w * 0.5f) + up * (top - h * 0.5f);
                QuadBatch.Quad(centre, right * (w * 0.5f), up * (h * 0.5f), label._color,
                    (rec.X - pad) / texture.Width, (rec.Y + rec.Height + pad) / texture.Height,
                    (rec.X + rec.Width + pad) / texture.Width, (rec.Y - pad) / texture.Height);
            }
            pen += Advance(font, index);
        }
    }

    /// <summary>Width of the line in font pixels.</summary>
    private static float MeasureWidth(in Font font, string text)
    {
        float width = 0f;
        for (int c = 0; c < text.Length; c++) width += Advance(font, GlyphIndex(font, text[c]));
        return width;
    }

    private static int GlyphIndex(in Font font, char c) => RL.GetGlyphIndex(font, c is '\n' or '\r' ? ' ' : c);

    private static unsafe float Advance(in Font font, int index)
    {
        int advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }
}
