namespace Pravok.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene except the survive-loads scene, then loads the new one as active.</summary>
    Single,

    /// <summary>Adds the new scene to the loaded ones; it becomes active only when no scene is.</summary>
    Additive,
}
