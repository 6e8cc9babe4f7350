using Pravok.Engine;

namespace KelvorEngine;

/// <summary>Makes a fresh copy of one template for every spawn and destroys it on despawn.</summary>
public class BasicPrefabInstantiator : Component, IObjectInstantiator
{
    public const string LOG_TAG = "[BasicPrefabInstantiator] ";

    [Serialized] internal SceneObject? _prefab;

    public bool _pCanReuseInstances => false;

    public EngineObject? CreateInstance() => _prefab ? Instantiate(_prefab!) : null;

    public void DestroyInstance(EngineObject? instance)
    {
        if (instance) Destroy(instance);
    }
}
