using Pravok.Engine;

/// <summary>
/// Moves its object along a <see cref="SimplePath"/> at <see cref="speed"/> units per second of game time and,
/// past the last point, jumps back to the start and goes round again.
/// </summary>
public class SimpleTraverser : Component
{
    [Serialized] internal SimplePath? path;
    /// <summary>The segment being walked.</summary>
    [Serialized] internal int pathIndex;
    /// <summary>How far into it.</summary>
    [Serialized] internal float pathDist;
    [Serialized] internal float speed = 1f;

    protected override void OnFrame()
    {
        if (!path) return;
        var (ended, index, dist, position) = path!.Traverse(pathIndex, pathDist + speed * Time.DeltaTime);
        Transform.Position = position;
        pathIndex = index;
        pathDist = dist;
        if (ended) pathIndex = 0;
    }
}
