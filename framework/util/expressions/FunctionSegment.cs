namespace KeltraEngine;

/// <summary>One term multiplier x x^power of a <see cref="FunctionOfX"/>; the power is whole unless <see cref="_doUsePowerFloat"/>.</summary>
[Serializable]
public sealed class FunctionSegment
{
    public float _multiplier;
    public int _powerInt;
    public bool _doUsePowerFloat;
    public float _powerFloat;

    public FunctionSegment() { }

    public FunctionSegment(float multiplier, int powerInt)
    {
        _multiplier = multiplier;
        _powerInt = powerInt;
    }

    public FunctionSegment(float multiplier, float powerFloat)
    {
        _multiplier = multiplier;
        _doUsePowerFloat = true;
        _powerFloat = powerFloat;
    }

    public float _pPower => _doUsePowerFloat ? _powerFloat : _powerInt;
}
