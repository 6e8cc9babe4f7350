namespace Pravok.Engine;

/// <summary>
/// Marks a field that authored data sets (the editor's fields, written by Content) and that a copy carries over:
/// <c>Instantiate</c> copies exactly these fields of components and assets, declared on the type or any base.
/// Game fields marked with it are <c>internal</c>. An engine component can put it on an auto-property's backing
/// field with <c>[field: Serialized]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
