/*
 * Lends out pooled scene objects as typed components and keeps a linked list of those in use.
 * CreateInstance draws an object, lists it and runs the creation hooks; DestroyInstance runs the
 * destruction hooks, unlists it and gives the object back. Switching objects on and off is
 * separate: it hangs on the pool's state events, which reach this manager only after
 * initialisation has subscribed to them. The initialisation routes all end in InitializeManager,
 * and a later change of pool repeats only the subscription.
 */
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Tracks typed instances drawn from a <see cref="PrefabPool"/>. It initialises when created (AWAKE), before its
/// first frame (START), as a start-up job (INIT_FACADE) or through <see cref="Initialize"/> (MANUAL); initialising
/// hooks the pool's state events up and initialises a MANUAL pool. Each instance it hands out joins the live list
/// (oldest first) with this manager as its destroyer until it is destroyed back into the pool.
/// </summary>
public abstract class InstanceManager<InstanceT> : Component, IObjectDestroyer<InstanceT>, InitialisationProxy.ITarget
    where InstanceT : Component, InstanceManager<InstanceT>.IInstance
{
    public const string LOG_TAG = "[InstanceManager] ";

    public interface IInstance
    {
        /// <summary>The node that carries the instance in the live list; owned by the instance.</summary>
        LinkedListNode<InstanceT> _pInstanceListNode { get; }

        IObjectDestroyer<InstanceT>? _pInstanceDestroyer { set; }

        void OnInstanceCreated();

        void OnDestroyInstance();
    }

    [Serialized] internal EInitializeType _initType;
    [Serialized] internal PrefabPool? _prefabPool;

    private bool _isInitialized;
    private LinkedList<InstanceT> _activeList = new();
    private InitialisationState _initState;
    /// <summary>
    /// The pool whose events are subscribed now, kept apart from _prefabPool so that the old one
    /// can still be unsubscribed after the field has changed.
    /// </summary>
    private PrefabPool? _hookedPool;
    private Action<SceneObject>? _onPoolAllocated;
    private Action<SceneObject>? _onPoolFree;

    /// <summary>
    /// This is the live list itself, not a copy: creating or destroying an instance inside a
    /// foreach over it makes the enumerator throw on its next step.
    /// </summary>
    public IEnumerable<InstanceT> _pInstances => _activeList;

    protected LinkedList<InstanceT> _pInstanceList => _activeList;

    public bool _pIsInitialized => _isInitialized;

    public virtual void DestroyObject(InstanceT obj) => DestroyInstance(obj);

    public virtual InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    /// <summary>
    /// For the other initialise types this reports FINISHED without doing any work, so they do not
    /// hold up the start-up sequence.
    /// </summary>
    public virtual void OnStartInitialising()
    {
        if (_initType == EInitializeType.INIT_FACADE)
        {
            _initState = InitialisationState.INITIALISING;
            InitializeManager();
        }
        _initState = InitialisationState.FINISHED;
    }

    public virtual InitialisationState OnUpdateInitialising() => _initState;

    protected override void OnCreated()
    {
        _activeList = new LinkedList<InstanceT>();
        if (_initType == EInitializeType.AWAKE) InitializeManager();
    }

    protected override void OnBeforeFirstFrame()
    {
        if (_initType == EInitializeType.START) InitializeManager();
    }

    public void Initialize()
    {
        if (_initType != EInitializeType.MANUAL)
        {
            Log.Error(LOG_TAG + "Initialize: Unexpected init type: " + _initType, this);
            return;
        }
        InitializeManager();
    }

    public void SetPrefabPool(PrefabPool? pool)
    {
        if (ReferenceEquals(pool, _prefabPool)) return;
        _prefabPool = pool;
        // Before initialisation, storing the pool is enough, because InitializeManager will hook
        // up whatever is set by then.
        if (!_isInitialized) return;
        Log.Warning(LOG_TAG + "SetPrefabPool: Reinitializing prefab pool", this);
        HookUpPool();
    }

    protected virtual void OnInitializeManager() { }

    protected virtual void OnManagerInitialized() { }

    protected virtual void OnInstanceCreated(InstanceT instance) => Log.Info(LOG_TAG + "OnInstanceCreated: " + instance, this);

    protected virtual void OnDestroyInstance(InstanceT instance) => Log.Info(LOG_TAG + "OnDestroyInstance: " + instance, this);

    protected virtual void OnSetInstanceStateAllocated(InstanceT instance)
    {
        Log.Info(LOG_TAG + "OnSetInstanceStateAllocated: " + instance, this);
        instance.SceneObject.SetActive(true);
    }

    protected virtual void OnSetInstanceStateFree(InstanceT instance)
    {
        Log.Info(LOG_TAG + "OnSetInstanceStateFree: " + instance, this);
        instance.SceneObject.SetActive(false);
    }

    /// <summary>A live instance from the pool; null when the pool hands out nothing with an <typeparamref name="InstanceT"/>.</summary>
    protected InstanceT? CreateInstance()
    {
        Log.Info(LOG_TAG + "CreateInstance", this);
        var obj = _prefabPool ? _prefabPool!.AllocateFromPool() : null;
        var instance = obj ? obj!.GetComponent<InstanceT>() : null;
        Log.Info(LOG_TAG + "AllocateInstance: " + instance, this);
        if (!instance)
        {
            // Not one of ours: it goes straight back rather than staying handed out with nobody tracking it.
            if (obj) _prefabPool!.ReturnToPool(obj);
            return null;
        }
        // AddLast throws if the node is already in a list, so an instance must arrive here with
        // its node detached.
        _activeList.AddLast(instance!._pInstanceListNode);
        instance._pInstanceDestroyer = this;
        // Runs after the listing and the destroyer are set, so both creation hooks see a fully
        // tracked instance; the manager's hook precedes the instance's own.
        OnInstanceCreated(instance);
        instance.OnInstanceCreated();
        return instance;
    }

    protected void DestroyInstance(InstanceT instance)
    {
        Log.Info(LOG_TAG + "DestroyInstance: " + instance, this);
        // The hooks run in the opposite order to creation, while the instance is still listed and
        // still has its destroyer.
        instance.OnDestroyInstance();
        OnDestroyInstance(instance);
        var node = instance._pInstanceListNode;
        // Remove throws for a node of another list or of none; the check skips only the unlisting,
        // and the remaining steps still run.
        if (ReferenceEquals(node.List, _activeList)) _activeList.Remove(node);
        instance._pInstanceDestroyer = null;
        Log.Info(LOG_TAG + "FreeInstance: " + instance, this);
        // Comes last, so the instance is already untracked when the pool gets the object back.
        if (_prefabPool) _prefabPool!.ReturnToPool(instance.SceneObject);
    }

    protected void DestroyAllInstances()
    {
        Log.Info(LOG_TAG + "DestroyAllInstances", this);
        var node = _activeList.First;
        while (node is not null)
        {
            // Read before the destruction because removing a node clears its Next: with A, B, C,
            // the walk would otherwise stop after A.
            var next = node.Next;
            DestroyInstance(node.Value);
            node = next;
        }
    }

    private void InitializeManager()
    {
        if (_isInitialized) Log.Warning(LOG_TAG + "_Initialize: Reinitializing", this);
        // Runs before the hook-up, so an override can still choose the pool through SetPrefabPool;
        // on a first initialisation that call only stores it.
        OnInitializeManager();
        HookUpPool();
        // Set before OnManagerInitialized, so that hook already sees the manager as initialised.
        _isInitialized = true;
        OnManagerInitialized();
    }

    private void HookUpPool()
    {
        _onPoolAllocated ??= OnPoolAllocated;
        _onPoolFree ??= OnPoolFree;
        // Dropping the old subscription first keeps a repeated initialisation with the same pool
        // from handling each event twice.
        if (_hookedPool is not null)
        {
            _hookedPool._OnSetInstanceStateAllocated -= _onPoolAllocated;
            _hookedPool._OnSetInstanceStateFree -= _onPoolFree;
            _hookedPool = null;
        }
        if (!_prefabPool) return;
        _hookedPool = _prefabPool;
        _hookedPool!._OnSetInstanceStateAllocated += _onPoolAllocated;
        _hookedPool._OnSetInstanceStateFree += _onPoolFree;
        // Called after subscribing, so state events raised during the pool's initialisation reach
        // this manager.
        _hookedPool.SafeInitialize();
    }

    private void OnPoolAllocated(SceneObject obj)
    {
        var instance = obj.GetComponent<InstanceT>();
        // Objects without an InstanceT are ignored here, as the pool's events carry plain scene
        // objects.
        if (instance) OnSetInstanceStateAllocated(instance!);
    }

    private void OnPoolFree(SceneObject obj)
    {
        var instance = obj.GetComponent<InstanceT>();
        if (instance) OnSetInstanceStateFree(instance!);
    }
}
