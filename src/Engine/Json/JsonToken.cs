/*
 * Tells a caller of JsonReader.Read which value property holds the token's data; PropertyName and
 * String share StringValue.
 */
using System.Diagnostics.CodeAnalysis;

namespace Pravok.Engine.Json;

/// <summary>The tokens a <see cref="JsonReader"/> yields in document order.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The kinds are named after the JSON values they hold.")]
public enum JsonToken
{
    /// <summary>
    /// Zero, so a reader's Token is also None before the first Read.
    /// </summary>
    None = 0,
    ObjectStart = 1,
    PropertyName = 2,
    ObjectEnd = 3,
    ArrayStart = 4,
    ArrayEnd = 5,
    Int = 6,
    Long = 7,
    Double = 8,
    String = 9,
    Boolean = 10,
    Null = 11,
}
