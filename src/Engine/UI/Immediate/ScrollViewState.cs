namespace Pravok.Engine.UI.Immediate;

/// <summary>An open scroll view of the GUI pass, kept until its end draws the bars.</summary>
internal struct ScrollViewState
{
    public int Id;

    /// <summary>The whole view and the part left for content once the bars are taken, in screen GUI pixels.</summary>
    public Rect Outer, Visible;

    /// <summary>The content rectangle, in the content's own coordinates.</summary>
    public Rect Content;

    public System.Numerics.Vector2 Scroll;
    public bool HorizontalBar, VerticalBar;

    /// <summary>A layout scroll view measures its content from what was laid out inside it.</summary>
    public bool IsLayout;
}
