using Pravok.Engine;

namespace KelvorEngine;

/// <summary>Counts frames over a measuring period of real time; the rate is the count over the nominal period.</summary>
public class FrameRateTracker
{
    public const float MEASURE_PERIOD_DEFAULT = 0.5f;
    public const string LOG_TAG = "[FrameRateTracker] ";

    private readonly float _measurePeriod;
    private int _frameCounter;
    private float _nextMeasureTime;
    private float _currentFps;

    public FrameRateTracker() : this(MEASURE_PERIOD_DEFAULT)
    {
    }

    public FrameRateTracker(float measurePeriod)
    {
        _measurePeriod = measurePeriod > 0f ? measurePeriod : MEASURE_PERIOD_DEFAULT;
    }

    public float _pCurrentFps => _currentFps;

    public void Reset()
    {
        _frameCounter = 0;
        _currentFps = 0f;
        _nextMeasureTime = Time.RealtimeSinceStartup + _measurePeriod;
    }

    /// <summary>Called once a frame.</summary>
    public void Update()
    {
        _frameCounter++;
        float now = Time.RealtimeSinceStartup;
        if (now <= _nextMeasureTime) return;
        _currentFps = _frameCounter / _measurePeriod;
        _frameCounter = 0;
        _nextMeasureTime = now + _measurePeriod;
    }
}
