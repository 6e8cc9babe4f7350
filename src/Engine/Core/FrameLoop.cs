namespace Pravok.Engine;

/// <summary>
/// The frame, in order:
/// <list type="number">
/// <item>Host events: input is sampled once; focus and minimise become focus and pause events.</item>
/// <item>Scene loads requested last frame take effect.</item>
/// <item>Before-first-frame handlers of newly enabled components.</item>
/// <item>Physics: as many fixed steps as the accumulator holds; each runs the step handlers, moves bodies, raises
/// contacts, then resumes the routines that wait for the end of a physics step.</item>
/// <item>Per-frame handlers.</item>
/// <item>Routines resume; delayed calls fire; real-time waits that are due resume; main-thread continuations run.</item>
/// <item>Frame systems advance (animators, navigation agents, tweens, particles, camera rig).</item>
/// <item>After-all-updates handlers.</item>
/// <item>Drawing, then the GUI pass (the immediate GUI's one pass of the frame, a repaint).</item>
/// <item>End of frame: end-of-frame routines resume; deferred destroys happen; the preference store saves itself
/// when a change has waited long enough.</item>
/// </list>
/// While the app is paused, or unfocused without <see cref="Application.RunInBackground"/>, a frame raises the
/// host events, lets the preference store save itself, and advances no game time.
/// </summary>
public sealed class FrameLoop
{
    internal const int FrameKind = 0, AfterUpdatesKind = 1, GuiKind = 2, PhysicsKind = 3, AppEventsKind = 4;

    private readonly OrderedComponentList _frame = new(FrameKind);
    private readonly OrderedComponentList _afterUpdates = new(AfterUpdatesKind);
    private readonly OrderedComponentList _gui = new(GuiKind);
    private readonly OrderedComponentList _physics = new(PhysicsKind);
    private readonly OrderedComponentList _appEvents = new(AppEventsKind);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<IFrameSystem> _systems = new();
    private double _fixedAccumulator;
    private bool _lastFocused = true, _lastPaused;

    private static readonly Action<Component> s_start = static c => c.OnBeforeFirstFrame();
    private static readonly Action<Component> s_frame = static c => c.OnFrame();
    private static readonly Action<Component> s_after = static c => c.OnAfterUpdates();
    private static readonly Action<Component> s_onGui = static c => c.OnGuiPass();
    private static readonly Action<Component> s_gui = static c => UI.Immediate.ImmediateGui.CallHandler(c, s_onGui);
    private static readonly Action<Action> s_guiEvent = static a => a();
    private static readonly Action<Component> s_physicsStep = static c => c.OnPhysicsStep();
    private static readonly Action<Component> s_quit = static c => c.OnApplicationQuit();
    private static readonly Action<Component, bool> s_pause = static (c, v) => c.OnApplicationPause(v);
    private static readonly Action<Component, bool> s_focus = static (c, v) => c.OnApplicationFocus(v);

    internal DeferredDestroyer Destroyer { get; } = new();
    internal RoutineScheduler Routines { get; } = new();
    internal DelayedCallScheduler DelayedCalls { get; } = new();
    internal RealtimeWaitScheduler RealtimeWaits { get; } = new();
    public MainThreadContext SyncContext { get; } = new();

    /// <summary>Samples input and reads window events; set by the host.</summary>
    public Action? PollHostEvents { get; set; }

    public IPhysicsSystem? Physics { get; set; }

    public IRenderBackend? Renderer { get; set; }

    /// <summary>Raised once per frame inside the GUI pass, after the components' GUI handlers (the immediate GUI hooks in here).</summary>
    public event Action? GuiPass;

    /// <summary>Number of components receiving per-frame calls.</summary>
    public int FrameHandlerCount => _frame.Count;

    public void AddSystem(IFrameSystem system)
    {
        if (_systems.Contains(system)) return;
        int i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > system.Order) i--;
        _systems.Insert(i, system);
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    /// <summary>This loop's system of type T, made and attached on first use (a reset starts a new loop, and so new systems).</summary>
    public T GetOrAddSystem<T>(Func<T> create) where T : class, IFrameSystem
    {
        var existing = GetSystem<T>();
        if (existing is not null) return existing;
        var made = create();
        AddSystem(made);
        return made;
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> unscaled seconds.</summary>
    public void RunFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;

        // 1. Host events.
        PollHostEvents?.Invoke();
        RaiseHostEvents();
        bool suspended = Application.IsPaused || (!Application.IsFocused && !Application.RunInBackground);
        if (suspended)
        {
            Time.s_unscaledDeltaTime = 0f;
            Time.s_deltaTime = 0f;
            PreferenceStore.SaveIfDue();
            return;
        }

        Time.s_frameCount++;
        Time.s_unscaledDeltaTime = realDelta;
        Time.s_unscaledTime += realDelta;
        float scaled = Math.Min(realDelta, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.s_deltaTime = scaled;
        Time.s_time += scaled;
        Log.FlushPending();
        Rendering.DebugLines.BeginFrame();

        // 2. Scene loads.
        SceneManager.ApplyPendingLoads();

        // 3. Before-first-frame.
        FlushStarts();

        // 4. Physics steps.
        _fixedAccumulator += scaled;
        float fixedDelta = Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : 0.02f;
        while (_fixedAccumulator >= fixedDelta - 1e-7)
        {
            _fixedAccumulator -= fixedDelta;
            Time.s_fixedTime += fixedDelta;
            Time.s_inFixedStep = true;
            try
            {
                Walk(_physics, s_physicsStep);
                Physics?.Step(fixedDelta);
                Routines.StepPhysicsStepEnd();
            }
            finally
            {
                Time.s_inFixedStep = false;
            }
            FlushStarts();
        }

        // 5. Per-frame handlers.
        Walk(_frame, s_frame);
        FlushStarts();

        // 6. Routines, delayed calls, continuations.
        Routines.StepFrame();
        DelayedCalls.Step();
        RealtimeWaits.Step();
        SyncContext.RunPending();
        FlushStarts();

        // 7. Frame systems.
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Advance(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        FlushStarts();

        // 8. After all updates.
        Walk(_afterUpdates, s_after);
        FlushStarts();

        // 9. Drawing, then the GUI pass.
        if (Renderer is not null)
        {
            try { Renderer.RenderFrame(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        UI.Immediate.ImmediateGui.BeginPass();
        Walk(_gui, s_gui);
        if (GuiPass is not null)
        {
            try { UI.Immediate.ImmediateGui.CallHandler(GuiPass, s_guiEvent); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        UI.Immediate.ImmediateGui.EndPass();

        // 10. End of frame.
        Routines.StepEndOfFrame();
        Destroyer.Flush();
        PreferenceStore.SaveIfDue();
    }

    /// <summary>Quit: the quit handlers, then the destroyed handlers of all objects, then the preference store is saved.</summary>
    public void Quit()
    {
        if (Application.IsQuitting) return;
        Application.IsQuitting = true;
        int n = _appEvents.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
                if (_appEvents[i] is { } c && c._running) Lifecycle.Call(c, s_quit);
        }
        finally { _appEvents.EndWalk(); }
        Application.RaiseQuitting();
        DestroyAllScenes();
        PreferenceStore.Save();
    }

    private static void DestroyAllScenes()
    {
        var scenes = new List<Scene>(SceneManager.LoadedList);
        scenes.Add(SceneManager.SurviveLoadsScene);
        foreach (var scene in scenes)
        {
            foreach (var root in scene.GetRootObjects()) root.DestroyNow();
            scene.IsLoaded = false;
        }
    }

    private void RaiseHostEvents()
    {
        bool focused = Application.IsFocused, paused = Application.IsPaused;
        if (paused != _lastPaused)
        {
            _lastPaused = paused;
            RaiseApp(s_pause, paused);
        }
        if (focused != _lastFocused)
        {
            _lastFocused = focused;
            RaiseApp(s_focus, focused);
        }
    }

    /// <summary>Raises a pause or focus change to every listening component, in order.</summary>
    private void RaiseApp(Action<Component, bool> handler, bool value)
    {
        int n = _appEvents.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
                if (_appEvents[i] is { } c && c._running) Lifecycle.Call(c, handler, value);
        }
        finally { _appEvents.EndWalk(); }
    }

    private static void Walk(OrderedComponentList list, Action<Component> handler)
    {
        int n = list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null || !c._running || !c._started) continue;
                Lifecycle.Call(c, handler);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    internal void Register(Component c)
    {
        var h = c._handlers;
        if ((h & HandlerMask.Frame) != 0) _frame.Add(c);
        if ((h & HandlerMask.AfterUpdates) != 0) _afterUpdates.Add(c);
        if ((h & HandlerMask.Gui) != 0) _gui.Add(c);
        if ((h & HandlerMask.PhysicsStep) != 0) _physics.Add(c);
        if ((h & HandlerMask.AppEvents) != 0) _appEvents.Add(c);
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        _frame.Remove(c);
        _afterUpdates.Remove(c);
        _gui.Remove(c);
        _physics.Remove(c);
        _appEvents.Remove(c);
    }

    /// <summary>The component was disabled, deactivated or destroyed: its routines stop.</summary>
    internal void OwnerStopped(Component c) => Routines.StopAll(c);

    /// <summary>Runs before-first-frame for components enabled since the last flush, in enabling order.</summary>
    internal void FlushStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c._startQueued = false;
                if (c._started || c.IsDestroyed || Lifecycle.IsDestroyPending(c)) continue;
                if (!c._running) continue; // disabled before its turn: it waits for its next enabling
                c._started = true;
                Lifecycle.Call(c, s_start);
            }
        }
        _startBatch.Clear();
    }

    internal void Clear()
    {
        _frame.Clear();
        _afterUpdates.Clear();
        _gui.Clear();
        _physics.Clear();
        _appEvents.Clear();
        _pendingStart.Clear();
        _systems.Clear();
        Destroyer.Clear();
        Routines.Clear();
        DelayedCalls.Clear();
        RealtimeWaits.Clear();
        _fixedAccumulator = 0;
        GuiPass = null;
    }
}
