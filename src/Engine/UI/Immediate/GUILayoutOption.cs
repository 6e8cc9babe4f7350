namespace Pravok.Engine.UI.Immediate;

/// <summary>A size given to one layout element, in place of what its style and content would make it.</summary>
public readonly struct GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MinHeight, ExpandWidth, ExpandHeight }

    internal GUILayoutOption(Kind kind, float value)
    {
        OptionKind = kind;
        Value = value;
    }

    internal Kind OptionKind { get; }

    internal float Value { get; }
}
