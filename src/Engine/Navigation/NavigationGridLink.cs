using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>One direction of an off-mesh link as the path search sees it: an extra edge between two cells.</summary>
internal readonly struct NavigationGridLink
{
    public NavigationGridLink(int fromCell, int toCell, Vector3 from, Vector3 to, float cost, NavigationLink? link)
    {
        FromCell = fromCell;
        ToCell = toCell;
        From = from;
        To = to;
        Cost = cost;
        Link = link;
    }

    public int FromCell { get; }

    public int ToCell { get; }

    /// <summary>The snapped end points, on the surface.</summary>
    public Vector3 From { get; }

    public Vector3 To { get; }

    public float Cost { get; }

    public NavigationLink? Link { get; }
}
