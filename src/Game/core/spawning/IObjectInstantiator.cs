using Pravok.Engine;

namespace KelvorEngine;

/// <summary>Where an <see cref="ObjectSpawner"/> gets its objects and gives them back.</summary>
public interface IObjectInstantiator
{
    /// <summary>A new or reused instance; the spawner needs a scene object and counts anything else as a failure.</summary>
    EngineObject? CreateInstance();

    void DestroyInstance(EngineObject? instance);

    /// <summary>Whether <see cref="CreateInstance"/> may hand out an instance that is still spawned.</summary>
    bool _pCanReuseInstances { get; }
}
