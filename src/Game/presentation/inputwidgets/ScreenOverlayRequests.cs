using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Prioritised requests to show one overlay screen: when they resolve to "show" and it is not showing, the screen
/// facade shows it as a popup overlay; when they resolve to "hide" and it is showing, its flow ends.
/// </summary>
public class ScreenOverlayRequests : BooleanStateRequests
{
    private readonly ScreenBase? _overlay;

    public ScreenOverlayRequests(ScreenBase? overlay, ERequestField requestIdFields = ERequestField.SOURCE)
    {
        _overlay = overlay;
        _setState = SetOverlayShowing;
        _getState = IsOverlayShowing;
        _defaultState = false;
        _requestIdFields = requestIdFields;
        Clear();
    }

    protected ScreenOverlayRequests(DSetState setState, DGetState getState, bool defaultState, ERequestField requestIdFields)
        : base(setState, getState, defaultState, requestIdFields)
    {
    }

    private bool IsOverlayShowing() => _overlay != null && _overlay._pIsShowing;

    private void SetOverlayShowing(bool show)
    {
        if (_overlay == null) return;
        if (show && !_overlay._pIsShowing)
        {
            var facade = Facades<ScreenFacade>.Instance;
            if (facade == null)
            {
                Log.Error("[ScreenOverlayRequests] No screen facade to show " + _overlay.SceneObject.Name);
                return;
            }
            facade.ShowPopupOverlay(_overlay, null, null);
        }
        else if (!show && _overlay._pIsShowing)
        {
            _overlay.EndFlow(null);
        }
    }
}
