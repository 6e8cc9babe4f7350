namespace Pravok.Engine.UI.Immediate;

/// <summary>
/// One open layout group of the GUI pass: where its next element goes and how far its elements reached, in the
/// coordinates of the clip it lies in. Placement is made as elements arrive, in one pass: vertical groups stack
/// downwards, horizontal ones run to the right.
/// </summary>
internal sealed class LayoutGroup
{
    public bool Horizontal;
    public float X, Y;

    /// <summary>Room the group offers; infinity inside a scroll view's content.</summary>
    public float Width, Height;

    /// <summary>Where the next element starts: y in a vertical group, x in a horizontal one.</summary>
    public float Cursor;

    /// <summary>The far edges reached so far.</summary>
    public float MaxX, MaxY;

    public void Start(bool horizontal, float x, float y, float width, float height)
    {
        Horizontal = horizontal;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Cursor = horizontal ? x : y;
        MaxX = x;
        MaxY = y;
    }

    /// <summary>Width left for the next element.</summary>
    public float RoomX => Horizontal ? Width - (Cursor - X) : Width;

    /// <summary>Height left for the next element.</summary>
    public float RoomY => Horizontal ? Height : Height - (Cursor - Y);

    /// <summary>Takes a rectangle of this size (margins outside it) and returns it.</summary>
    public Rect Place(float width, float height, RectOffset margin)
    {
        Rect rect;
        if (Horizontal)
        {
            rect = new Rect(Cursor + margin.left, Y + margin.top, width, height);
            Cursor = rect.xMax + margin.right;
        }
        else
        {
            rect = new Rect(X + margin.left, Cursor + margin.top, width, height);
            Cursor = rect.yMax + margin.bottom;
        }
        MaxX = MathF.Max(MaxX, rect.xMax + margin.right);
        MaxY = MathF.Max(MaxY, rect.yMax + margin.bottom);
        return rect;
    }
}
