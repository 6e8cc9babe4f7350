namespace Pravok.Engine;

/// <summary>Marks a field that authored data sets and that copies and saves carry over.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
