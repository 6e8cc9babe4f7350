namespace Pravok.Engine.UI.Immediate;

/// <summary>What a style does with text that does not fit its rectangle.</summary>
public enum TextClipping
{
    /// <summary>The text runs on past the rectangle.</summary>
    Overflow = 0,

    /// <summary>Only the part inside the rectangle shows.</summary>
    Clip = 1,
}
