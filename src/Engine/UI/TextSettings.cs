namespace Pravok.Engine.UI;

/// <summary>
/// Everything besides the string and the rectangle that decides a text's layout. With <see cref="TabStops"/> a tab
/// moves to the next stop every four spaces from the line's start; without, it is four spaces wide wherever it is.
/// </summary>
internal readonly record struct TextSettings(
    Font Font, float Size, FontStyle Style, bool RichText, TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow, VerticalWrapMode VerticalOverflow, float LineSpacing, bool TabStops = false);
