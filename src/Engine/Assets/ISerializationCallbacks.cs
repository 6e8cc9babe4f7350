namespace Pravok.Engine;

/// <summary>
/// Hooks around copying authored data. <c>Instantiate</c> calls <see cref="OnBeforeSerialize"/> on the original
/// just before its fields are read, and <see cref="OnAfterDeserialize"/> on the copy once the whole copy has its
/// fields, before any created or enabled handler of the copy runs. Components, data assets and plain
/// <c>[Serializable]</c> classes may implement it.
/// </summary>
public interface ISerializationCallbacks
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
