using Pravok.Engine;
using Pravok.Engine.Animation;

namespace KelvorEngine;

/// <summary>How an analog button moves: seconds from fully up to fully down and back, and the curves over 0..1 that
/// turn its press progress into a value on the way down and on the way up.</summary>
[Serializable]
public class AnalogButtonParams
{
    [Serialized] internal float _downTime;
    [Serialized] internal AnimationCurve _downCurve = new();
    [Serialized] internal float _upTime;
    [Serialized] internal AnimationCurve _upCurve = new();

    public float _pDownTime
    {
        get => _downTime;
        set => _downTime = value;
    }

    public float _pUpTime
    {
        get => _upTime;
        set => _upTime = value;
    }

    public AnimationCurve _pDownCurve => _downCurve;

    public AnimationCurve _pUpCurve => _upCurve;

    /// <summary>Takes the times and copies of the curves' keys; the curves stay this object's own.</summary>
    public void CopyFrom(AnalogButtonParams src)
    {
        ArgumentNullException.ThrowIfNull(src);
        _downTime = src._downTime;
        _upTime = src._upTime;
        _downCurve.Keys = src._downCurve.Keys;
        _upCurve.Keys = src._upCurve.Keys;
    }
}
