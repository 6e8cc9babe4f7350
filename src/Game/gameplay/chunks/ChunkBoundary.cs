using Pravok.Engine;
using Pravok.Engine.Physics;

/// <summary>The four walls of a chunk, standing where it meets a locked or missing neighbour.</summary>
public class ChunkBoundary : Component
{
    /// <summary>The walls towards north (+z), east (+x), south (-z) and west (-x), in that order.</summary>
    [Serialized] public BoxCollider?[] _boundingColliders = new BoxCollider?[4];
}
