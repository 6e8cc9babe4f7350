using System.Globalization;
using Pravok.Engine;
using Pravok.Engine.UI.Immediate;

/// <summary>
/// A button of a debug-menu page: runs its action, or else opens its page. The id comes from the page at
/// construction; the caller adds the button with <see cref="KelvorDebugMenu.AddButton"/>.
/// </summary>
public class KelvorDebugMenuButton
{
    protected internal readonly KelvorDebugMenu _parentMenu;
    protected internal readonly string _buttonId;
    protected internal string? _buttonText;
    protected internal readonly Func<string>? _getButtonText;
    protected internal readonly Action? _onPress;
    protected internal readonly KelvorDebugMenu? _navigateToOnPress;
    protected internal Rect _buttonRect;

    private KelvorDebugMenuButton(KelvorDebugMenu parentMenu)
    {
        _parentMenu = parentMenu;
        _buttonId = parentMenu.GenerateButtonId();
    }

    public KelvorDebugMenuButton(KelvorDebugMenu parentMenu, string buttonText, Action onPress) : this(parentMenu)
    {
        _buttonText = buttonText;
        _onPress = onPress;
    }

    /// <summary>The label is re-read from <paramref name="getButtonText"/> when the page shows and after each press.</summary>
    public KelvorDebugMenuButton(KelvorDebugMenu parentMenu, Func<string> getButtonText, Action onPress) : this(parentMenu)
    {
        _getButtonText = getButtonText;
        _onPress = onPress;
    }

    /// <summary>Opens <paramref name="navigateToOnPress"/>, labelled with its name.</summary>
    public KelvorDebugMenuButton(KelvorDebugMenu parentMenu, KelvorDebugMenu navigateToOnPress) : this(parentMenu)
    {
        _navigateToOnPress = navigateToOnPress;
        _buttonText = navigateToOnPress._debugMenuName;
    }

    public KelvorDebugMenu _pMenu => _parentMenu;

    public string _pButtonId => _buttonId;

    public string? _pButtonText => _buttonText;

    public KelvorDebugMenu? _pNavigateToOnPress => _navigateToOnPress;

    public Rect _pRect => _buttonRect;

    public void SetRect(Rect rect) => _buttonRect = rect;

    public void RefreshButtonText()
    {
        if (_getButtonText is not null) _buttonText = _getButtonText();
    }

    public virtual void OnShow() => RefreshButtonText();

    /// <summary>What a click does: the action when there is one, else the page opens; then the label is re-read.</summary>
    public void Press()
    {
        if (_onPress is not null) _onPress();
        else if (_navigateToOnPress is not null && KelvorDebugMenuManager._pInstance is { } manager && manager)
            manager.NavigateTo(_navigateToOnPress);
        RefreshButtonText();
    }

    /// <summary>Draws the button in its grid cell and presses it when clicked; the label is drawn over it either way.</summary>
    public virtual void OnGUI(int buttonIndex)
    {
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        var rect = manager.GetButtonPosition(buttonIndex, _parentMenu);
        SetRect(rect);
        if (GUI.Button(rect, GUIContent.none)) Press();
        GUI.Label(rect, _buttonText, manager._buttonTextStyle);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} [{1}]", _buttonId, GetType().Name);
}
