namespace Pravok.Engine.UI;

/// <summary>A stretch of visible characters of a text (start and length in the source) sharing one style.</summary>
internal readonly record struct TextRun(int Start, int Length, bool Bold, bool Italic, bool HasColor, Color Color, float Size, int Link);
