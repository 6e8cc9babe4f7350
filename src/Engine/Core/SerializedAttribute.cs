namespace Pravok.Engine;

/// <summary>Marks a field set in authoring or saved with its object; instantiation copies these fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
