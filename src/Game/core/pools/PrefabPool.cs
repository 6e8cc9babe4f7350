using System.Numerics;
using KelvorEngine;
using Pravok.Engine;

/// <summary>
/// Owns instances of object templates, made up front under a container, and hands them out and takes them back
/// instead of creating and destroying scene objects. When none is free it fails, hands out its oldest instance
/// again, or grows, as <see cref="_onInstantiateFailed"/> says.
/// <para>An instance is made once and enters the free state (inactive, under the container, at local zero); it then
/// moves between handed out and free. The pool never destroys an instance at run time; one that others destroyed
/// is dropped (with a warning) the next time the pool meets it and is never handed out.</para>
/// <para>Components on an instance's root that implement <see cref="IPoolCallbacks"/> hear of its creation, each
/// hand-out and each return, the last component first.</para>
/// </summary>
public class PrefabPool : Component, IObjectInstantiator
{
    public const string LOG_TAG = "[PrefabPool] ";

    public enum EInstantiateFailedPolicy
    {
        FAIL = 0,
        USE_OLDEST = 1,
        GROW_BY_ONE = 2,
        GROW_BY_ORIG = 3,
        GROW_DOUBLE = 4,
    }

    public interface IPoolCallbacks
    {
        void OnInstantiated(PrefabPool pool);

        void OnAllocatedFromPool();

        void OnReturnToPool();
    }

    [Serializable]
    public sealed class PrefabInfo
    {
        public SceneObject? _prefab;
        public int _count;
    }

    /// <summary>One instance and what it was made from; saved with the scene when the instances are made offline.</summary>
    [Serializable]
    public sealed class InstanceData : IObjectPoolFFItem<InstanceData>
    {
        public SceneObject? _instance;

        /// <summary>The template it was made from; empty when it was copied from another instance.</summary>
        public SceneObject? _prefab;

        private Component?[] _callbackComponentList = Array.Empty<Component?>();

        [NonSerialized] private IPoolCallbacks[]? _callbacks;
        [NonSerialized] private readonly LinkedListNode<InstanceData?> _node;

        public InstanceData() => _node = new LinkedListNode<InstanceData?>(this);

        public LinkedListNode<InstanceData?> _pObjectPoolListNode => _node;

        /// <summary>The root's components to call; setting them drops the cache of callbacks.</summary>
        public Component?[] _callbackComponents
        {
            get => _callbackComponentList;
            set
            {
                _callbackComponentList = value ?? Array.Empty<Component?>();
                _callbacks = null;
            }
        }

        public IPoolCallbacks[] _pCallbacks => _callbacks ??= CheckCacheCallbacks();

        private IPoolCallbacks[] CheckCacheCallbacks()
        {
            var found = new List<IPoolCallbacks>(_callbackComponentList.Length);
            for (int i = 0; i < _callbackComponentList.Length; i++)
            {
                var component = _callbackComponentList[i];
                if (component is IPoolCallbacks callbacks) found.Add(callbacks);
                else Log.Error("[PrefabPool] InstanceData.CheckCacheCallbacks: Component[" + i + "]: '" + component + "' does not inherit IPoolComponents interface");
            }
            return found.ToArray();
        }
    }

    /// <summary>What usage tracking has seen: the fewest free instances and how often the pool grew.</summary>
    public sealed class UsageData
    {
        public int _minFreeCount;
        public int _growCount;
    }

    [Serialized] internal EInitializeType _initType = EInitializeType.MANUAL;
    [Serialized] internal PrefabInfo?[] _prefabs = Array.Empty<PrefabInfo?>();
    [Serialized] internal string _instanceName = string.Empty;
    [Serialized] internal bool _isShuffleInstances;
    [Serialized] internal bool _isCreateOffline;
    [Serialized] internal bool _isEnableDefaultInstanceStateSetting = true;
    [Serialized] internal Transform? _instanceContainerOverride;
    [Serialized] internal EInstantiateFailedPolicy _onInstantiateFailed = EInstantiateFailedPolicy.FAIL;
    [Serialized] internal bool _isGrowOk;
    [Serialized] internal bool _isTrackUsage;

    /// <summary>Every instance in creation order: the initial ones, then the grown ones.</summary>
    [Serialized] internal List<InstanceData>? _instanceDatas;

    private Dictionary<int, InstanceData>? _instanceDataDict;
    private int _origInstanceCount;
    private int _growCloneInstanceIdx;
    private bool _isInitialized;
    private ObjectPoolFF<InstanceData>? _instancePool;
    // The next entry of the list the object pool's allocation delegate hands over; it runs on when the pool grows.
    private int _poolFeedIndex;
    private UsageData? _usageData;
    private Action<SceneObject>? _onInstanceCreated;
    private Action<SceneObject>? _onSetInstanceStateAllocated;
    private Action<SceneObject>? _onSetInstanceStateFree;

    public event Action<SceneObject>? _OnInstanceCreated
    {
        add => AtomicSubscription.Add(ref _onInstanceCreated, value);
        remove => AtomicSubscription.Remove(ref _onInstanceCreated, value);
    }

    public event Action<SceneObject>? _OnSetInstanceStateAllocated
    {
        add => AtomicSubscription.Add(ref _onSetInstanceStateAllocated, value);
        remove => AtomicSubscription.Remove(ref _onSetInstanceStateAllocated, value);
    }

    public event Action<SceneObject>? _OnSetInstanceStateFree
    {
        add => AtomicSubscription.Add(ref _onSetInstanceStateFree, value);
        remove => AtomicSubscription.Remove(ref _onSetInstanceStateFree, value);
    }

    public bool _pIsInitialised => _isInitialized;

    public int _pPoolSize => _instanceDatas?.Count ?? 0;

    public int _pActiveCount => _instancePool?.ActiveCount ?? 0;

    public bool _pCanGrow => _onInstantiateFailed is EInstantiateFailedPolicy.GROW_BY_ONE or EInstantiateFailedPolicy.GROW_BY_ORIG or EInstantiateFailedPolicy.GROW_DOUBLE;

    public bool _pCanReuseInstances => _onInstantiateFailed == EInstantiateFailedPolicy.USE_OLDEST;

    internal UsageData? _pUsageData => _usageData;

    private string LogTag => "[PrefabPool:" + SceneObject.Name + "] ";

    private Transform Container => _instanceContainerOverride != null ? _instanceContainerOverride : Transform;

    protected override void OnCreated()
    {
        if (_initType == EInitializeType.AWAKE) Initialize();
    }

    protected override void OnBeforeFirstFrame()
    {
        if (_initType == EInitializeType.START) Initialize();
    }

    /// <summary>Makes (or, when made offline, takes over) the instances and pools them; once only.</summary>
    public void Initialize()
    {
        if (_isInitialized) return;
        if (_isCreateOffline)
        {
            Log.Info(LogTag + "InitOfflineInstances", this);
            _instanceDatas ??= new List<InstanceData>();
            FinalizeInstanceData();
        }
        else
        {
            CreateInstances();
        }

        _poolFeedIndex = 0;
        _instancePool = new ObjectPoolFF<InstanceData>(_instanceDatas!.Count, FeedPool, null);
        if (_isTrackUsage) _usageData = new UsageData { _minFreeCount = _instancePool.FreeCount, _growCount = 0 };
        _isInitialized = true;
    }

    public void SafeInitialize()
    {
        if (_initType == EInitializeType.MANUAL) Initialize();
    }

    public SceneObject? Instantiate() => AllocateFromPool();

    public SceneObject? Instantiate(Vector3 position, Quaternion rotation) => AllocateFromPool(position, rotation);

    /// <summary>A free instance, active and placed as asked; null when none can be had.</summary>
    public SceneObject? AllocateFromPool(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        if (!_isInitialized || _instancePool is null)
        {
            Log.Error(LogTag + "Not initialized", this);
            return null;
        }
        var data = AllocateCore();
        if (data is null)
        {
            switch (_onInstantiateFailed)
            {
                case EInstantiateFailedPolicy.USE_OLDEST:
                    // Handed out again as it is: no return callbacks, no free state.
                    while (data is null && _instancePool.ActiveCount > 0)
                    {
                        _instancePool.FreeOldest(1);
                        data = AllocateCore();
                    }
                    break;
                case EInstantiateFailedPolicy.GROW_BY_ONE:
                case EInstantiateFailedPolicy.GROW_BY_ORIG:
                case EInstantiateFailedPolicy.GROW_DOUBLE:
                    data = GrowAndReallocateInstance();
                    break;
            }
        }
        if (data is null) return null;

        var transform = data._instance!.Transform;
        if (position is { } p) transform.Position = p;
        if (rotation is { } r) transform.Rotation = r;
        if (parent is not null)
        {
            var scale = transform.LocalScale;
            transform.SetParent(parent, true);
            transform.LocalScale = scale;
        }
        var callbacks = data._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--) callbacks[i].OnAllocatedFromPool();
        return data._instance;
    }

    public void ReturnToPool(SceneObject? instance)
    {
        var data = GetInstanceData(instance);
        if (data is null)
        {
            Log.Error("[PrefabPool] ReturnToPool: Unexpected instance: " + (instance?.ToString() ?? "null"), this);
            return;
        }
        if (!data._instance)
        {
            Drop(data);
            return;
        }
        var callbacks = data._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--) callbacks[i].OnReturnToPool();
        SetFreeState(data);
        _instancePool?.Free(data);
    }

    public void Destroy(SceneObject? instance) => ReturnToPool(instance);

    /// <summary>Every handed-out instance hears of its return (oldest first), then all are set free at once.</summary>
    public void ReturnAllToPool()
    {
        if (_instancePool is null) return;
        for (var node = _instancePool.ActiveList.First; node is not null; node = node.Next)
        {
            var data = node.Value!;
            if (!data._instance) continue;
            var callbacks = data._pCallbacks;
            for (int i = callbacks.Length - 1; i >= 0; i--) callbacks[i].OnReturnToPool();
        }
        var next = _instancePool.ActiveList.First;
        while (next is not null)
        {
            var data = next.Value!;
            next = next.Next;
            if (data._instance) SetFreeState(data);
            else Drop(data);
        }
        _instancePool.FreeAll();
    }

    public void DestroyAllInstances() => ReturnAllToPool();

    public void ReportUsage()
    {
        if (_usageData is null) return;
        if (_usageData._growCount > 0)
            Log.Info(LogTag + "- Has grown " + _usageData._growCount + " times; currSize=" + _pPoolSize + ", origSize=" + _origInstanceCount, this);
        else if (_usageData._minFreeCount <= 0)
            Log.Info(LogTag + "- Has Used ALL Allocations, Consider Raising", this);
        else
            Log.Info(LogTag + "- Has NOT Used Some Allocations: " + _usageData._minFreeCount, this);
    }

    EngineObject? IObjectInstantiator.CreateInstance() => AllocateFromPool();

    void IObjectInstantiator.DestroyInstance(EngineObject? instance) =>
        ReturnToPool(instance as SceneObject ?? (instance is Component component && component ? component.SceneObject : null));

    /// <summary>
    /// Authoring only: while a scene's builder runs, makes the instances now so they are saved with the scene. Refused
    /// (false, with an error) once the scene runs, and when <see cref="_isCreateOffline"/> is off.
    /// </summary>
    public bool OfflineCreateInstances()
    {
        if (!MayRunOffline("Offline create not allowed when playing", "Offline create not allowed by settings")) return false;
        DestroyInstancesNow();
        CreateInstances();
        return true;
    }

    /// <summary>Authoring only: destroys the instances made offline at once and forgets them; refused as the create is.</summary>
    public bool OfflineDestroyInstances()
    {
        if (!MayRunOffline("Offline destroy not allowed when playing", "Offline destroy not allowed by settings")) return false;
        DestroyInstancesNow();
        return true;
    }

    private bool MayRunOffline(string whenPlaying, string bySettings)
    {
        if (!SceneManager.IsBuilderRunning)
        {
            Log.Error(LogTag + whenPlaying, this);
            return false;
        }
        if (!_isCreateOffline)
        {
            Log.Error(LogTag + bySettings, this);
            return false;
        }
        return true;
    }

    private void DestroyInstancesNow()
    {
        if (_instanceDatas is not null)
            foreach (var data in _instanceDatas)
                if (data._instance) DestroyImmediate(data._instance);
        _instanceDatas = null;
        _instanceDataDict = null;
    }

    private void CreateInstances()
    {
        Log.Info(LogTag + "CreateInstances", this);
        _instanceDatas = new List<InstanceData>();
        foreach (var info in _prefabs)
        {
            if (info is null || !info._prefab) continue;
            CreateInstances(info._prefab!, info._count);
        }
        if (_isShuffleInstances) _instanceDatas.Shuffle();
        FinalizeInstanceData();
    }

    private void CreateInstances(SceneObject source, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var data = CreateInstanceFrom(source);
            if (data is null)
            {
                Log.Warning(LogTag + "Failed to instantiate instance from source '" + source.Name + "'", this);
                return;
            }
            Append(data);
        }
    }

    private void Append(InstanceData data)
    {
        _instanceDatas!.Add(data);
        _instanceDataDict?.Add(data._instance!.InstanceId, data);
    }

    private InstanceData? CreateInstanceFrom(SceneObject source)
    {
        if (!source) return null;
        bool isTemplate = source.IsTemplate;
        bool deactivated = isTemplate && source.ActiveSelf;
        if (deactivated) source.SetActive(false);
        SceneObject? copy;
        try
        {
            copy = EngineObject.Instantiate(source, Container, false);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Exception(ex, this);
            copy = null;
        }
        finally
        {
            if (deactivated) source.SetActive(true);
        }
        if (copy is null) return null;

        if (!string.IsNullOrEmpty(_instanceName)) copy.Name = _instanceName;
        var data = new InstanceData { _instance = copy, _prefab = isTemplate ? source : null };
        _onInstanceCreated?.Invoke(copy);
        data._callbackComponents = CallbackComponentsOf(copy);
        var callbacks = data._pCallbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--) callbacks[i].OnInstantiated(this);
        SetFreeState(data);
        return data;
    }

    private static Component?[] CallbackComponentsOf(SceneObject obj)
    {
        var found = new List<Component?>();
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var component = obj.GetComponentAt(i);
            if (component is IPoolCallbacks) found.Add(component);
        }
        return found.ToArray();
    }

    private void FinalizeInstanceData()
    {
        Log.Info(LogTag + "FinalizeInstanceData", this);
        // Instances saved with the scene may have been destroyed since.
        _instanceDatas!.RemoveAll(static d => d is null || !d._instance);
        _origInstanceCount = _instanceDatas.Count;
        _growCloneInstanceIdx = 0;
        Log.Info(LogTag + "CreateInstanceDataDict", this);
        _instanceDataDict = new Dictionary<int, InstanceData>(_instanceDatas.Count);
        foreach (var data in _instanceDatas) _instanceDataDict[data._instance!.InstanceId] = data;
    }

    private InstanceData? FeedPool() => _instanceDatas![_poolFeedIndex++];

    private InstanceData? GetInstanceData(SceneObject? instance)
    {
        // A plain reference test: an instance destroyed by others is still found, so it can be dropped.
        if (instance is null) return null;
        if (_instanceDataDict is null)
        {
            Log.Error("[PrefabPool] GetInstanceData: No instance data dict", this);
            return null;
        }
        return _instanceDataDict.TryGetValue(instance.InstanceId, out var data) ? data : null;
    }

    /// <summary>The head of the free list, skipping (and dropping) instances destroyed by others; set allocated.</summary>
    private InstanceData? AllocateCore()
    {
        while (true)
        {
            var data = _instancePool!.Allocate();
            if (data is null) return null;
            if (!data._instance)
            {
                Drop(data);
                continue;
            }
            if (_usageData is not null && _instancePool.FreeCount < _usageData._minFreeCount) _usageData._minFreeCount = _instancePool.FreeCount;
            SetAllocatedState(data);
            return data;
        }
    }

    private void SetAllocatedState(InstanceData data)
    {
        var obj = data._instance!;
        if (_isEnableDefaultInstanceStateSetting) obj.SetActive(true);
        _onSetInstanceStateAllocated?.Invoke(obj);
    }

    private void SetFreeState(InstanceData data)
    {
        var obj = data._instance!;
        if (_isEnableDefaultInstanceStateSetting)
        {
            obj.SetActive(false);
            obj.Transform.SetParent(Container, false);
            obj.Transform.LocalPosition = Vector3.Zero;
        }
        _onSetInstanceStateFree?.Invoke(obj);
    }

    /// <summary>Forgets an instance that others destroyed, keeping the growth turn on the instances that remain.</summary>
    private void Drop(InstanceData data)
    {
        Log.Warning(LogTag + "An instance was destroyed outside the pool; it leaves the pool", this);
        _instancePool?.Remove(data);
        if (data._instance is { } obj) _instanceDataDict?.Remove(obj.InstanceId);
        int index = _instanceDatas?.IndexOf(data) ?? -1;
        if (index < 0) return;
        _instanceDatas!.RemoveAt(index);
        if (index < _poolFeedIndex) _poolFeedIndex--;
        if (index < _origInstanceCount)
        {
            _origInstanceCount--;
            if (index < _growCloneInstanceIdx) _growCloneInstanceIdx--;
        }
        if (_growCloneInstanceIdx >= _origInstanceCount) _growCloneInstanceIdx = 0;
    }

    private InstanceData? GrowAndReallocateInstance()
    {
        Log.Info(LogTag + "GrowAndReallocateInstance", this);
        int count = _onInstantiateFailed switch
        {
            EInstantiateFailedPolicy.GROW_BY_ONE => 1,
            EInstantiateFailedPolicy.GROW_DOUBLE => _instanceDatas!.Count,
            EInstantiateFailedPolicy.GROW_BY_ORIG => _origInstanceCount,
            _ => 0,
        };
        if (count <= 0 || _origInstanceCount <= 0) return null;

        int made = 0;
        bool failed = false;
        for (int i = 0; i < count; i++)
        {
            var entry = _instanceDatas![_growCloneInstanceIdx];
            var source = entry._prefab ? entry._prefab : entry._instance;
            var data = source is null ? null : CreateInstanceFrom(source);
            if (data is null)
            {
                Log.Warning(LogTag + "Failed to instantiate source '" + (source?.Name ?? "null") + "'", this);
                failed = true;
                break;
            }
            Append(data);
            made++;
            if (++_growCloneInstanceIdx >= _origInstanceCount) _growCloneInstanceIdx = 0;
        }
        if (made == 0) return null;

        // What was made before a failure joins the pool too, so the list and the object pool always agree.
        _instancePool!.Size += made;
        if (_usageData is not null)
        {
            _usageData._growCount++;
            if (!_isGrowOk) Log.Warning(LogTag + "- Has grown " + _usageData._growCount + " times; currSize=" + _pPoolSize + ", origSize=" + _origInstanceCount, this);
        }
        Log.Error("Pool size increased: " + Name, this);
        return failed ? null : AllocateCore();
    }
}
