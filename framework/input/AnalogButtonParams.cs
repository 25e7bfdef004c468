using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>How an analog button responds: the time to go fully down and fully up, and the curve of each way (over 0 to 1).</summary>
[Serializable]
public class AnalogButtonParams
{
    public float _downTime;
    public float _upTime;
    public AnimationCurve _downCurve = new();
    public AnimationCurve _upCurve = new();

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

    public void CopyFrom(AnalogButtonParams src)
    {
        ArgumentNullException.ThrowIfNull(src);
        _downTime = src._downTime;
        _upTime = src._upTime;
        _downCurve.CopyFrom(src._downCurve);
        _upCurve.CopyFrom(src._upCurve);
    }
}
