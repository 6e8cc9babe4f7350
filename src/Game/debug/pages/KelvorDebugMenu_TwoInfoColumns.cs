using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI.Immediate;

/// <summary>
/// A page whose information area is two columns side by side, each scrolling on its own: the left one is the
/// page's ordinary text, the right one comes from a second text function.
/// </summary>
public class KelvorDebugMenu_TwoInfoColumns : KelvorDebugMenu
{
    protected internal Func<string?>? _secondColoumTextFunction;
    protected internal string _secondColumnDebugInfo = string.Empty;
    protected internal bool _hasDefinedSecondColoumn;
    protected internal Rect _leftSide, _rightSide;
    protected internal Vector2 _leftScrollPosition;
    protected internal Rect _leftTextContentRect;
    protected internal Vector2 _rightScrollPosition;
    protected internal Rect _rightTextContentRect;

    public KelvorDebugMenu_TwoInfoColumns(string menuName) : base(menuName) { }

    public string _pSecondColumnText => _secondColumnDebugInfo;

    public void AddInfoTextFunction(Func<string?> leftColumn, Func<string?> rightColumn, bool addTextRefreshButton = true)
    {
        _secondColoumTextFunction = rightColumn;
        AddInfoTextFunction(leftColumn, addTextRefreshButton);
    }

    protected override void OnPreShow()
    {
        base.OnPreShow();
        SplitInfoArea();
    }

    public override void RefreshText()
    {
        // Again here, so a resized screen (which re-lays the open pages out without showing them anew) moves the columns too.
        SplitInfoArea();
        if (_secondColoumTextFunction is not null)
        {
            _secondColumnDebugInfo = _secondColoumTextFunction() ?? string.Empty;
            _hasDefinedSecondColoumn = true;
        }
        base.RefreshText();
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        // Both measured in the left half's frame: each column lays out alike inside its own scroll view.
        float width = _leftSide.width - (manager._scrollBarWidth + 5f);
        var style = manager._infoTextStyle;
        _leftTextContentRect = new Rect(_leftSide.x, _leftSide.y, width, style.CalcHeight(new GUIContent(_debugText), width));
        _rightTextContentRect = new Rect(_leftSide.x, _leftSide.y, width, style.CalcHeight(new GUIContent(_secondColumnDebugInfo), width));
    }

    private void SplitInfoArea()
    {
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        var area = manager._infoTextDisplayArea;
        _leftSide = new Rect(area.x, area.y, area.width * 0.5f, area.height);
        _rightSide = new Rect(area.x + area.width * 0.5f, area.y, area.width * 0.5f, area.height);
    }

    protected override void DrawInfoText()
    {
        if (!_hasTextDefined) return;
        var manager = KelvorDebugMenuManager._pInstance;
        if (manager is null || !manager) return;
        var style = manager._infoTextStyle;
        _leftScrollPosition = GUI.BeginScrollView(_leftSide, _leftScrollPosition, _leftTextContentRect);
        GUI.Label(_leftTextContentRect, _debugText, style);
        GUI.EndScrollView();
        if (!_hasDefinedSecondColoumn) return;
        _rightScrollPosition = GUI.BeginScrollView(_rightSide, _rightScrollPosition, _rightTextContentRect);
        GUI.Label(_rightTextContentRect, _secondColumnDebugInfo, style);
        GUI.EndScrollView();
    }
}
