namespace Pravok.Engine.UI;

/// <summary>A link tag's id, as a stretch of the source text.</summary>
internal readonly record struct TextLink(int IdStart, int IdLength);
