using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom left and y up. Quads list their corners
/// bottom left, top left, top right, bottom right (as laid out; mirrored or rotated graphics keep the order of
/// their own corners) with texture coordinates whose v is 0 at the texture's bottom row. Glyphs give the point on
/// the baseline where the character starts and the font size in pixels. Commands of depth-tested canvases carry the
/// depth in front of the camera (world units) of each corner, a glyph of its baseline point in <see cref="Depth0"/>.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public float Depth0, Depth1, Depth2, Depth3;
    public Color Color;

    /// <summary>The texture of a quad; null draws plain colour.</summary>
    public Texture2D? Texture;

    /// <summary>When set, only the part inside <see cref="Clip"/> (screen pixels) is drawn.</summary>
    public bool Clipped;
    public Rect Clip;

    public Font? Font;
    public int Codepoint;
    public float FontSize;
    public Vector2 Baseline;
    public bool Bold;
    public bool Italic;
}
