using System.Numerics;
using KelvorEngine;

/// <summary>
/// A page of the debug menu: a title, an information text and a grid of buttons, the back button "..." first.
/// The manager shows a page with <see cref="Show"/> (OnPreShow, buttons' labels re-read, OnShown) and hides it
/// with <see cref="Hide"/>. Pages whose buttons follow live data rebuild them in <see cref="OnPreShow"/>.
/// </summary>
public class KelvorDebugMenu
{
    /// <summary>Ends every line of the built-in pages' texts.</summary>
    public const string NEW_LINE = "\n\r";
    public const string TAB = "\t";
    public const string DOUBLE_TAB = "\t\t";

    /// <summary>The title; pages that follow what they show retitle themselves.</summary>
    protected internal string _debugMenuName;
    /// <summary>Replaced, never changed in place: a press may rebuild the buttons while a caller walks the old list.</summary>
    protected internal List<KelvorDebugMenuButton> _debugMenuButtons = new();
    protected internal readonly SimpleIntegerIdGenerator _buttonIdGenerator = new();
    protected internal Func<string?>? _refreshTextAreaFunction;
    protected internal string _debugText = "";
    protected internal bool _hasTextDefined;
    protected internal Vector2 _infoScrollPosition;
    protected internal Vector2 _buttonScrollPosition;
    protected internal bool _isShowing;
    protected internal int _menuDepth = -1;

    public event Action<KelvorDebugMenu>? _onShown;
    public event Action<KelvorDebugMenu>? _onHidden;

    public KelvorDebugMenu(string menuName)
    {
        _debugMenuName = menuName;
        AddBackButton();
    }

    public string _pDebugMenuName => _debugMenuName;

    public IReadOnlyList<KelvorDebugMenuButton> _pButtons => _debugMenuButtons;

    public string _pDebugText => _debugText;

    public bool _pIsSingleColumn { get; set; }

    public int _pColumnCount => _pIsSingleColumn ? 1 : KelvorDebugMenuManager._pInstance is { } m && m ? m._buttonColoumns : KelvorDebugMenuManager.DEFAULT_BUTTON_COLUMNS;

    public int _pRowCount => KelvorDebugMenuManager._pInstance is { } m && m ? m._buttonRows : KelvorDebugMenuManager.DEFAULT_BUTTON_ROWS;

    public bool _pIsShowing => _isShowing;

    public int _pMenuDepth => _menuDepth;

    /// <summary>Get: the text function's result. Set: shown until the next refresh, then the function's text returns.</summary>
    public string? _pInfoText
    {
        get => _refreshTextAreaFunction?.Invoke();
        set
        {
            var previous = _refreshTextAreaFunction;
            _refreshTextAreaFunction = () => value;
            try { RefreshText(); }
            finally { _refreshTextAreaFunction = previous; }
        }
    }

    public void AddButton(KelvorDebugMenuButton button)
    {
        if (_debugMenuButtons.Contains(button)) return;
        _debugMenuButtons = new List<KelvorDebugMenuButton>(_debugMenuButtons) { button };
        if (_isShowing) button.OnShow();
    }

    public void RemoveButton(KelvorDebugMenuButton button)
    {
        if (!_debugMenuButtons.Contains(button)) return;
        var remaining = new List<KelvorDebugMenuButton>(_debugMenuButtons);
        remaining.Remove(button);
        _debugMenuButtons = remaining;
    }

    /// <summary>Leaves a fresh back button; the id counter goes on, so it gets the next number.</summary>
    public void RemoveAllButtons()
    {
        _debugMenuButtons = new List<KelvorDebugMenuButton>();
        AddBackButton();
    }

    public KelvorDebugMenuButton? FindButtonByNavigateTo(KelvorDebugMenu menu)
    {
        foreach (var button in _debugMenuButtons)
            if (ReferenceEquals(button._navigateToOnPress, menu)) return button;
        return null;
    }

    public void AddInfoTextFunction(Func<string?> textFunction, bool addTextRefreshButton = true)
    {
        _refreshTextAreaFunction = textFunction;
        if (addTextRefreshButton) AddButton(new KelvorDebugMenuButton(this, "Refresh Info", RefreshText));
    }

    public string GenerateButtonId() => _debugMenuName + "_Button_" + _buttonIdGenerator._pNew.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal void Show(int menuDepth)
    {
        OnPreShow();
        _isShowing = true;
        RecalculateSizes();
        foreach (var button in _debugMenuButtons) button?.OnShow();
        _menuDepth = menuDepth;
        OnShown();
        _onShown?.Invoke(this);
    }

    internal void Hide()
    {
        _isShowing = false;
        _menuDepth = -1;
        OnHidden();
        _onHidden?.Invoke(this);
    }

    public virtual void RecalculateSizes()
    {
        _infoScrollPosition = Vector2.Zero;
        _buttonScrollPosition = Vector2.Zero;
        RefreshText();
    }

    public virtual void RefreshText()
    {
        if (_refreshTextAreaFunction is null) return;
        _debugText = _refreshTextAreaFunction() ?? string.Empty;
        _hasTextDefined = true;
    }

    protected virtual void OnPreShow() { }

    protected virtual void OnShown() { }

    protected virtual void OnHidden() { }

    private void AddBackButton() => AddButton(new KelvorDebugMenuButton(this, "...", KelvorDebugMenuManager.NavigateBack));
}
