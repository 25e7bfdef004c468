namespace KeltraEngine;

/// <summary>
/// The analog value of a button: a time from 0 to 1 that rises over the down time while the button is held and
/// falls over the up time once it is let go, read through the down or the up curve.
/// </summary>
public class AnalogButtonCore
{
    readonly AnalogButtonParams _params = new();
    bool _buttonDown;
    float _currTime;

    public float _pValue => (_buttonDown ? _params._downCurve : _params._upCurve).Evaluate(_currTime);

    public bool _pIsButtonDown => _buttonDown;

    /// <summary>Takes a copy, so later changes to <paramref name="newParams"/> don't reach this core.</summary>
    public void SetParams(AnalogButtonParams newParams) => _params.CopyFrom(newParams);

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
