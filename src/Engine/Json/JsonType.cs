using System.Diagnostics.CodeAnalysis;

namespace Pravok.Engine.Json;

/// <summary>What a <see cref="JsonData"/> node holds. A fresh node is <see cref="None"/> until it is given a value
/// or becomes a container.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The kinds are named after the JSON values they hold.")]
public enum JsonType
{
    None = 0,
    Object = 1,
    Array = 2,
    String = 3,
    Int = 4,
    Long = 5,
    Double = 6,
    Boolean = 7,
}
