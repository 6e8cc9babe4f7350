using System.Numerics;

namespace Pravok.Engine.Navigation;

/// <summary>
/// A found path: its corners from the start to the (possibly adjusted) destination, with the length walked up to
/// each. Paths are rebuilt in place, so one instance per walker costs nothing after its first few queries.
/// </summary>
public sealed class NavigationPath
{
    private NavigationCorner[] _corners = new NavigationCorner[16];
    private float[] _lengthTo = new float[16];

    public int Count { get; private set; }

    public NavigationCorner this[int index] =>
        (uint)index < (uint)Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>False when the destination was not the point asked for (it could not be reached, or lay in a
    /// wall), so the path ends at the reachable point nearest to it.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>The path's end; the destination an agent walks to.</summary>
    public Vector3 End => Count > 0 ? _corners[Count - 1].Position : Vector3.Zero;

    /// <summary>Length of the whole path, links counted as straight legs.</summary>
    public float Length => Count > 0 ? _lengthTo[Count - 1] : 0f;

    /// <summary>Length from the first corner to corner <paramref name="index"/>.</summary>
    public float LengthTo(int index) => _lengthTo[index];

    public void Clear()
    {
        Count = 0;
        IsComplete = false;
    }

    internal void Add(Vector3 position, int linkIndex = -1, NavigationLink? link = null)
    {
        if (Count > 0)
        {
            var last = _corners[Count - 1];
            // A repeated point would be a leg of no length; a link starting there marks the existing corner.
            if (Vector3.DistanceSquared(last.Position, position) < 1e-10f)
            {
                if (linkIndex >= 0) _corners[Count - 1] = new NavigationCorner(last.Position, linkIndex, link);
                return;
            }
        }
        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, Count * 2);
            Array.Resize(ref _lengthTo, Count * 2);
        }
        _lengthTo[Count] = Count == 0 ? 0f : _lengthTo[Count - 1] + Vector3.Distance(_corners[Count - 1].Position, position);
        _corners[Count++] = new NavigationCorner(position, linkIndex, link);
    }

    /// <summary>Marks the last corner as the start of a link.</summary>
    internal void MarkLastAsLink(int linkIndex, NavigationLink? link)
    {
        var last = _corners[Count - 1];
        _corners[Count - 1] = new NavigationCorner(last.Position, linkIndex, link);
    }
}
