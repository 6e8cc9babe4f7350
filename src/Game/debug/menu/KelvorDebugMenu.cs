using System.Numerics;
using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI.Immediate;

/// <summary>
/// A page of the debug menu: a title, an information area (a text, or a drawing of the page's own) and a grid of
/// buttons, the back button "..." first. The manager shows a page with <see cref="Show"/> (OnPreShow, sizes and
/// text recomputed, buttons' labels re-read, OnShown), draws the top page with <see cref="OnGUI"/> in the GUI pass
/// and hides it with <see cref="Hide"/>. Pages whose buttons follow live data rebuild them in <see cref="OnPreShow"/>.
/// </summary>
public class KelvorDebugMenu
{
    /// <summary>Ends every line of the built-in pages' texts.</summary>
    public const string NEW_LINE = "\n\r";
    public const string TAB = "\t";
    public const string DOUBLE_TAB = "\t\t";

    /// <summary>Draws the information area of a page that shows no text.</summary>
    public delegate void DDrawInfoAreaGUI(Rect infoAreaRect, GUIStyle guiStyle);

    /// <summary>The title; pages that follow what they show retitle themselves.</summary>
    protected internal string _debugMenuName;
    /// <summary>Replaced, never changed in place: a press may rebuild the buttons while a caller walks the old list.</summary>
    protected internal List<KelvorDebugMenuButton> _debugMenuButtons = new();
    protected internal readonly SimpleIntegerIdGenerator _buttonIdGenerator = new();
    protected internal Func<string?>? _refreshTextAreaFunction;
    protected internal DDrawInfoAreaGUI? _drawInfoAreaGUI;
    protected internal string _debugText = "";
    protected internal bool _hasTextDefined;
    protected internal Vector2 _infoScrollPosition;
    protected internal Vector2 _buttonScrollPosition;
    protected internal Rect _textContentRect;
    protected internal Rect _buttonRect;
    protected internal bool _isShowing;
    protected internal int _menuDepth = -1;

    // Counts changes of the button list, so drawing notices a press that rebuilt the buttons under it.
    private int _buttonsVersion;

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

    public Rect _pTextContentRect => _textContentRect;

    public Rect _pButtonRect => _buttonRect;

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
        _buttonsVersion++;
        CalculateButtonRect();
        if (_isShowing) button.OnShow();
    }

    public void RemoveButton(KelvorDebugMenuButton button)
    {
        if (!_debugMenuButtons.Contains(button)) return;
        var remaining = new List<KelvorDebugMenuButton>(_debugMenuButtons);
        remaining.Remove(button);
        _debugMenuButtons = remaining;
        _buttonsVersion++;
        CalculateButtonRect();
    }

    /// <summary>Leaves a fresh back button; the id counter goes on, so it gets the next number.</summary>
    public void RemoveAllButtons()
    {
        _debugMenuButtons = new List<KelvorDebugMenuButton>();
        _buttonsVersion++;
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

    /// <summary>Draws the information area while the page has no text.</summary>
    public void AddInfoAreaFunction(DDrawInfoAreaGUI drawInfoArea) => _drawInfoAreaGUI = drawInfoArea;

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

    /// <summary>Draws the page: its title, its buttons and its information area.</summary>
    public virtual void OnGUI()
    {
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        GUI.Label(manager._menuTitleArea, _debugMenuName, manager._titleTextStyle);
        DrawButtons();
        DrawInfoText();
    }

    public virtual void RecalculateSizes()
    {
        _infoScrollPosition = Vector2.Zero;
        _buttonScrollPosition = Vector2.Zero;
        RefreshText();
        CalculateButtonRect();
    }

    public virtual void RefreshText()
    {
        if (_refreshTextAreaFunction is not null)
        {
            _debugText = _refreshTextAreaFunction() ?? string.Empty;
            _hasTextDefined = true;
        }
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        var area = manager._infoTextDisplayArea;
        _textContentRect = new Rect(area.x, area.y, area.width - (manager._scrollBarWidth + 5f), area.height);
        if (!_hasTextDefined) return;
        var size = manager._infoTextStyle.CalcSize(new GUIContent(_debugText));
        _textContentRect.width = size.X + 1f;
        _textContentRect.height = size.Y;
    }

    protected virtual void OnPreShow() { }

    protected virtual void OnShown() { }

    protected virtual void OnHidden() { }

    protected virtual void DrawButtons()
    {
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        // The content starts at the grid's corner, so the spacing before the first column and row stays in view.
        var content = Rect.MinMaxRect(0f, 0f, _buttonRect.xMax, _buttonRect.yMax);
        _buttonScrollPosition = GUI.BeginScrollView(manager._menuButtonArea, _buttonScrollPosition, content);
        GUI.enabled = true;
        int version = _buttonsVersion;
        int drawn = 0;
        for (int i = 0; i < _debugMenuButtons.Count; i++)
        {
            _debugMenuButtons[i].OnGUI(i);
            drawn = i + 1;
            // A press rebuilt the buttons: the new ones draw from the next pass on.
            if (version != _buttonsVersion) break;
        }
        var colour = GUI.color;
        GUI.enabled = false;
        GUI.color = colour.WithAlpha(0.5f);
        int cells = _pColumnCount * _pRowCount;
        for (int k = drawn; k < cells; k++) GUI.Button(manager.GetButtonPosition(k, this), GUIContent.none);
        GUI.color = colour;
        GUI.enabled = true;
        GUI.EndScrollView();
    }

    protected virtual void DrawInfoText()
    {
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        GUILayout.BeginArea(manager._infoTextDisplayArea);
        _infoScrollPosition = GUILayout.BeginScrollView(_infoScrollPosition);
        if (_hasTextDefined)
            GUILayout.Label(_debugText, manager._infoTextStyle, GUILayout.Width(_textContentRect.width), GUILayout.Height(_textContentRect.height));
        else
            _drawInfoAreaGUI?.Invoke(_textContentRect, manager._infoTextStyle);
        GUILayout.EndScrollView();
        GUILayout.EndArea();
    }

    /// <summary>The bounding rectangle of the cells the buttons take, less the room of the scroll bar.</summary>
    private void CalculateButtonRect()
    {
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        var rect = manager.GetButtonPosition(0, this);
        for (int i = 1; i < _debugMenuButtons.Count; i++)
        {
            var cell = manager.GetButtonPosition(i, this);
            rect = Rect.MinMaxRect(MathF.Min(rect.xMin, cell.xMin), MathF.Min(rect.yMin, cell.yMin), MathF.Max(rect.xMax, cell.xMax), MathF.Max(rect.yMax, cell.yMax));
        }
        rect.width -= manager._scrollBarWidth + 5f;
        _buttonRect = rect;
    }

    private void AddBackButton() => AddButton(new KelvorDebugMenuButton(this, "...", KelvorDebugMenuManager.NavigateBack));
}
