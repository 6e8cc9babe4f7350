using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// A template pool that makes itself on first use: a scene object named after the pool type that survives scene
/// loads, holding 16 instances of the one template <see cref="_pPrefab"/> and doubling when they run out. Without
/// a template it stays uninitialised, and every allocation says so.
/// </summary>
public abstract class OnDemandPrefabPool<PoolType, PrefabType> : PrefabPool
    where PoolType : OnDemandPrefabPool<PoolType, PrefabType>, new()
    where PrefabType : Component
{
    public new const string LOG_TAG = "[OnDemandPrefabPool] ";
    public const int INIT_POOL_SIZE = 16;

    private static PoolType? _sInstance;

    // Each closed type has its own instance, so each registers its own reset when first used.
    static OnDemandPrefabPool() => EngineRuntime.OnReset(ResetStatics);

    internal static void ResetStatics() => _sInstance = null;

    public static PoolType? _pInstance
    {
        get
        {
            if (_sInstance == null)
            {
                var obj = new SceneObject(typeof(PoolType).Name);
                SceneObject.DontDestroyOnLoad(obj);
                _sInstance = obj.AddComponent<PoolType>();
            }
            return _sInstance;
        }
    }

    /// <summary>The component on the template the pool copies.</summary>
    protected abstract PrefabType? _pPrefab { get; }

    protected override void OnCreated()
    {
        var prefab = _pPrefab;
        if (prefab)
        {
            var template = prefab!.SceneObject;
            _initType = EInitializeType.MANUAL;
            _prefabs = new PrefabInfo?[] { new() { _prefab = template, _count = INIT_POOL_SIZE } };
            _instanceName = template.Name + " (Clone)";
            _isShuffleInstances = false;
            _isCreateOffline = false;
            _onInstantiateFailed = EInstantiateFailedPolicy.GROW_DOUBLE;
            _isGrowOk = true;
            Initialize();
        }
        base.OnCreated();
    }

    /// <summary>The <typeparamref name="PrefabType"/> of a handed-out instance; null when none could be handed out.</summary>
    public PrefabType? InstantiateTyped()
    {
        var instance = AllocateFromPool();
        return instance ? instance!.GetComponent<PrefabType>() : null;
    }

    public void Destroy(PrefabType? instance)
    {
        if (instance) ReturnToPool(instance!.SceneObject);
    }
}
