using System.Numerics;
using System.Text;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

/// <summary>
/// Base of every UI screen. A screen is shown into a <see cref="ScreenFlow"/> and exited from it; the tweeners on
/// it (<see cref="IScreenTweener"/>) animate both steps, and the end of each step is told through one-shot
/// callback lists and events. Layers are other screens shown and exited together with this one.
/// <para>Life of a screen: hidden (object inactive, idle) until <see cref="ShowScreen"/>; in
/// <see cref="ScreenTweenType.TweenIn"/> while an auto tween-in runs; shown (idle); in
/// <see cref="ScreenTweenType.TweenOut"/> after <see cref="ExitScreen"/> while an auto tween-out runs; hidden again
/// when the exit completes. The soft exit, the point at which a transition may bring the next screen in, comes at
/// the soft exit time when one is known, else with the exit. All screen times are unscaled, so a paused game still
/// tweens its screens.</para>
/// </summary>
public class ScreenBase : Component
{
    public enum ScreenTweenType
    {
        Idle = 0,
        TweenIn = 1,
        TweenOut = 2,
    }

    private bool _isManualShow;
    private Action? _onShowScreen;
    private Action? _onShowComplete;
    private Action? _onExitScreen;
    private Action? _onExitComplete;
    private Action<bool>? _onLayoutChanged;
    private Action? _onNextShowComplete;
    private Action? _onNextHardExitComplete;
    private Action? _onNextSoftExitComplete;
    private IScreenTweener[]? _tweeners;
    protected bool _isVisible;
    private bool _isShowing;
    private bool _initialised;
    private float _screenHardExitTime = -1f;
    private float _screenSoftExitTime = -1f;
    private float _screenStartTime = -1f;
    [Serialized] internal Canvas? _canvas;
    protected CanvasGroup? _panel;
    [Serialized] internal int _uguiScreenDepth;
    [Serialized] internal bool _isLayer;
    [Serialized] internal bool _isUseSecondaryRootCanvas;
    private ScreenFlow? _screenFlow;
    private ScreenFlow? _screenFlowForNavigateEndFlow;
    private List<ScreenBase>? _layers;
    [Serialized] internal RectTransform? _screenSafeRect;
    private Rect _lastSafeArea;
    private static Action<ScreenBase>? _onScreenDepthChanged;
    private ScreenTweenType _tweenType;
    protected bool _isReadyToExitTransition = true;

    public event Action? _pOnShowScreen
    {
        add => AtomicSubscription.Add(ref _onShowScreen, value);
        remove => AtomicSubscription.Remove(ref _onShowScreen, value);
    }

    public event Action? _pOnShowComplete
    {
        add => AtomicSubscription.Add(ref _onShowComplete, value);
        remove => AtomicSubscription.Remove(ref _onShowComplete, value);
    }

    public event Action? _pOnExitScreen
    {
        add => AtomicSubscription.Add(ref _onExitScreen, value);
        remove => AtomicSubscription.Remove(ref _onExitScreen, value);
    }

    public event Action? _pOnExitComplete
    {
        add => AtomicSubscription.Add(ref _onExitComplete, value);
        remove => AtomicSubscription.Remove(ref _onExitComplete, value);
    }

    public event Action<bool>? _pOnLayoutChanged
    {
        add => AtomicSubscription.Add(ref _onLayoutChanged, value);
        remove => AtomicSubscription.Remove(ref _onLayoutChanged, value);
    }

    /// <summary>Raised whenever a screen's depth is written with a new value.</summary>
    public static event Action<ScreenBase>? _pOnScreenDepthChanged
    {
        add => AtomicSubscription.Add(ref _onScreenDepthChanged, value);
        remove => AtomicSubscription.Remove(ref _onScreenDepthChanged, value);
    }

    public bool _pIsShowing => _isShowing;

    public bool _pIsManualShow => _isManualShow;

    public ScreenTweenType _pCurrentTweenType => _tweenType;

    public bool _pIsTweening => _tweenType != ScreenTweenType.Idle;

    public Canvas? _pCanvas => _canvas;

    public bool _pIsLayer => _isLayer;

    public ScreenFlow? _pScreenFlow => _screenFlow;

    public bool _pIsUseSecondaryRootCanvas => _isUseSecondaryRootCanvas;

    public bool _pUseSafeArea => _screenSafeRect != null;

    public string _pScreenName => SceneObject.Name;

    public bool IsReadyToExitTransition => _isReadyToExitTransition;

    public IList<ScreenBase>? _pLayers => _layers;

    /// <summary>The canvas group's alpha; 1, and writes ignored, without one.</summary>
    public float _pAlpha
    {
        get => _panel != null ? _panel.Alpha : 1f;
        set
        {
            if (_panel != null) _panel.Alpha = value;
        }
    }

    /// <summary>The depth is also the canvas sorting order.</summary>
    public int _pDepth
    {
        get => _uguiScreenDepth;
        set
        {
            if (_uguiScreenDepth == value) return;
            _uguiScreenDepth = value;
            if (_canvas != null) _canvas.SortingOrder = value;
            _onScreenDepthChanged?.Invoke(this);
        }
    }

    protected override void OnCreated()
    {
        if (_canvas == null)
        {
            _canvas = GetComponent<Canvas>();
            if (_canvas != null) _canvas.SortingOrder = _uguiScreenDepth;
        }
        _panel = GetComponent<CanvasGroup>();
    }

    /// <summary>Called by the facade on every registered screen after each batch of registrations.</summary>
    public virtual void OnNewScreensRegistered() { }

    protected virtual void OnRegisterScreen() { }

    protected virtual void OnInitialise() { }

    protected virtual void OnShowScreen()
    {
        _onShowScreen?.Invoke();
        if (_screenSafeRect != null) RefeshScreenSafe();
    }

    protected virtual void OnExitScreen() => _onExitScreen?.Invoke();

    protected virtual void OnScreenShowComplete()
    {
        var tweeners = _tweeners;
        if (tweeners is not null)
        {
            for (int i = 0; i < tweeners.Length; i++)
            {
                var t = tweeners[i];
                if (EngineObject.IsAlive(t) && t._pIsAutoTweenIn && t._pIsTweeningIn) t.ForceEndTween();
            }
        }
        var callbacks = _onNextShowComplete;
        if (callbacks is not null)
        {
            // Detached before the run, so a nested completion cannot run these twice; what is added meanwhile is dropped.
            _onNextShowComplete = null;
            callbacks();
            _onNextShowComplete = null;
        }
        _onShowComplete?.Invoke();
    }

    protected virtual void OnScreenExitComplete()
    {
        var tweeners = _tweeners;
        if (tweeners is not null)
        {
            for (int i = 0; i < tweeners.Length; i++)
            {
                var t = tweeners[i];
                if (EngineObject.IsAlive(t) && t._pIsAutoTweenOut && t._pIsTweeningOut) t.ForceEndTween();
            }
        }
        _isVisible = false;
        _isShowing = false;
        _isManualShow = false;
        _screenFlow = null;
        _tweenType = ScreenTweenType.Idle;
        SceneObject.SetActive(false);
        _onExitComplete?.Invoke();
        var hard = _onNextHardExitComplete;
        _onNextHardExitComplete = null;
        hard?.Invoke();
        // Whatever still waits for the soft exit goes now: it never outlives the exit.
        OnScreenSoftExitComplete();
    }

    protected virtual void OnScreenSoftExitComplete()
    {
        var soft = _onNextSoftExitComplete;
        _onNextSoftExitComplete = null;
        soft?.Invoke();
    }

    protected override void OnFrame()
    {
        float now = Time.UnscaledTime;
        if (_tweenType == ScreenTweenType.TweenIn)
        {
            if (_screenStartTime >= 0f && now >= _screenStartTime) EndTweenIn();
        }
        else if (_tweenType == ScreenTweenType.TweenOut)
        {
            if (_screenHardExitTime >= 0f && now >= _screenHardExitTime) EndTweenOut();
            else if (_screenSoftExitTime >= 0f && now >= _screenSoftExitTime) OnScreenSoftExitComplete();
        }
        if (_screenSafeRect != null) RefeshScreenSafe();
    }

    /// <summary>A screen that consumes the back key sets <paramref name="isHandled"/>.</summary>
    protected virtual void OnDeviceBackButtonPressed(ref bool isHandled) { }

    // ---- Showing and exiting ----

    /// <summary>Shows the screen in <paramref name="screenFlow"/>; <paramref name="onComplete"/> runs when the show completes.</summary>
    public void ShowScreen(ScreenFlow? screenFlow, bool isScreenTransition, Action? onComplete)
    {
        if (!_initialised) Initialise();

        // Still on its way out: a show now would be undone by that exit, so the exit ends first.
        if (_tweenType == ScreenTweenType.TweenOut) OnScreenExitComplete();

        if (_screenFlow != null && !ReferenceEquals(_screenFlow, screenFlow))
        {
            Log.Error("ShowScreen: '" + SceneObject.Name + "' already has a different screen flow set, ie already shown in a different flow!", this);
            return;
        }

        _screenFlow = screenFlow;
        _screenFlowForNavigateEndFlow = screenFlow;
        SceneObject.SetActive(true);
        _isVisible = true;

        bool wasShowing = _isShowing;
        OnShowScreen();
        _isShowing = true;
        _onNextShowComplete += onComplete;

        if (wasShowing)
        {
            OnScreenShowComplete();
            return;
        }

        _screenStartTime = -1f;
        int began = 0;
        var tweeners = _tweeners!;
        for (int i = 0; i < tweeners.Length; i++)
        {
            var t = tweeners[i];
            if (!EngineObject.IsAlive(t) || !t._pIsAutoTweenIn) continue;
            float duration = t._pAutoTweenInDuration;
            t.BeginAutoTweenIn();
            began++;
            if (duration >= 0f) _screenStartTime = Math.Max(_screenStartTime, duration);
        }
        if (_screenStartTime >= 0f) _screenStartTime += Time.UnscaledTime;

        if (began > 0) _tweenType = ScreenTweenType.TweenIn;
        else OnScreenShowComplete();
    }

    /// <summary>Starts the exit; the longest known tween-out in seconds, or -1 when none is known or the exit is forced.</summary>
    public float ExitScreen(bool isScreenTransition, bool isForceExitImmediate)
    {
        OnExitScreen();

        if (_screenFlow != null && isScreenTransition)
        {
            var manager = _screenFlow._pTransitionManager;
            manager.BeginExitScreenJob();
            manager.BeginBlockNextScreenJob();
            _onNextHardExitComplete += manager.EndExitScreenJob;
            _onNextSoftExitComplete += manager.EndBlockNextScreenJob;
        }

        float hard = -1f, soft = -1f;
        int began = 0;
        // A screen that is not on screen (never shown, or gone already) has nothing to tween out: it would wait
        // for a tween that never runs.
        var tweeners = _tweeners;
        if (!isForceExitImmediate && _isVisible && tweeners is not null)
        {
            for (int i = 0; i < tweeners.Length; i++)
            {
                var t = tweeners[i];
                if (!EngineObject.IsAlive(t) || !t._pIsAutoTweenOut) continue;
                float duration = t._pAutoTweenOutDuration;
                t.BeginAutoTweenOut();
                began++;
                if (duration < 0f) continue;
                hard = Math.Max(hard, duration);
                if (t._pIsAutoTweenOutBlocking) soft = Math.Max(soft, duration);
            }
        }

        float result = hard;
        if (hard >= 0f)
        {
            float now = Time.UnscaledTime;
            hard += now;
            if (soft >= 0f) soft += now;
        }
        _screenHardExitTime = hard;
        _screenSoftExitTime = soft;

        if (began == 0) OnScreenExitComplete();
        else _tweenType = ScreenTweenType.TweenOut;
        return result;
    }

    /// <summary>Drops the pending show callbacks and exits at once; nothing when the screen is not visible.</summary>
    public void CancelShowScreen()
    {
        if (!_isVisible) return;
        _onNextShowComplete = null;
        ExitScreen(false, true);
    }

    /// <summary>Ends a tween-in that has no fixed length.</summary>
    public void EndTweenIn()
    {
        if (_tweenType != ScreenTweenType.TweenIn)
        {
            Log.Error("[ScreenBase] EndTweenIn - Tween state = " + _tweenType, this);
            return;
        }
        _tweenType = ScreenTweenType.Idle;
        OnScreenShowComplete();
    }

    /// <summary>Ends a tween-out that has no fixed length.</summary>
    public void EndTweenOut()
    {
        if (_tweenType != ScreenTweenType.TweenOut)
        {
            Log.Error("[ScreenBase] EndTweenOut - Tween state = " + _tweenType, this);
            return;
        }
        _tweenType = ScreenTweenType.Idle;
        OnScreenExitComplete();
    }

    private void Initialise()
    {
        _tweeners = SceneObject.GetComponentsInChildren<IScreenTweener>(true);
        _initialised = true;
        OnInitialise();
    }

    // ---- Layers ----

    /// <summary>Adds the layer once; when this screen is showing and the layer is not, the layer shows at once.</summary>
    public void AddLayer(ScreenBase? layer)
    {
        if (layer == null) return;
        _layers ??= new List<ScreenBase>();
        if (!_layers.Contains(layer)) _layers.Add(layer);
        if (_isShowing && !layer._isShowing) layer.ShowScreen(_screenFlow, false, null);
    }

    public void RemoveLayer(ScreenBase? layer)
    {
        if (layer == null || _layers is null) return;
        int index = _layers.IndexOf(layer);
        if (index < 0) return;
        if (_isShowing && layer._isShowing) layer.ExitScreen(false, false);
        _layers.Remove(layer);
    }

    public void RemoveAllLayers()
    {
        if (_layers is null) return;
        if (_isShowing)
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                var layer = _layers[i];
                if (layer != null && layer._isShowing) layer.ExitScreen(false, false);
            }
        }
        _layers.Clear();
    }

    public void SetLayers(ScreenBase?[]? layers)
    {
        RemoveAllLayers();
        if (layers is null) return;
        for (int i = 0; i < layers.Length; i++) AddLayer(layers[i]);
    }

    /// <summary>Runs <paramref name="action"/> on this screen (when asked, unfiltered), then on each direct layer the predicate accepts.</summary>
    public void ForEachLayer(bool includeSelf, Action<ScreenBase>? action, Predicate<ScreenBase>? layerMatch = null)
    {
        if (action is null) return;
        if (includeSelf) action(this);
        if (_layers is null) return;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer != null && (layerMatch is null || layerMatch(layer))) action(layer);
        }
    }

    /// <summary>
    /// Runs <paramref name="asyncAction"/> on this screen and the matching layers, each reporting through the done
    /// callback it is given; <paramref name="onComplete"/> runs when all have reported. Returns the counter while
    /// some are outstanding, else null (and <paramref name="onComplete"/> has run).
    /// </summary>
    public JobCounter? ForEachLayerAsync(bool includeSelf, Action<ScreenBase, Action>? asyncAction, Action? onComplete, Predicate<ScreenBase>? layerMatch = null)
    {
        if (asyncAction is null)
        {
            onComplete?.Invoke();
            return null;
        }
        var jobs = new JobCounter(onComplete);
        jobs.BeginJob();
        Action done = jobs.EndJob;
        if (includeSelf)
        {
            jobs.BeginJob();
            asyncAction(this, done);
        }
        if (_layers is not null)
        {
            for (int i = 0; i < _layers.Count; i++)
            {
                var layer = _layers[i];
                if (layer == null || (layerMatch is not null && !layerMatch(layer))) continue;
                jobs.BeginJob();
                asyncAction(layer, done);
            }
        }
        jobs.EndJob();
        return jobs._pHasJobs ? jobs : null;
    }

    public ScreenBase? FindLayer(bool includeSelf, Predicate<ScreenBase>? pred)
    {
        if (pred is null)
        {
            if (includeSelf) return this;
            return _layers is { Count: > 0 } ? _layers[0] : null;
        }
        if (includeSelf && pred(this)) return this;
        if (_layers is null) return null;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer != null && pred(layer)) return layer;
        }
        return null;
    }

    // ---- Navigation in the flow of the latest show ----

    public void Navigate(ScreenBase? nextScreen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (_screenFlowForNavigateEndFlow is null)
        {
            Log.Error(SceneObject.Name + ": Navigate: Null _screenFlowForNavigateEndFlow", this);
            return;
        }
        _screenFlowForNavigateEndFlow.ShowScreen(nextScreen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    public void NavigateBack(Action? onComplete)
    {
        if (_screenFlowForNavigateEndFlow is null)
        {
            Log.Error(SceneObject.Name + ": NavigateBack: Null _screenFlowForNavigateEndFlow", this);
            return;
        }
        _screenFlowForNavigateEndFlow.ShowPreviousScreen(onComplete);
    }

    public void EndFlow(Action? onComplete)
    {
        if (_screenFlowForNavigateEndFlow is null)
        {
            Log.Error(SceneObject.Name + ": EndFlow: Null _screenFlowForNavigateEndFlow", this);
            return;
        }
        _screenFlowForNavigateEndFlow.End(onComplete);
    }

    public void ShowPopupOverlay(ScreenBase? popupOverlay, Action? onShowComplete, Action? onPopupOverlayEnd)
    {
        var facade = Facades<ScreenFacade>.Instance;
        if (facade == null)
        {
            Log.Error(SceneObject.Name + ": ShowPopupOverlay: No screen facade", this);
            return;
        }
        facade.ShowPopupOverlay(popupOverlay, onShowComplete, onPopupOverlayEnd);
    }

    // ---- Other operations ----

    public void RegisterScreen() => OnRegisterScreen();

    /// <summary>Offers the back key to this screen, then to its showing direct layers, until one handles it.</summary>
    public void NotifyDeviceBackButtonPressed(ref bool isHandled)
    {
        if (isHandled) return;
        OnDeviceBackButtonPressed(ref isHandled);
        if (_layers is null) return;
        for (int i = 0; i < _layers.Count && !isHandled; i++)
        {
            var layer = _layers[i];
            if (layer != null && layer._isShowing) layer.OnDeviceBackButtonPressed(ref isHandled);
        }
    }

    public void NotifyLayoutChanged(bool hasContentChanged) => _onLayoutChanged?.Invoke(hasContentChanged);

    /// <summary>The device's safe area in screen pixels.</summary>
    public Rect GetSafeArea() => Screen.SafeArea;

    public string Localise(string key)
    {
        Log.Error("[ScreenBase] Localisation not supported!", this);
        return key;
    }

    /// <summary>Fits <see cref="_screenSafeRect"/> to the safe area when the area has changed.</summary>
    protected void RefeshScreenSafe()
    {
        if (_screenSafeRect == null) return;
        var area = Screen.SafeArea;
        if (area == _lastSafeArea) return;
        _lastSafeArea = area;
        float w = Screen.Width, h = Screen.Height;
        _screenSafeRect.AnchorMin = new Vector2(area.x / w, area.y / h);
        _screenSafeRect.AnchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
    }

    /// <summary>"screenGame2" becomes "Screen Game 2": a blank before every character that is its own upper case.</summary>
    public static string formatCamelCaseForDebug(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var sb = new StringBuilder(text.Length * 2);
        sb.Append(char.ToUpperInvariant(text[0]));
        for (int i = 1; i < text.Length; i++)
        {
            char c = text[i];
            if (c == char.ToUpperInvariant(c)) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>A colour along a loop through <paramref name="colours"/>: the last segment blends back to the first.</summary>
    public static Color getColourFromArray(Color[]? colours, float decimalProgress)
    {
        if (colours is null || colours.Length < 2)
        {
            Log.Info("ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!");
            return Color.White;
        }
        int n = colours.Length;
        float w = 1f / n;
        if (decimalProgress >= 1f) return Color.White;
        for (int i = 1; i <= n; i++)
        {
            if (i * w > decimalProgress)
                return Color.Lerp(colours[i - 1], colours[i % n], decimalProgress % w / w);
        }
        return Color.White;
    }

    [StaticReset]
    internal static void ResetStatics() => _onScreenDepthChanged = null;
}
