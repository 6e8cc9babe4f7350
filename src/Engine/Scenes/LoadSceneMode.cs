using System.Diagnostics.CodeAnalysis;

namespace Pravok.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene except the survive-loads scene, then loads the new one as active.</summary>
    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "One scene, as against additive; not the float type.")]
    Single,

    /// <summary>Adds the new scene to the loaded ones; it becomes active only when no scene is.</summary>
    Additive,
}
