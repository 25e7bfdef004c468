using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Counts frames and, every measuring period of real time, turns the count into frames per second (divided by
/// the nominal period, not the time that actually passed).
/// </summary>
public class FrameRateTracker
{
    public const string LOG_TAG = "[FrameRateTracker] ";
    public const float MEASURE_PERIOD_DEFAULT = 0.5f;

    readonly float _measurePeriod = MEASURE_PERIOD_DEFAULT;
    int _frameCounter;
    float _nextMeasureTime;
    float _currentFps;

    public FrameRateTracker() { }

    /// <summary>A period of 0 or less measures over the default half second.</summary>
    public FrameRateTracker(float measurePeriod)
    {
        if (measurePeriod > 0f) _measurePeriod = measurePeriod;
    }

    public float _pCurrentFps => _currentFps;

    public float _pMeasurePeriod => _measurePeriod;

    public void Reset()
    {
        _frameCounter = 0;
        _currentFps = 0f;
        _nextMeasureTime = Time.RealtimeSinceStartup + _measurePeriod;
    }

    /// <summary>Once per frame.</summary>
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
