using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>
/// A navigation stack: the current screen, the screens before it (oldest first), and the transition that changes
/// the current screen. The current screen is none from the start of a change until every screen of its IN stage
/// has completed its show; then the new screen is current and <see cref="_pOnScreenChanged"/> is raised. A change
/// asked for during an OUT stage retargets it; one asked for during an IN stage cancels it and starts afresh.
/// </summary>
public class ScreenFlow
{
    private ScreenBase? _currentScreen;
    private readonly List<ScreenBase?> _screenHistory = new();
    private readonly ScreenTransition _screenTransition = new();
    private Action? _onScreenChanged;
    private Action? _onEnd;

    public ScreenFlow()
    {
        Reset();
    }

    public event Action? _pOnScreenChanged
    {
        add => AtomicSubscription.Add(ref _onScreenChanged, value);
        remove => AtomicSubscription.Remove(ref _onScreenChanged, value);
    }

    public event Action? _pOnEnd
    {
        add => AtomicSubscription.Add(ref _onEnd, value);
        remove => AtomicSubscription.Remove(ref _onEnd, value);
    }

    /// <summary>The current screen; during a change, the screen of the running stage.</summary>
    public ScreenBase? _pCurrentScreen => _currentScreen != null ? _currentScreen : _screenTransition._pCurrentScreen;

    public bool _pIsTransitioning => _screenTransition._pCurrentStage != ScreenTransition.EStage.NULL;

    public bool _pIsTransitioningIn => _screenTransition._pCurrentStage == ScreenTransition.EStage.IN;

    public bool _pIsTransitioningOut => _screenTransition._pCurrentStage == ScreenTransition.EStage.OUT;

    public IScreenTransitionManager _pTransitionManager => _screenTransition;

    /// <summary>The earlier screens, oldest first.</summary>
    public IReadOnlyList<ScreenBase?> _pScreenHistory => _screenHistory;

    public void ShowScreen(ScreenBase? nextScreen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (nextScreen == null)
        {
            Log.Error("[ScreenFlow] Null nextScreen");
            return;
        }
        DoScreenTransition(doClearHistory, !doClearHistory && doAddCurrentScreenToHistory, nextScreen, onComplete);
    }

    public void ShowNoScreen(bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete) =>
        DoScreenTransition(doClearHistory, !doClearHistory && doAddCurrentScreenToHistory, null, onComplete);

    public void ShowPreviousScreen(Action? onComplete)
    {
        if (_currentScreen == null || _screenHistory.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        var previous = _screenHistory[^1];
        _screenHistory.RemoveAt(_screenHistory.Count - 1);
        if (previous == null)
        {
            Log.Error("[ScreenFlow] Null prevScreen");
            return;
        }
        DoScreenTransition(false, false, previous, onComplete);
    }

    /// <summary>Changes to no screen, keeping the ended one in the history, then raises <see cref="_pOnEnd"/>.</summary>
    public void End(Action? onComplete) =>
        DoScreenTransition(false, true, null, () =>
        {
            _onEnd?.Invoke();
            onComplete?.Invoke();
        });

    /// <summary>Back to a flow that shows nothing; screen-changed listeners stay, end listeners go.</summary>
    public void Reset()
    {
        _onEnd = null;
        _currentScreen = null;
        _screenHistory.Clear();
        _screenTransition.Reset();
    }

    private void DoScreenTransition(bool doClearHistory, bool doAddCurrScreenToHistory, ScreenBase? nextScreen, Action? onComplete)
    {
        if (doClearHistory) _screenHistory.Clear();

        void Completion()
        {
            _currentScreen = nextScreen;
            _onScreenChanged?.Invoke();
            onComplete?.Invoke();
        }

        var stage = _screenTransition._pCurrentStage;
        if (stage == ScreenTransition.EStage.IN)
        {
            _screenTransition.Cancel();
        }
        else if (stage == ScreenTransition.EStage.OUT)
        {
            // The earlier request's completion is dropped; its screen is already in the history.
            _screenTransition.Modify(nextScreen, Completion);
            return;
        }

        if (_currentScreen != null)
        {
            if (doAddCurrScreenToHistory) _screenHistory.Add(_currentScreen);
            var screenOut = _currentScreen;
            _currentScreen = null;
            _screenTransition.Init(screenOut, nextScreen, Completion);
        }
        else
        {
            _screenTransition.Init(this, nextScreen, Completion);
        }
    }

    /// <summary>Developer overlay: the screens of a change, or the current one, then the history from newest to oldest.</summary>
    public void DebugRender(int leftX, int topY, int columnWidth, int lineHeight)
    {
        const int size = 14;
        var color = Color.White;
        if (_pIsTransitioning)
        {
            ScreenText.Draw(leftX, lineHeight / 2, NameOf(_screenTransition._pScreenIn), size, color);
            ScreenText.Draw(leftX, lineHeight / 2 + lineHeight, NameOf(_screenTransition._pScreenOut), size, color);
        }
        else
        {
            ScreenText.Draw(leftX, lineHeight, NameOf(_currentScreen), size, color);
        }
        int y = 3 * lineHeight;
        for (int i = _screenHistory.Count - 1; i >= 0; i--, y += lineHeight)
        {
            var entry = _screenHistory[i];
            ScreenText.Draw(leftX, y, entry is null ? "null" : NameOf(entry), size, color);
        }
    }

    private static string NameOf(ScreenBase? screen) => screen != null ? screen._pScreenName : string.Empty;
}
