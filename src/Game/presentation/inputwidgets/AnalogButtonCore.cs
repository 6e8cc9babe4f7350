namespace KelvorEngine;

/// <summary>
/// The press progress of an analog button: it rises from 0 to 1 over the down time while held and falls back over
/// the up time once let go (a time of 0 or less jumps at once). Its value is the down curve while held and the up
/// curve otherwise, at the progress.
/// </summary>
public class AnalogButtonCore
{
    private readonly AnalogButtonParams _params = new();
    private bool _buttonDown;
    private float _currTime;

    public float _pValue => (_buttonDown ? _params._downCurve : _params._upCurve).Evaluate(_currTime);

    /// <summary>The normalised press progress.</summary>
    public float _pProgress => _currTime;

    public bool _pIsButtonDown => _buttonDown;

    public void SetParams(AnalogButtonParams buttonParams) => _params.CopyFrom(buttonParams);

    public void SetFullyUp()
    {
        _buttonDown = false;
        _currTime = 0f;
    }

    public void Update(bool buttonDown, float dt)
    {
        _buttonDown = buttonDown;
        if (buttonDown)
            _currTime = _params._downTime <= 0f ? 1f : MathF.Min(1f, _currTime + dt / _params._downTime);
        else
            _currTime = _params._upTime <= 0f ? 0f : MathF.Max(0f, _currTime - dt / _params._upTime);
    }
}
