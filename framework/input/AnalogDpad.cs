/*
 * Turns two analog axes into four digital directions by comparing each reading with a symmetric
 * threshold. One update call moves the current states into the previous ones, samples both axes,
 * then raises events from the differences. The just-pressed and just-released properties compare
 * the same two sets of flags, so they hold until the next update, and a second call in one frame
 * would end them early.
 */
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Four directional buttons from two input axes (a stick, arrow keys): a direction is pressed while its axis is
/// past the threshold, with just-pressed and just-released states and events. The owner calls
/// <see cref="OnUpdate"/> once per frame.
/// </summary>
public sealed class AnalogDpad
{
    public const string LOG_TAG = "[AnalogDpad] ";
    public const string HORZ_AXIS_DEFAULT = "Horizontal";
    public const string VERT_AXIS_DEFAULT = "Vertical";
    public const float PRESS_VALUE_THRESHOLD_DEFAULT = 0.9f;

    readonly string _horzAxis;
    readonly string _vertAxis;
    /// <summary>
    /// Expected above 0: at 0 or below, a centred axis would satisfy both of its directions at
    /// once.
    /// </summary>
    readonly float _pressValueThreshold;
    bool _isPressedUp, _isPressedDown, _isPressedLeft, _isPressedRight;
    bool _wasPressedUp, _wasPressedDown, _wasPressedLeft, _wasPressedRight;
    /// <summary>
    /// Shared by both axes, so if neither is defined only the horizontal one, read first, is named
    /// in the log.
    /// </summary>
    bool _warnedMissingAxis;

    public AnalogDpad(string horzAxis = HORZ_AXIS_DEFAULT, string vertAxis = VERT_AXIS_DEFAULT, float pressValueThreshold = PRESS_VALUE_THRESHOLD_DEFAULT)
    {
        _horzAxis = horzAxis;
        _vertAxis = vertAxis;
        _pressValueThreshold = pressValueThreshold;
    }

    public event Action? _pOnJustPressedUp, _pOnJustReleasedUp;
    public event Action? _pOnJustPressedDown, _pOnJustReleasedDown;
    public event Action? _pOnJustPressedLeft, _pOnJustReleasedLeft;
    public event Action? _pOnJustPressedRight, _pOnJustReleasedRight;

    public bool _pIsPressedUp => _isPressedUp;
    public bool _pIsJustPressedUp => _isPressedUp && !_wasPressedUp;
    public bool _pIsJustReleasedUp => !_isPressedUp && _wasPressedUp;
    public bool _pIsPressedDown => _isPressedDown;
    public bool _pIsJustPressedDown => _isPressedDown && !_wasPressedDown;
    public bool _pIsJustReleasedDown => !_isPressedDown && _wasPressedDown;
    public bool _pIsPressedLeft => _isPressedLeft;
    public bool _pIsJustPressedLeft => _isPressedLeft && !_wasPressedLeft;
    public bool _pIsJustReleasedLeft => !_isPressedLeft && _wasPressedLeft;
    public bool _pIsPressedRight => _isPressedRight;
    public bool _pIsJustPressedRight => _isPressedRight && !_wasPressedRight;
    public bool _pIsJustReleasedRight => !_isPressedRight && _wasPressedRight;

    public void OnUpdate()
    {
        // Must come before the new samples are stored, or no change would ever show.
        _wasPressedUp = _isPressedUp;
        _wasPressedDown = _isPressedDown;
        _wasPressedLeft = _isPressedLeft;
        _wasPressedRight = _isPressedRight;

        float h = ReadAxis(_horzAxis), v = ReadAxis(_vertAxis);
        // The limit itself counts as pressed. With 0.9, vertical readings of 0.9, 1 and 0.5 give
        // just pressed, held and just released.
        _isPressedUp = v >= _pressValueThreshold;
        _isPressedDown = v <= -_pressValueThreshold;
        _isPressedRight = h >= _pressValueThreshold;
        _isPressedLeft = h <= -_pressValueThreshold;

        // Raised only after all four states are set, so a handler sees the whole new state. The
        // order is fixed: a jump from full right to full left reports left pressed before right
        // released.
        Raise(_isPressedUp, _wasPressedUp, _pOnJustPressedUp, _pOnJustReleasedUp);
        Raise(_isPressedDown, _wasPressedDown, _pOnJustPressedDown, _pOnJustReleasedDown);
        Raise(_isPressedLeft, _wasPressedLeft, _pOnJustPressedLeft, _pOnJustReleasedLeft);
        Raise(_isPressedRight, _wasPressedRight, _pOnJustPressedRight, _pOnJustReleasedRight);
    }

    static void Raise(bool now, bool before, Action? onPressed, Action? onReleased)
    {
        if (now && !before) onPressed?.Invoke();
        else if (!now && before) onReleased?.Invoke();
    }

    // An axis nobody defined reads as centred, with one warning rather than an error every frame.
    float ReadAxis(string name)
    {
        if (Input.HasAxis(name)) return Input.GetAxis(name);
        if (!_warnedMissingAxis)
        {
            _warnedMissingAxis = true;
            Log.Warning(LOG_TAG + "Input axis '" + name + "' is not defined; it reads as 0");
        }
        return 0f;
    }
}
