/*
 * Drives the created, enabled, disabled and destroyed handlers of components and keeps the frame
 * loop's lists in step with them. Adding a component, changing a hierarchy's activity or ending a
 * suspension leads to Create, once per component, and then Refresh, which compares the wanted
 * running state with _running and acts on a difference. Destroying takes its own path: disabled
 * handlers, destroyed handlers, then unlinking. Handlers may call back in here, so flags are set
 * before the handler they guard, and working lists are rented from pools per call. Each Suspend
 * must be paired with one Awaken.
 */
namespace Pravok.Engine;

/// <summary>
/// Moves components through created, enabled, disabled and destroyed, as told on <see cref="Component"/>.
/// While a scene or an instantiated copy is being built, created handlers wait until the whole hierarchy exists
/// (<see cref="Suspend"/> / <see cref="Awaken(IReadOnlyList{SceneObject})"/>).
/// </summary>
internal static class Lifecycle
{
    private static int s_suspendDepth;
    /// <summary>
    /// Pools rather than single shared lists, because a handler can start another walk while an
    /// outer one is still using its list.
    /// </summary>
    private static readonly Stack<List<SceneObject>> s_objectListPool = new();
    private static readonly Stack<List<Component>> s_componentListPool = new();

    private static readonly Action<Component> s_created = static c => c.OnCreated();
    private static readonly Action<Component> s_enabled = static c => c.OnEnabled();
    private static readonly Action<Component> s_disabled = static c => c.OnDisabled();
    private static readonly Action<Component> s_destroyed = static c => c.OnDestroyed();

    public static bool IsSuspended => s_suspendDepth > 0;

    /// <summary>Holds back created handlers until the matching <see cref="Awaken(IReadOnlyList{SceneObject})"/>.</summary>
    public static void Suspend() => s_suspendDepth++;

    /// <summary>Ends one suspension and wakes the given roots, pre-order, components in order.</summary>
    public static void Awaken(IReadOnlyList<SceneObject> roots)
    {
        // With nested builds the depth goes from 2 to 1 here and nothing wakes; the call that
        // reaches 0 wakes just the roots it was given. An empty list simply ends the suspension,
        // as a failed instantiation does.
        s_suspendDepth--;
        if (s_suspendDepth > 0) return;
        var objects = RentObjects();
        foreach (var root in roots) CollectPreOrder(root, objects);
        WakeAll(objects);
        ReturnObjects(objects);
    }

    public static void Awaken(SceneObject root)
    {
        s_suspendDepth--;
        if (s_suspendDepth > 0) return;
        var objects = RentObjects();
        CollectPreOrder(root, objects);
        WakeAll(objects);
        ReturnObjects(objects);
    }

    private static void WakeAll(List<SceneObject> objects)
    {
        var comps = RentComponents();
        foreach (var obj in objects)
        {
            // Checked at its turn, since a handler run earlier in this walk may have destroyed or
            // deactivated the object.
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            comps.Clear();
            // Walks a copy because a created handler may add components, which would break
            // enumeration of the live list.
            comps.AddRange(obj.Components);
            foreach (var c in comps)
            {
                if (c.IsDestroyed || !obj.ActiveInHierarchy) continue;
                // Enabled is not asked here: a disabled component on an active object gets its
                // created handler, while Refresh withholds the enabled one.
                if (!c._created) Create(c);
                Refresh(c);
            }
        }
        ReturnComponents(comps);
    }

    /// <summary>A component was just added to its object.</summary>
    public static void OnComponentAdded(Component c)
    {
        var obj = c.SceneObject;
        // Nothing is lost by returning: Awaken or RefreshHierarchy creates the component once its
        // object is active and no build is open.
        if (IsSuspended || !obj.ActiveInHierarchy) return;
        Create(c);
        Refresh(c);
    }

    private static void Create(Component c)
    {
        // Set before the call, so re-entry cannot create the component twice; a handler that
        // throws still counts as having run.
        c._created = true;
        Call(c, s_created);
    }

    /// <summary>Brings the component's running state in line with its flags, calling enabled or disabled.</summary>
    public static void Refresh(Component c)
    {
        var obj = c.SceneObjectOrNull;
        bool should = c._created && !c.IsDestroyed && obj is not null && c.Enabled && obj.ActiveInHierarchy && !obj.IsDestroyed;
        if (should == c._running) return;
        // Updated before the handlers run, so a Refresh re-entered from one of them compares
        // against the new state and does not repeat this transition.
        c._running = should;
        if (should)
        {
            // Registering also queues the before-first-frame handler if it has not run yet, so
            // that handler comes later, from the loop's flush.
            EngineRuntime.Loop.Register(c);
            c.EngineRunningChanged(true);
            Call(c, s_enabled);
        }
        else
        {
            EngineRuntime.Loop.Unregister(c);
            c.EngineRunningChanged(false);
            EngineRuntime.Loop.OwnerStopped(c);
            Call(c, s_disabled);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs the handlers that follow.</summary>
    public static void RefreshHierarchy(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        bool parentActive = parent is null || parent.SceneObject._activeInHierarchy;
        var changed = RentObjects();
        // Flags of the whole subtree are settled before any handler runs, so handlers see the
        // final activity of parents and children alike.
        ApplyActive(obj, parentActive, changed);
        if (changed.Count > 0)
        {
            var comps = RentComponents();
            foreach (var o in changed)
            {
                if (o.IsDestroyed) continue;
                comps.Clear();
                comps.AddRange(o.Components);
                foreach (var c in comps)
                {
                    if (c.IsDestroyed) continue;
                    if (o.ActiveInHierarchy && !c._created)
                    {
                        // During a build, uncreated components are left for Awaken; those already
                        // created still go on to Refresh.
                        if (IsSuspended) continue;
                        Create(c);
                    }
                    Refresh(c);
                }
            }
            ReturnComponents(comps);
        }
        ReturnObjects(changed);
    }

    private static void ApplyActive(SceneObject obj, bool parentActive, List<SceneObject> changed)
    {
        // Templates and objects without a scene count as inactive whatever their own flag says.
        // Switching off a parent with two active children puts three objects in the list, parent
        // first.
        bool now = parentActive && obj._activeSelf && !obj._isTemplate && obj._scene is not null && !obj.IsDestroyed;
        if (now != obj._activeInHierarchy)
        {
            obj._activeInHierarchy = now;
            changed.Add(obj);
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) ApplyActive(children[i].SceneObject, now, changed);
    }

    public static void DestroyComponent(Component c)
    {
        // The second test stops a disabled or destroyed handler from starting the same destruction
        // again.
        if (c.IsDestroyed || c._destroying) return;
        c._destroying = true;
        if (c._running)
        {
            c._running = false;
            EngineRuntime.Loop.Unregister(c);
            c.EngineRunningChanged(false);
            Call(c, s_disabled);
        }
        // Comes after the disabled handler, so routines started in that handler are stopped too.
        EngineRuntime.Loop.OwnerStopped(c);
        // A component that was never created, such as one whose object was never active, gets no
        // destroyed handler.
        if (c._created) Call(c, s_destroyed);
        c.EngineRemoved();
        // Detached and marked only after the handlers, which can therefore still reach the owning
        // object.
        c.DetachFromOwner();
        c.MarkDestroyed();
    }

    public static void DestroySceneObject(SceneObject root)
    {
        if (root.IsDestroyed || root._destroying) return;
        var objects = RentObjects();
        CollectPreOrder(root, objects);
        // The whole subtree is marked up front, so a handler that destroys a child or the root
        // again returns at once.
        foreach (var o in objects) o._destroying = true;

        var comps = RentComponents();
        // Disable everything first, then run the destroyed handlers, so no handler sees a half-torn hierarchy.
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                if (!c._running) continue;
                c._running = false;
                EngineRuntime.Loop.Unregister(c);
                c.EngineRunningChanged(false);
                Call(c, s_disabled);
            }
        }
        foreach (var o in objects)
        {
            comps.Clear();
            comps.AddRange(o.Components);
            foreach (var c in comps)
            {
                // A disabled or destroyed handler may already have destroyed this component by
                // itself.
                if (c.IsDestroyed) continue;
                c._destroying = true;
                EngineRuntime.Loop.OwnerStopped(c);
                if (c._created) Call(c, s_destroyed);
                c.EngineRemoved();
                c.MarkDestroyed();
            }
        }
        ReturnComponents(comps);

        // Just the root is unlinked from its surroundings, from either its parent or its scene's
        // root list, once the handlers are done.
        var parent = root.Transform.Parent;
        if (parent is not null) parent.RemoveChildEntry(root.Transform);
        else root._scene?.RemoveRoot(root);
        root.Transform.ClearParentEntry();
        foreach (var o in objects)
        {
            // Cleared this late, so the disabled and destroyed handlers still find the hierarchy
            // flagged as it was.
            o._activeInHierarchy = false;
            o.MarkDestroyed();
        }
        ReturnObjects(objects);
    }

    /// <summary>True when a destroy without delay waits for the component, its object or an ancestor.</summary>
    public static bool IsDestroyPending(Component c)
    {
        if (c.IsDestroyPending) return true;
        for (var t = c.SceneObjectOrNull?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.IsDestroyPending) return true;
        return false;
    }

    public static void CollectPreOrder(SceneObject obj, List<SceneObject> into)
    {
        // Parents come before their children; instantiation relies on this to find a parent's copy
        // when it makes the child's.
        into.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectPreOrder(children[i].SceneObject, into);
    }

    /// <summary>Calls a handler; an escaping exception is logged with its stack trace and swallowed.</summary>
    public static void Call(Component c, Action<Component> handler)
    {
        // Containing the exception lets the surrounding walk reach the remaining components and
        // finish its own bookkeeping.
        try
        {
            handler(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
    }

    /// <summary>
    /// Passing the argument separately lets callers use one cached static delegate instead of a new
    /// closure per call.
    /// </summary>
    public static void Call<TArg>(Component c, Action<Component, TArg> handler, TArg arg)
    {
        try
        {
            handler(c, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
    }

    private static List<SceneObject> RentObjects() => s_objectListPool.Count > 0 ? s_objectListPool.Pop() : new List<SceneObject>();

    private static void ReturnObjects(List<SceneObject> list)
    {
        // Emptied before pooling, so an idle list keeps no destroyed objects alive.
        list.Clear();
        s_objectListPool.Push(list);
    }

    private static List<Component> RentComponents() => s_componentListPool.Count > 0 ? s_componentListPool.Pop() : new List<Component>();

    private static void ReturnComponents(List<Component> list)
    {
        list.Clear();
        s_componentListPool.Push(list);
    }

    /// <summary>
    /// A depth left above 0 by an unfinished build would hold back created handlers after the
    /// reset. The pools can stay, as their lists are empty.
    /// </summary>
    [StaticReset(Order = -3)]
    internal static void ResetStatics() => s_suspendDepth = 0;
}
