namespace Pravok.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (inside a word when it alone is too wide) to fit the width.</summary>
    Wrap = 0,

    /// <summary>Lines break only at line feeds.</summary>
    Overflow = 1,
}
