namespace Pravok.Engine;

public static partial class SceneManager
{
    /// <summary>Carries out the loads requested during the previous frame.</summary>
    internal static void ApplyPendingLoads() { }
}
