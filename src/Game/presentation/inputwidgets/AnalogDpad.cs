/*
 * Turns two analog axes into four digital directions, readable as properties or received as
 * events. OnUpdate moves the current flags into the previous ones, samples the axes and compares
 * the two sets to find what changed. The properties keep their answer until the next OnUpdate; a
 * second call in the same frame with unchanged axes ends the just-pressed and just-released
 * states.
 */
using Pravok.Engine;

/// <summary>
/// A four-way pad read from two input axes: a direction is pressed while its axis is at least the threshold away
/// from 0 in its sense (exactly at the threshold counts). The owner calls <see cref="OnUpdate"/> once a frame, which
/// raises just-pressed and just-released for up, down, left and right, in that order.
/// </summary>
public class AnalogDpad
{
    public const string HORZ_AXIS_DEFAULT = "Horizontal";
    public const string VERT_AXIS_DEFAULT = "Vertical";
    public const float PRESS_VALUE_THRESHOLD_DEFAULT = 0.9f;

    private readonly string _horzAxis;
    private readonly string _vertAxis;
    /// <summary>
    /// Compared with the axis in both senses, so it needs to be above 0: at 0 a resting axis would
    /// press both opposite directions.
    /// </summary>
    private readonly float _pressValueThreshold;
    private bool _isPressedUp, _isPressedDown, _isPressedLeft, _isPressedRight;
    /// <summary>
    /// Flags as of the previous OnUpdate; they start false, so a direction already held at the
    /// first update counts as just pressed.
    /// </summary>
    private bool _wasPressedUp, _wasPressedDown, _wasPressedLeft, _wasPressedRight;

    public AnalogDpad(string horzAxis = HORZ_AXIS_DEFAULT, string vertAxis = VERT_AXIS_DEFAULT, float pressValueThreshold = PRESS_VALUE_THRESHOLD_DEFAULT)
    {
        _horzAxis = horzAxis;
        _vertAxis = vertAxis;
        _pressValueThreshold = pressValueThreshold;
    }

    public event Action? _pOnJustPressedUp;
    public event Action? _pOnJustReleasedUp;
    public event Action? _pOnJustPressedDown;
    public event Action? _pOnJustReleasedDown;
    public event Action? _pOnJustPressedLeft;
    public event Action? _pOnJustReleasedLeft;
    public event Action? _pOnJustPressedRight;
    public event Action? _pOnJustReleasedRight;

    public bool _pIsPressedUp => _isPressedUp;
    public bool _pIsJustPressedUp => _isPressedUp && !_wasPressedUp;
    public bool _pIsJustReleasedUp => _wasPressedUp && !_isPressedUp;
    public bool _pIsPressedDown => _isPressedDown;
    public bool _pIsJustPressedDown => _isPressedDown && !_wasPressedDown;
    public bool _pIsJustReleasedDown => _wasPressedDown && !_isPressedDown;
    public bool _pIsPressedLeft => _isPressedLeft;
    public bool _pIsJustPressedLeft => _isPressedLeft && !_wasPressedLeft;
    public bool _pIsJustReleasedLeft => _wasPressedLeft && !_isPressedLeft;
    public bool _pIsPressedRight => _isPressedRight;
    public bool _pIsJustPressedRight => _isPressedRight && !_wasPressedRight;
    public bool _pIsJustReleasedRight => _wasPressedRight && !_isPressedRight;

    public void OnUpdate()
    {
        _wasPressedUp = _isPressedUp;
        _wasPressedDown = _isPressedDown;
        _wasPressedLeft = _isPressedLeft;
        _wasPressedRight = _isPressedRight;
        float h = Input.GetAxis(_horzAxis), v = Input.GetAxis(_vertAxis);
        // One threshold serves for press and release: at 0.9, a vertical axis reading 0.9 and then
        // 0.85 presses up and releases it on the next update.
        _isPressedUp = v >= _pressValueThreshold;
        _isPressedDown = v <= -_pressValueThreshold;
        _isPressedRight = h >= _pressValueThreshold;
        _isPressedLeft = h <= -_pressValueThreshold;
        // The flags are final before the first event, so a handler can read any direction. The
        // fixed order means a flip from left to right raises left released before right pressed,
        // but a flip from right to left raises left pressed before right released.
        Raise(_isPressedUp, _wasPressedUp, _pOnJustPressedUp, _pOnJustReleasedUp);
        Raise(_isPressedDown, _wasPressedDown, _pOnJustPressedDown, _pOnJustReleasedDown);
        Raise(_isPressedLeft, _wasPressedLeft, _pOnJustPressedLeft, _pOnJustReleasedLeft);
        Raise(_isPressedRight, _wasPressedRight, _pOnJustPressedRight, _pOnJustReleasedRight);
    }

    private static void Raise(bool now, bool before, Action? pressed, Action? released)
    {
        if (now && !before) pressed?.Invoke();
        else if (before && !now) released?.Invoke();
    }
}
