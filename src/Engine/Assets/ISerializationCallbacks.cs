namespace Pravok.Engine;

/// <summary>Implemented by assets that must tidy their data around saving and loading.</summary>
public interface ISerializationCallbacks
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
