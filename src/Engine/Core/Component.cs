using Pravok.Engine.Physics;

namespace Pravok.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
/// <para>The lifecycle, told once here; every handler is optional and runs on the main thread:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the object is first active in the hierarchy: at once inside
/// <c>AddComponent</c>, after the whole copy is built inside <c>Instantiate</c>, after the whole scene is built at
/// a scene load. An inactive object defers it to its first activation.</item>
/// <item><see cref="OnEnabled"/>: right after created, and whenever the component becomes enabled while its
/// object is active in the hierarchy. <see cref="OnDisabled"/> is its mirror.</item>
/// <item><see cref="OnBeforeFirstFrame"/>: once, before the first per-frame call, in the frame it first becomes
/// enabled; never for a component destroyed before then.</item>
/// <item>Each frame, only while enabled on an active object: <see cref="OnPhysicsStep"/> (once per fixed step),
/// <see cref="OnFrame"/>, <see cref="OnAfterUpdates"/>, <see cref="OnGuiPass"/>.</item>
/// <item>Physics contacts: trigger and collision enter, stay and exit, raised after each fixed step.</item>
/// <item>Application events: <see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/>,
/// <see cref="OnApplicationQuit"/>.</item>
/// <item><see cref="OnDestroyed"/>: for components whose created handler ran, when the component or its object is
/// destroyed (after <see cref="OnDisabled"/>), and for every object on quit after the quit handlers.</item>
/// </list>
/// <para>Order is deterministic: building order at scene loads, creation order otherwise. An exception escaping a
/// handler is logged with its stack trace and the frame goes on. Animation events call a method by name through
/// <see cref="SceneObject.SendMessage(string, object?)"/>.</para>
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    // Lifecycle bookkeeping, owned by Lifecycle and FrameLoop.
    internal bool _created;
    internal bool _running;          // enabled handler ran and the component is registered for frame calls
    internal bool _started;          // before-first-frame ran
    internal bool _startQueued;
    internal bool _destroying;
    internal readonly int[] _slots = { -1, -1, -1, -1, -1 };
    internal HandlerMask _handlers;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set
        {
            if (_sceneObject is not null) _sceneObject.Name = value;
            else base.Name = value;
        }
    }

    /// <summary>Enabled components receive frame calls while their object is active in the hierarchy.</summary>
    public virtual bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _running;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _handlers = HandlerMaskCache.Get(GetType());
    }

    // ---- Lookups forwarded to the object ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public void SendMessage(string methodName, object? arg = null) => SceneObject.SendMessage(methodName, arg);
    public void SendMessageUpwards(string methodName, object? arg = null) => SceneObject.SendMessageUpwards(methodName, arg);

    // ---- Routines and delayed calls ----

    /// <summary>Starts a frame-stepped routine; its first step runs at once. Stops when this component is disabled,
    /// deactivated or destroyed.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return EngineRuntime.Loop.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine) => EngineRuntime.Loop.Routines.Stop(routine);

    public void StopAllRoutines() => EngineRuntime.Loop.Routines.StopAll(this);

    /// <summary>Calls the method of that name on this component after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => EngineRuntime.Loop.DelayedCalls.ScheduleMethod(this, methodName, delay, 0f);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="repeatRate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        EngineRuntime.Loop.DelayedCalls.ScheduleMethod(this, methodName, delay, repeatRate > 0f ? repeatRate : 0f);

    /// <summary>Cancels this component's delayed calls of that name (all of them for null).</summary>
    public void CancelInvoke(string? methodName = null) => EngineRuntime.Loop.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => EngineRuntime.Loop.DelayedCalls.IsInvoking(this, methodName);

    /// <summary>Calls <paramref name="action"/> after a delay (scaled, or real seconds); dropped when this component is destroyed.</summary>
    public void InvokeDelegate(Action action, float delay, bool realtime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineRuntime.Loop.DelayedCalls.ScheduleAction(this, action, delay, realtime);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/>
    /// scaled seconds; dropped when this component is destroyed.</summary>
    public void InvokeDelegateRepeating(Action action, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineRuntime.Loop.DelayedCalls.ScheduleAction(this, action, delay, false, repeatRate > 0f ? repeatRate : 0f);
    }

    /// <summary>Cancels this component's pending delegate calls equal to <paramref name="action"/>.</summary>
    public void CancelInvokeDelegate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineRuntime.Loop.DelayedCalls.CancelAction(this, action);
    }

    /// <summary>
    /// An awaitable wait of <paramref name="milliseconds"/> real milliseconds on the host's clock, owned by this
    /// component: <c>await WaitRealMilliseconds(1000)</c> resumes on the main thread once the clock has passed it,
    /// whatever the time scale, and never when this component is destroyed first. 0 or less is over at once.
    /// </summary>
    public RealtimeWait WaitRealMilliseconds(int milliseconds) =>
        new(this, Time.Clock.RealtimeSinceStartup + Math.Max(0, milliseconds) / 1000.0);

    // ---- Handlers ----
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnBeforeFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterUpdates() { }
    protected internal virtual void OnGuiPass() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroyed() { }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform)
        {
            // A transform goes only with its object.
            Log.Error("Destroying the transform component is not allowed; destroy its scene object instead.", this);
            return;
        }
        Lifecycle.DestroyComponent(this);
    }

    /// <summary>Engine components (colliders, renderers, cameras) join or leave their systems here, before the user handlers.</summary>
    internal virtual void EngineRunningChanged(bool running) { }

    /// <summary>Engine components drop what they registered when the component is destroyed.</summary>
    internal virtual void EngineRemoved() { }

    internal void DetachFromOwner()
    {
        _sceneObject?.RemoveComponentEntry(this);
    }
}
