using Pravok.Engine;

/// <summary>
/// A scene-held list of data assets, for assets that are not loaded by resource name. Lookups scan a static cache
/// that shares the registered instance's array; the cache is dropped when that instance is destroyed, so the next
/// lookup reads whichever registry exists then.
/// </summary>
public class KelvorScriptableObjectReference : KelvorMonoSingleton<KelvorScriptableObjectReference>
{
    [Serialized] internal DataAsset[]? _scriptableObjects;

    private static DataAsset[]? _scriptableObjectsArray;

    /// <summary>The first registered asset that is a T, in array order, or null.</summary>
    public static T? GetScriptableObject<T>() where T : class
    {
        _scriptableObjectsArray ??= GetAllScriptableObjects();
        var assets = _scriptableObjectsArray;
        if (assets is null) return null;
        for (int i = 0; i < assets.Length; i++)
            if (assets[i] is T found && assets[i] != null) return found;
        return null;
    }

    /// <summary>The registry's array (shared, not copied); empty when there is no registry or it holds none.</summary>
    public static DataAsset[] GetAllScriptableObjects()
    {
        var registry = _pInstance;
        if (registry != null && registry._scriptableObjects is not null) return registry._scriptableObjects;
        return Array.Empty<DataAsset>();
    }

    protected override void OnDestroyed()
    {
        bool wasRegistered = ReferenceEquals(_instance, this);
        base.OnDestroyed();
        // A destroyed duplicate never fed the cache, so it must not drop it.
        if (wasRegistered) _scriptableObjectsArray = null;
    }

    // The singleton's own statics reset with its closed base type.
    [StaticReset]
    internal static new void ResetStatics() => _scriptableObjectsArray = null;
}
