using Pravok.Engine;

/// <summary>Shows its first child by chance, decided once before the first frame.</summary>
public class ChanceForFreeObject : Component
{
    /// <summary>Chance in percent that the first child is shown.</summary>
    [Serialized] internal float _ChanceToSpawn;

    protected override void OnBeforeFirstFrame()
    {
        if (Transform.ChildCount == 0) return;
        var child = Transform.GetChild(0).SceneObject;
        child.SetActive(false);
        if (Shows(RandomSource.Shared.Range(0f, 100f), _ChanceToSpawn)) child.SetActive(true);
    }

    /// <summary>Whether a draw from 0 to 100 shows the child; a draw of exactly 0 shows it even at 0 %.</summary>
    internal static bool Shows(float draw, float chance) => draw <= chance;
}
