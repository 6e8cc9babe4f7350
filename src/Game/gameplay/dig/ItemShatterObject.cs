using Pravok.Engine;

namespace Dig;

/// <summary>
/// On the smash stage's rock: breaks the rock when the stage asks and hands the pieces, which the shattering
/// effect announces once as "PostSplit", to the stage.
/// </summary>
public class ItemShatterObject : Component
{
    [Serialized] internal DigMinigameItem? _shatterManager;

    /// <summary>Breaks the rock at its own position; the pieces arrive through <see cref="PostSplit"/>.</summary>
    public void Init(DigMinigameItem shatterManager)
    {
        _shatterManager = shatterManager;
    }

    /// <summary>The shattering effect's notice, with the new pieces.</summary>
    public void PostSplit(SceneObject[] pieces)
    {
        if (_shatterManager) _shatterManager!.AddChunks(pieces);
    }
}
