using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.UI;

/// <summary>Presses a UI button from code: straight through its click event, or as a touch the event system sees.</summary>
public static class SimulateButtonPress
{
    public const int FINGER_ID = 1;

    /// <summary>Runs the button's click listeners now.</summary>
    public static void SimulateButtonPressSuccess(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick.Invoke();
    }

    /// <summary>
    /// Feeds a touch at the centre of the button's screen rectangle: the event system's next read sees it begin, the
    /// read after that sees it end (and the overrides go), so whatever is on top there gets the press and release.
    /// </summary>
    public static void SimulateButtonPressAttempt(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var input = OverridableInput._pInstance;
        if (input is null)
        {
            Log.Error("[SimulateButtonPress] Cannot simulate button press without OverridableInput");
            return;
        }
        var rect = button.SceneObject.GetComponent<RectTransform>() ?? button.SceneObject.AddComponent<RectTransform>();
        var centre = rect.GetScreenSpaceRect(false).center;
        var touch = new PointerTouch(FINGER_ID, centre, PointerPhase.Began, 0);
        int reads = 0;
        input._pGetTouchCountOverride = static () => 1;
        input._pGetTouchOverride = _ =>
        {
            if (++reads < 2) return touch;
            input._pGetTouchCountOverride = null;
            input._pGetTouchOverride = null;
            return touch with { Phase = PointerPhase.Ended };
        };
    }
}
