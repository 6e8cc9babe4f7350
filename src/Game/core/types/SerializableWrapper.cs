using Pravok.Engine;

namespace KelvorEngine;

/// <summary>A data asset holding one serialised value; each concrete wrapper fixes the type.</summary>
public abstract class SerializableWrapper<T> : EngineObject
{
    [Serialized] internal T _data = default!;

    public T _pData => _data;
}
