namespace Pravok.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height entirely are left out.</summary>
    Truncate = 0,

    Overflow = 1,
}
