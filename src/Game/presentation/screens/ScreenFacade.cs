/*
 * Routes show requests to the main flow or to a popup flow, and derives the current screen and
 * location from what the flows report back. OnCreated builds the pool, the counter and the lists,
 * so it must run before any registration; OnBeforeFirstFrame then registers the child screens as
 * one batch. Each flow's change event, wired in CreateFlow, leads to OnScreenChanged, which sorts
 * the active flows by depth; the back key and the queries rely on the results. Depth changes
 * arrive through a static ScreenBase event, which OnDestroyed must leave again.
 */
using System.Numerics;
using System.Text;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

/// <summary>
/// Owns every screen: registers the screens under it and those made from templates, keeps them ordered by depth,
/// owns the main flow and a small pool of flows for popups, works out the current screen and a location naming the
/// current screen of every flow, and hands the device back key to the current screen. Reached through
/// <see cref="Facades{T}"/>; survives scene loads.
/// <para>Registrations are grouped into batches by a job counter: begin and end pairs from the facade, the start-up
/// loader and callers nest, and only the end of the outermost one sorts the screens and tells every screen that
/// new screens were registered.</para>
/// </summary>
public class ScreenFacade : Component
{
    private static Action<ScreenBase>? _onRegisterScreen;
    private static Action? _onCurrentScreenChanged;
    private static Action? _onCurrentLocationChanged;
    /// <summary>
    /// Scratch list for RefreshScreenOrder, emptied after each use so that it holds no screens
    /// between sorts.
    /// </summary>
    private static readonly List<ScreenBase> _sSortedScreens = new();

    /// <summary>Flows with a current screen first, by its depth; flows without one last.</summary>
    public static readonly Comparison<ScreenFlow> _sCompareScreenFlowDepth = static (a, b) =>
    {
        var sa = a._pCurrentScreen;
        var sb = b._pCurrentScreen;
        if (sa == null && sb == null) return 0;
        if (sa == null) return 1;
        if (sb == null) return -1;
        return sa._pDepth.CompareTo(sb._pDepth);
    };

    private List<ScreenBase> _screens = new();
    /// <summary>
    /// Keyed by the exact runtime type; the first screen registered of a type keeps the entry.
    /// </summary>
    private Dictionary<Type, ScreenBase> _screenSingletons = new();
    [Serialized] internal Canvas? _uguiMainCanvas;
    [Serialized] internal Camera? _uguiUICamera;
    [Serialized] internal Canvas? _secondaryCanvas;
    /// <summary>
    /// Null until OnCreated; until then the begin and end calls do nothing.
    /// </summary>
    private JobCounter? _screenRegistrationJobs;
    [Serialized] internal int _screenFlowCountMax = 4;
    private ObjectPool<ScreenFlow>? _screenFlowPool;
    private ScreenFlow? _mainScreenFlow;
    private List<ScreenFlow> _activeScreenFlows = new();
    private ScreenBase? _currentScreen;
    private StringBuilder _currentLocationBuilder = new();
    private string? _currentLocation;
    private string? _previousLocation;
    private BackButtonHandler.DOnDeviceBackButtonPressed? _onBackButton;

    public static event Action<ScreenBase>? _pOnRegisterScreen
    {
        add => AtomicSubscription.Add(ref _onRegisterScreen, value);
        remove => AtomicSubscription.Remove(ref _onRegisterScreen, value);
    }

    public static event Action? _pOnCurrentScreenChanged
    {
        add => AtomicSubscription.Add(ref _onCurrentScreenChanged, value);
        remove => AtomicSubscription.Remove(ref _onCurrentScreenChanged, value);
    }

    public static event Action? _pOnCurrentLocationChanged
    {
        add => AtomicSubscription.Add(ref _onCurrentLocationChanged, value);
        remove => AtomicSubscription.Remove(ref _onCurrentLocationChanged, value);
    }

    public ScreenBase? _pCurrentScreen => _currentScreen;

    public string? _pCurrentLocation => _currentLocation;

    public string? _pPreviousLocation => _previousLocation;

    public ScreenFlow? _pMainScreenFlow => _mainScreenFlow;

    public Camera? _pMainUICamera => _uguiUICamera;

    public bool _pMoreThanOneFlowActive => _activeScreenFlows.Count > 1;

    /// <summary>Whether some active flow is changing screens (screen tweens outside a change do not count).</summary>
    public bool _pIsAnyScreenTweening
    {
        // Reads the flows' own transition state, so a layer tweening in on a settled screen leaves
        // this false.
        get
        {
            for (int i = 0; i < _activeScreenFlows.Count; i++)
                if (_activeScreenFlows[i]._pIsTransitioning) return true;
            return false;
        }
    }

    /// <summary>The registered screens, in registration order.</summary>
    public IReadOnlyList<ScreenBase> _pScreens => _screens;

    /// <summary>The main flow and the popup flows in use, in flow order.</summary>
    public IReadOnlyList<ScreenFlow> _pActiveScreenFlows => _activeScreenFlows;

    protected override void OnCreated()
    {
        Facades<ScreenFacade>.Register(this);
        ScreenBase._pOnScreenDepthChanged += OnScreenDepthChanged;
        // Held in a field so that OnDestroyed unsubscribes the very delegate subscribed here.
        _onBackButton = OnDeviceBackButtonPressed;
        BackButtonHandler._pOnDeviceBackButtonPressed += _onBackButton;

        _screens = new List<ScreenBase>();
        _screenSingletons = new Dictionary<Type, ScreenBase>();
        _currentLocationBuilder = new StringBuilder();
        _screenRegistrationJobs = new JobCounter(OnScreenRegistrationBatchEnd);

        // The main flow comes out of the same pool, so at least one flow is needed even when the
        // serialized count is zero or negative. Of the default 4, the main flow takes one and
        // three remain for popups.
        int count = Math.Max(1, _screenFlowCountMax);
        _screenFlowPool = new ObjectPool<ScreenFlow>(count, CreateFlow, null);
        // Taken without the end handler that CreateScreenFlow attaches, so nothing here frees the
        // main flow or removes it from the active list.
        _mainScreenFlow = _screenFlowPool.Allocate();
        _activeScreenFlows = new List<ScreenFlow>(count);
        if (_mainScreenFlow is not null) _activeScreenFlows.Add(_mainScreenFlow);

        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnBeforeFirstFrame()
    {
        // Inactive children are included, since screens are normally hidden until shown. The outer
        // job around the loop makes it one batch: ten screens cause one sort and one round of
        // notifications, not ten.
        var screens = SceneObject.GetComponentsInChildren<ScreenBase>(true);
        BeginScreenRegistrationJob();
        for (int i = 0; i < screens.Length; i++) RegisterScreen(screens[i]);
        EndScreenRegistrationJob();
    }

    protected override void OnDestroyed()
    {
        ScreenBase._pOnScreenDepthChanged -= OnScreenDepthChanged;
        BackButtonHandler._pOnDeviceBackButtonPressed -= _onBackButton;
        // Clears the registration only while it still points here, so a facade registered later is
        // not removed by this one's destruction.
        if (ReferenceEquals(Facades<ScreenFacade>.Instance, this)) Facades<ScreenFacade>.Register(null);
    }

    private ScreenFlow CreateFlow()
    {
        var flow = new ScreenFlow();
        // Attached once, when the pool makes the flow, and capturing that flow; the end handler,
        // by contrast, is attached on each popup use.
        flow._pOnScreenChanged += () => OnScreenChanged(flow);
        return flow;
    }

    // ---- Registration and loading ----

    public void BeginRegisteringScreens() => BeginScreenRegistrationJob();

    public void EndRegisteringScreens() => EndScreenRegistrationJob();

    public void BeginScreenRegistrationJob() => _screenRegistrationJobs?.BeginJob();

    public void EndScreenRegistrationJob() => _screenRegistrationJobs?.EndJob();

    /// <summary>
    /// Opens a job of its own, so a lone call is a complete batch, while a call inside an outer
    /// pair only adds to that batch. Registering a listed screen again leaves the list and the type
    /// map as they are, but its registration hook and the static event run once more.
    /// </summary>
    public void RegisterScreen(ScreenBase? screen)
    {
        if (screen == null) return;
        BeginScreenRegistrationJob();
        if (!_screens.Contains(screen)) _screens.Add(screen);
        var type = screen.GetType();
        if (_screenSingletons.TryGetValue(type, out var mapped))
        {
            // A second screen of the same type is only reported: it stays in the list and can be
            // found by name, but GetScreenInstance goes on returning the first.
            if (!ReferenceEquals(mapped, screen)) Log.Error("[ScreenFacade] Different " + type.Name + " singleton already registered!", screen);
        }
        else
        {
            _screenSingletons.Add(type, screen);
        }
        screen.RegisterScreen();
        _onRegisterScreen?.Invoke(screen);
        EndScreenRegistrationJob();
    }

    /// <summary>Instantiates a screen template, inactive, under its root canvas and registers the copy.</summary>
    public ScreenBase? LoadScreenPrefab(ScreenBase? template)
    {
        if (template == null) return null;
        // Without a main canvas the copy goes under the facade itself. A template that wants the
        // secondary canvas when none is set logs an error and keeps this parent.
        var parent = _uguiMainCanvas != null ? _uguiMainCanvas.Transform : Transform;
        if (template._pIsUseSecondaryRootCanvas)
        {
            if (_secondaryCanvas != null) parent = _secondaryCanvas.Transform;
            else Log.Error("[ScreenFacade] No secondary canvas", this);
        }

        // The copy starts inactive, so its creation-time setup waits for its first show.
        var templateObject = template.SceneObject;
        bool wasActive = templateObject.ActiveSelf;
        templateObject.SetActive(false);
        ScreenBase instance;
        try
        {
            instance = EngineObject.Instantiate(template, parent, false);
        }
        finally
        {
            // Runs even when instantiation throws, so the shared template never stays switched off
            // because of a failed load.
            templateObject.SetActive(wasActive);
        }

        // FindScreen and the location string both go by the object's name, so the copy takes the
        // template's name before registration handlers can see it.
        instance.SceneObject.Name = templateObject.Name;
        instance.Transform.LocalScale = Vector3.One;
        RegisterScreen(instance);
        // Comes after registration, so the copy ends up hidden even if a handler activated it;
        // ScreenBase.ShowScreen activates it later.
        instance.SceneObject.SetActive(false);
        return instance;
    }

    public ScreenBase? FindScreen(string? screenName)
    {
        // Names need not be unique: the earliest registered match wins.
        for (int i = 0; i < _screens.Count; i++)
        {
            var screen = _screens[i];
            if (screen != null && screen._pScreenName == screenName) return screen;
        }
        return null;
    }

    /// <summary>
    /// Looks up exactly T, so asking for a base class does not find a screen registered under a
    /// derived type; FindActiveScreenOfType does accept derived types.
    /// </summary>
    public T? GetScreenInstance<T>() where T : ScreenBase =>
        _screenSingletons.TryGetValue(typeof(T), out var screen) ? screen as T : null;

    private void OnScreenRegistrationBatchEnd()
    {
        // Ordering comes first, so that each screen is notified with the sibling order already
        // settled.
        RefreshScreenOrder();
        for (int i = 0; i < _screens.Count; i++)
            if (_screens[i] != null) _screens[i].OnNewScreensRegistered();
    }

    private void OnScreenDepthChanged(ScreenBase screen)
    {
        // While a batch is open a sort would be wasted, because the end of the batch sorts anyway.
        if (_screenRegistrationJobs is { _pHasJobs: true }) return;
        RefreshScreenOrder();
    }

    /// <summary>Orders the screen objects by depth among their siblings.</summary>
    public void RefreshScreenOrder()
    {
        var sorted = _sSortedScreens;
        sorted.Clear();
        sorted.AddRange(_screens);
        // Insertion sort: stable, so screens of equal depth keep their registration order on every run.
        for (int i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            int j = i - 1;
            // Strictly greater, so equals are not moved past each other. Depths 5, 2, 5 become 2,
            // 5, 5: the 2 shifts the first 5 right, then the last 5 stops at once behind it.
            while (j >= 0 && sorted[j]._pDepth > item._pDepth)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
        for (int i = 0; i < sorted.Count; i++)
            if (sorted[i] != null) sorted[i].Transform.SetSiblingIndex(i);
        sorted.Clear();
    }

    // ---- Navigation in the main flow ----

    public void ShowScreen(string? screenName, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        // An empty name returns silently and an unknown one logs an error; in neither case does
        // onComplete run.
        if (string.IsNullOrEmpty(screenName)) return;
        var screen = FindScreen(screenName);
        if (screen == null)
        {
            Log.Error("ScreenFacade: Failed to find screen: " + screenName, this);
            return;
        }
        ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void ShowScreen(ScreenBase? screen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_mainScreenFlow is null)
        {
            Log.Error("ScreenFacade: ShowScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowScreen(screen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void ShowPreviousScreen(Action? onComplete)
    {
        if (_mainScreenFlow is null)
        {
            Log.Error("ScreenFacade: ShowPreviousScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowPreviousScreen(onComplete);
    }

    public void ShowNoScreen(bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_mainScreenFlow is null)
        {
            Log.Error("ScreenFacade: ShowNoScreen: Null _mainScreenFlow", this);
            return;
        }
        _mainScreenFlow.ShowNoScreen(doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    // ---- Popup overlays ----

    /// <summary>Shows <paramref name="screen"/> in a flow of its own; <paramref name="onFlowEnd"/> runs when that flow ends.</summary>
    public void ShowPopupOverlay(ScreenBase? screen, Action? onShowComplete, Action? onFlowEnd)
    {
        // When no flow can be had, neither callback runs.
        var flow = CreateScreenFlow(onFlowEnd);
        if (flow is null)
        {
            Log.Error("ScreenFacade: ShowScreenInNewFlow: Failed to create new flow", this);
            return;
        }
        flow.ShowScreen(screen, false, true, onShowComplete);
    }

    private ScreenFlow? CreateScreenFlow(Action? onFlowEnd)
    {
        var flow = _screenFlowPool?.Allocate();
        if (flow is null) return null;
        // A pooled flow may have served an earlier popup, so it is reset before this popup's end
        // handler is attached.
        flow.Reset();
        flow._pOnEnd += () =>
        {
            // Back in the pool first, so a callback that opens the next popup finds this flow free.
            DestroyScreenFlow(flow);
            onFlowEnd?.Invoke();
        };
        if (!_activeScreenFlows.Contains(flow)) _activeScreenFlows.Add(flow);
        return flow;
    }

    private void DestroyScreenFlow(ScreenFlow flow)
    {
        // Leaves the active list before it is freed, so a flow waiting in the pool is not listed
        // as active.
        _activeScreenFlows.Remove(flow);
        _screenFlowPool?.Free(flow);
    }

    // ---- Current screen and location ----

    private void OnScreenChanged(ScreenFlow flow)
    {
        // Must come first: both loops below depend on the flows being in depth order.
        SortActiveFlows();

        ScreenBase? current = null;
        // Scans from the deepest value down, skipping flows without a screen and flows whose
        // screen is a layer. With "Home" at depth 10 and a popup "Settings" at 50, the current
        // screen is "Settings" and the location "Home.Settings". Were "Settings" a layer, "Home"
        // would be current but the location the same.
        for (int i = _activeScreenFlows.Count - 1; i >= 0; i--)
        {
            var screen = _activeScreenFlows[i]._pCurrentScreen;
            if (screen != null && !screen._pIsLayer)
            {
                current = screen;
                break;
            }
        }
        if (!ReferenceEquals(current, _currentScreen))
        {
            _currentScreen = current;
            // Raised before the location is rebuilt, so a subscriber reading the location here
            // still gets the one from before this change.
            _onCurrentScreenChanged?.Invoke();
        }

        var sb = _currentLocationBuilder;
        sb.Clear();
        for (int i = 0; i < _activeScreenFlows.Count; i++)
        {
            var screen = _activeScreenFlows[i]._pCurrentScreen;
            if (screen == null) continue;
            if (sb.Length > 0) sb.Append('.');
            sb.Append(screen._pScreenName);
        }
        // Compares against the builder's contents, so no string is made when nothing changed. The
        // null test makes the first report count as a change even when no flow has a screen: the
        // location goes from null to empty.
        if (_currentLocation is null || !sb.Equals(_currentLocation.AsSpan()))
        {
            _previousLocation = _currentLocation;
            _currentLocation = sb.ToString();
            _onCurrentLocationChanged?.Invoke();
        }
    }

    private void SortActiveFlows()
    {
        var flows = _activeScreenFlows;
        for (int i = 1; i < flows.Count; i++)
        {
            var item = flows[i];
            int j = i - 1;
            // Flows that compare equal keep their order. If the main flow has no screen and a
            // popup is at depth 30, the comparison gives 1, so the main flow shifts right and the
            // popup comes first.
            while (j >= 0 && _sCompareScreenFlowDepth(flows[j], item) > 0)
            {
                flows[j + 1] = flows[j];
                j--;
            }
            flows[j + 1] = item;
        }
    }

    // ---- Queries ----

    /// <summary>Whether the screen's flow is the last active flow.</summary>
    public bool IsScreenOnTop(ScreenBase? screen)
    {
        // A layer is judged by the flow it was shown in. A screen that has completed its exit has
        // no flow, so the answer is false.
        if (screen == null || _activeScreenFlows.Count == 0) return false;
        var flow = screen._pScreenFlow;
        return flow is not null && ReferenceEquals(flow, _activeScreenFlows[^1]);
    }

    public void ForEachActiveScreen(Action<ScreenBase>? action)
    {
        if (action is null) return;
        for (int i = 0; i < _activeScreenFlows.Count; i++)
        {
            var screen = _activeScreenFlows[i]._pCurrentScreen;
            // Visits the screen, then its direct layers, whether or not those layers are showing.
            if (screen != null) screen.ForEachLayer(true, action);
        }
    }

    public ScreenBase? FindActiveScreen(Predicate<ScreenBase>? pred)
    {
        // No predicate means no result here, whereas FindLayer without one would return the screen
        // itself.
        if (pred is null) return null;
        for (int i = 0; i < _activeScreenFlows.Count; i++)
        {
            var screen = _activeScreenFlows[i]._pCurrentScreen;
            if (screen == null) continue;
            // Flows are searched from the front, so if both a lower screen and a popup above it
            // match, the lower one is returned.
            var found = screen.FindLayer(true, pred);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindActiveScreenOfType<T>() where T : ScreenBase => FindActiveScreen(static s => s is T) as T;

    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, out Vector3 worldPoint) =>
        ScreenToCanvasWorldPoint(screenPoint, _uguiMainCanvas, out worldPoint);

    public bool ScreenToCanvasWorldPoint(Vector2 screenPoint, Canvas? canvas, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        // Without a canvas or UI camera the result is false and the point stays zero, so callers
        // must check the result before using the point.
        if (canvas == null || _uguiUICamera == null) return false;
        return UiGeometry.ScreenPointToWorldPointInRectangle(canvas.RectTransform, screenPoint, _uguiUICamera, out worldPoint);
    }

    /// <summary>Developer overlay: one column per active flow.</summary>
    public void DebugRender()
    {
        const int top = 25, columnWidth = 180, lineHeight = 25;
        int left = 25;
        // Columns start at 25, 205, 385 and so on, in flow order.
        for (int i = 0; i < _activeScreenFlows.Count; i++, left += columnWidth)
            _activeScreenFlows[i].DebugRender(left, top, columnWidth, lineHeight);
    }

    private void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        // Does nothing once an earlier subscriber has handled the key. Only the current screen and
        // its showing layers are offered it; screens in lower flows are not.
        if (isHandled || _currentScreen == null) return;
        _currentScreen.NotifyDeviceBackButtonPressed(ref isHandled);
    }

    /// <summary>
    /// Drops every subscriber of the three static events, so whoever still needs them must
    /// subscribe again after a reset.
    /// </summary>
    [StaticReset]
    internal static void ResetStatics()
    {
        _onRegisterScreen = null;
        _onCurrentScreenChanged = null;
        _onCurrentLocationChanged = null;
        _sSortedScreens.Clear();
    }
}
