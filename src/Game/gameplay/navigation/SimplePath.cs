using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pravok.Engine;

/// <summary>
/// A poly-line: <see cref="path"/> holds its points as offsets from this object's position. Segment 0 runs from the
/// object's position to point 0, segment i from point i−1 to point i. <see cref="directions"/> and
/// <see cref="distances"/> (one entry per point) are built by <see cref="UpdateData"/> when the path is authored.
/// </summary>
public class SimplePath : Component
{
    private const string DEBUG_LOG_PREFIX = "[SimplePath] ";

    [Serialized] internal List<Vector3> path = new();
    [Serialized] internal List<Vector3> directions = new();
    [Serialized] internal List<float> distances = new();

    private bool _warnedEmpty;

    /// <summary>Unit vector of segment <paramref name="index"/>.</summary>
    public Vector3 GetDirection(int index) => VectorMath.SafeNormalize(Segment(index));

    /// <summary>Length of segment <paramref name="index"/>.</summary>
    public float GetDistance(int index) => Segment(index).Length();

    private Vector3 Segment(int index) => index == 0 ? path[0] : path[index] - path[index - 1];

    private Vector3 SegmentStart(int index) => index == 0 ? Transform.Position : Transform.Position + path[index - 1];

    private Vector3 PointPosition(int index) => Transform.Position + path[index];

    /// <summary>Rebuilds the directions and lengths of every segment.</summary>
    public void UpdateData()
    {
        directions.Clear();
        distances.Clear();
        for (int i = 0; i < path.Count; i++)
        {
            directions.Add(GetDirection(i));
            distances.Add(GetDistance(i));
        }
    }

    /// <summary>
    /// Walks <paramref name="dist"/> on from the start of segment <paramref name="index"/>: the segment reached, the
    /// distance into it and the position there, or ended at the last point when the walk runs past it. A path with
    /// no points ends at once at this object's position.
    /// </summary>
    public (bool ended, int index, float dist, Vector3 position) Traverse(int index, float dist)
    {
        int count = path.Count;
        if (count == 0) return EmptyEnd();
        int last = count - 1;
        if (index > last) return (true, last, 0f, PointPosition(last));
        if (index < 0) index = 0;

        TraceStep(index, dist);
        while (index < count && dist > GetDistance(index))
        {
            dist -= GetDistance(index);
            index++;
        }
        if (index > last) return (true, last, 0f, PointPosition(last));
        return (false, index, dist, SegmentStart(index) + GetDirection(index) * dist);
    }

    /// <summary>
    /// As <see cref="Traverse(int, float)"/>, moved <paramref name="perpValue"/> sideways from the segment
    /// <paramref name="index"/> starts on; past the end, sideways from the last segment.
    /// </summary>
    public (bool ended, int index, float dist, Vector3 position) Traverse(int index, float dist, float perpValue)
    {
        var walk = Traverse(index, dist);
        if (path.Count == 0) return walk;
        int side = Math.Clamp(index, 0, path.Count - 1);
        walk.position += Side(GetDirection(side)) * perpValue;
        return walk;
    }

    /// <summary>A point drawn at random: point a moved on by the length and direction of its own segment.</summary>
    public Vector3 GetRandomPoint()
    {
        if (path.Count == 0) return EmptyEnd().position;
        int a = RandomSource.Shared.Range(0, path.Count);
        return RandomPoint(a);
    }

    /// <summary>As <see cref="GetRandomPoint()"/>, moved sideways by a draw between −<paramref name="perpRange"/> and <paramref name="perpRange"/>.</summary>
    public Vector3 GetRandomPoint(float perpRange)
    {
        if (path.Count == 0) return EmptyEnd().position;
        var random = RandomSource.Shared;
        int a = random.Range(0, path.Count);
        return RandomPoint(a) + Side(StoredDirection(a)) * random.Range(-perpRange, perpRange);
    }

    private Vector3 RandomPoint(int a) => PointPosition(a) + StoredDirection(a) * StoredDistance(a);

    // The stored lists, or the live segment where they were not rebuilt after the points changed.
    private Vector3 StoredDirection(int index) => index < directions.Count ? directions[index] : GetDirection(index);

    private float StoredDistance(int index) => index < distances.Count ? distances[index] : GetDistance(index);

    private static Vector3 Side(Vector3 direction) => Vector3.Cross(direction, VectorMath.Up);

    private (bool ended, int index, float dist, Vector3 position) EmptyEnd()
    {
        if (!_warnedEmpty)
        {
            _warnedEmpty = true;
            Log.Warning(DEBUG_LOG_PREFIX + "'" + Name + "' has no points; it ends at its own position", this);
        }
        return (true, 0, 0f, Transform.Position);
    }

    // A walking trace for debugging a path; left out of release builds, where a traverser walks every frame.
    [Conditional("DEBUG")]
    private void TraceStep(int index, float dist) =>
        Log.Info(GetDistance(index).ToString(CultureInfo.InvariantCulture) + " : " + dist.ToString(CultureInfo.InvariantCulture), this);
}
