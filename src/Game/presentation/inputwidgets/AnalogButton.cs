using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// An on-screen button with an analog value (see <see cref="AnalogButtonCore"/>): its pointer events call
/// <see cref="OnPressed"/> and <see cref="OnReleased"/>; in toggle mode a press flips it and a release does nothing.
/// While the opposite button is held and this one is not, this one is kept fully up, so two opposed buttons (left
/// and right, say) never both give a value.
/// </summary>
public class AnalogButton : Component
{
    [Serialized] internal AnalogButtonParams _params = new();
    [Serialized] internal AnalogButton? _oppositeButton;
    [Serialized] internal bool _isToggle;

    private bool _buttonDown;
    private readonly AnalogButtonCore _core = new();

    public float _pValue => _core._pValue;

    public bool _pIsButtonDown => _buttonDown;

    protected override void OnBeforeFirstFrame() => _core.SetParams(_params);

    protected override void OnFrame()
    {
        if (_oppositeButton != null && _oppositeButton._buttonDown && !_buttonDown) _core.SetFullyUp();
        _core.Update(_buttonDown, Time.DeltaTime);
    }

    public void OnPressed()
    {
        _buttonDown = !_isToggle || !_buttonDown;
        _core.Update(_buttonDown, 0f);
    }

    public void OnReleased()
    {
        if (_isToggle) return;
        _buttonDown = false;
        _core.Update(false, 0f);
    }
}
