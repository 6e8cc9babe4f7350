namespace Pravok.Engine.UI;

/// <summary>Everything besides the string and the rectangle that decides a text's layout.</summary>
internal readonly record struct TextSettings(
    Font Font, float Size, FontStyle Style, bool RichText, TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow, VerticalWrapMode VerticalOverflow, float LineSpacing);
