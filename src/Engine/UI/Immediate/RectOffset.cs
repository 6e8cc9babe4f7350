namespace Pravok.Engine.UI.Immediate;

/// <summary>Distances in from (or out of) each edge of a rectangle, in GUI pixels.</summary>
public sealed class RectOffset
{
    public int left { get; set; }

    public int right { get; set; }

    public int top { get; set; }

    public int bottom { get; set; }

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int horizontal => left + right;

    public int vertical => top + bottom;

    /// <summary>The rectangle shrunk by these distances (GUI space: top is the smaller y).</summary>
    public Rect Remove(Rect rect) =>
        new(rect.x + left, rect.y + top, MathF.Max(0f, rect.width - horizontal), MathF.Max(0f, rect.height - vertical));

    internal RectOffset Clone() => new(left, right, top, bottom);
}
