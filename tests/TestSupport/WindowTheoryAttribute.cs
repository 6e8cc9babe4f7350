namespace Pravok.TestSupport;

/// <summary>A table of window tests, skipped or required as <see cref="WindowFactAttribute"/> says.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowFactAttribute.SkipReason;
    }
}
