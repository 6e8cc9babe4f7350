using Pravok.Engine;

namespace Dig;

/// <summary>
/// On the smash stage's rock: breaks the rock when the stage asks and hands the pieces, which the shattering
/// effect on the same object announces once as "PostSplit", to the stage.
/// </summary>
public class ItemShatterObject : Component
{
    private const string SPLIT = "Split";

    [Serialized] internal DigMinigameItem? _shatterManager;

    /// <summary>Breaks the rock at its own position; the pieces arrive through <see cref="PostSplit"/>.</summary>
    public void Init(DigMinigameItem shatterManager)
    {
        _shatterManager = shatterManager;
        // The shattering effect on this object answers "Split" with the point to break at.
        SceneObject.SendMessage(SPLIT, Transform.Position);
    }

    /// <summary>The shattering effect's notice, with the new pieces.</summary>
    public void PostSplit(SceneObject[] pieces)
    {
        if (_shatterManager) _shatterManager!.AddChunks(pieces);
    }
}
