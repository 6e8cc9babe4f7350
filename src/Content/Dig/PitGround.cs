using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace Pravok.Content.Dig;

/// <summary>
/// In the content of a chunk that holds a dig area: while the content shows, the chunk's ground surface does not,
/// so the pit's own slabs are the ground and digging opens a hole in it. The ground's collider stays, and a locked
/// chunk keeps its plain ground.
/// </summary>
public class PitGround : Component
{
    [Serialized] internal MeshRenderer? _surface;

    protected override void OnEnabled() => Show(false);

    protected override void OnDisabled() => Show(true);

    private void Show(bool value)
    {
        if (_surface) _surface!.Enabled = value;
    }
}
