using System.Diagnostics.CodeAnalysis;

namespace Pravok.Engine.Animation;

[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Each member names the value type a parameter holds.")]
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger = 9,
}
