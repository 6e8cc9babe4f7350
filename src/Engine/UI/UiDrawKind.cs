namespace Pravok.Engine.UI;

public enum UiDrawKind
{
    /// <summary>Four corners with texture coordinates; a triangle repeats its last corner.</summary>
    Quad = 0,

    /// <summary>One character of a font at a baseline point.</summary>
    Glyph = 1,
}
