using Pravok.Engine;

namespace Dig;

/// <summary>
/// On the smash stage's rock: breaks the rock when the stage asks and hands the pieces, which the shattering
/// effect on the same object announces once as "PostSplit", to the stage.
/// </summary>
public class ItemShatterObject : Component
{
    private const string DEBUG_LOG_PREFIX = "[ItemShatterObject] ";

    [Serialized] internal DigMinigameItem? _shatterManager;
    [Serialized] internal MeshShatter? _shatterTool;

    /// <summary>Breaks the rock at its own position; the pieces arrive through <see cref="PostSplit"/>.</summary>
    public void Init(DigMinigameItem shatterManager)
    {
        _shatterManager = shatterManager;
        if (_shatterTool)
        {
            _shatterTool!.Split(Transform.Position);
            return;
        }
        // Without the effect there is nothing to break: the first strike then reveals the find.
        Log.Warning(DEBUG_LOG_PREFIX + "Init: no shattering effect on " + SceneObject.Name, this);
        PostSplit(Array.Empty<SceneObject>());
    }

    /// <summary>The shattering effect's notice, with the new pieces.</summary>
    public void PostSplit(SceneObject[] pieces)
    {
        if (_shatterManager) _shatterManager!.AddChunks(pieces);
    }
}
