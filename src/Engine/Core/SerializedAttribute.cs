namespace Pravok.Engine;

/// <summary>Marks a field that authored data sets and that <c>Instantiate</c> copies to the clone.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
