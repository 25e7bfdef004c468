using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// The input service. At the start of every frame it polls <see cref="Source"/> (no source: nothing is
/// held) and derives, for the rest of the frame:
/// <list type="bullet">
/// <item>the primary pointer: the first finger on a touch screen, else the mouse, with pressed, held and
/// released edges;</item>
/// <item>touches: the fingers of a touch screen; without fingers the held mouse button counts as one touch
/// (<see cref="TouchKind.Mouse"/>) and a wheel turn as a two-finger pinch (<see cref="TouchKind.Pinch"/>),
/// which replaces the mouse touch while it lasts;</item>
/// <item>keys with down and up edges, named axes (-1..1) and the device back button (Escape).</item>
/// </list>
/// A frame's input happened once, so in a frame of several steps (<see cref="Time.SimulationStep"/>) only the first
/// step (and what runs outside the steps, such as the GUI) sees its edges: presses, releases, key downs and ups,
/// touches beginning, moving or ending, pointer movement and the wheel. The later steps see what is held: keys,
/// axes, the pointer's position and button, the fingers still down (stationary).
/// </summary>
public static class Input
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    sealed record AxisKeys(Key Negative, Key Positive, Key AltNegative, Key AltPositive);

    static readonly InputState _state = new();
    static readonly TouchTracker _touches = new();
    static readonly WheelPinch _pinch = new();
    static readonly Dictionary<string, AxisKeys> _axes = new();
    static bool[] _keys = new bool[InputState.KeySlots], _prevKeys = new bool[InputState.KeySlots];
    static readonly bool[] _keyChangedThisFrame = new bool[InputState.KeySlots];
    // Transitions a source saw between frames, waiting to be played out one per frame (per key) in order.
    // Bounded: past this many a burst is dropped, oldest kept, rather than growing without end.
    const int MaxPendingEvents = 256;
    static readonly Queue<PointerEvent> _pointerEvents = new(MaxPendingEvents);
    static readonly List<KeyEvent> _keyEvents = new(MaxPendingEvents);
    static bool _pointerHeld, _prevPointerHeld;
    static Vector2 _pointerPosition, _pointerDelta;
    static float _scrollDelta;

    // The frame's edges are seen in its first step only.
    static bool Edges => Time.IsFirstStepOfFrame;

    static Input() => DefineDefaultAxes();

    internal static void ResetState()
    {
        Source = null;
        _state.Clear();
        _touches.Clear();
        _pinch.Cancel();
        Array.Clear(_keys);
        Array.Clear(_prevKeys);
        _pointerHeld = _prevPointerHeld = false;
        _pointerEvents.Clear();
        _keyEvents.Clear();
        _pointerPosition = _pointerDelta = Vector2.Zero;
        _scrollDelta = 0f;
        GyroscopeEnabled = false;
        Gravity = Vector3.Zero;
        PinchPixelsPerWheelNotch = DefaultPinchPixelsPerWheelNotch;
        _axes.Clear();
        DefineDefaultAxes();
        UiInputModule.ResetAll();
    }

    /// <summary>Where input comes from; null means nothing is ever held.</summary>
    public static IInputSource? Source { get; set; }

    public const float DefaultPinchPixelsPerWheelNotch = 40f;

    /// <summary>How far the fingers of the wheel pinch spread per wheel notch, in pixels.</summary>
    public static float PinchPixelsPerWheelNotch { get; set; } = DefaultPinchPixelsPerWheelNotch;

    // ---- pointer --------------------------------------------------------------------------------

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 PointerPosition => _pointerPosition;
    public static Vector2 PointerDelta => Edges ? _pointerDelta : Vector2.Zero;
    public static bool PointerHeld => _pointerHeld;
    public static bool PointerPressed => Edges && _pointerHeld && !_prevPointerHeld;
    public static bool PointerReleased => Edges && !_pointerHeld && _prevPointerHeld;

    /// <summary>Wheel turn this frame in notches, positive away from the user.</summary>
    public static float ScrollDelta => Edges ? _scrollDelta : 0f;

    // ---- touches --------------------------------------------------------------------------------

    /// <summary>Touches this frame, including those that ended in it (in a later step, the fingers still down).</summary>
    public static int TouchCount => Touches.Length;

    public static ReadOnlySpan<Touch> Touches => Edges ? _touches.Touches : _touches.HeldTouches;

    public static Touch GetTouch(int index)
    {
        var touches = Touches;
        if ((uint)index >= (uint)touches.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Length} touches this frame.");
        return touches[index];
    }

    // ---- keys, axes, buttons --------------------------------------------------------------------

    public static bool GetKey(Key key) => Slot(key, _keys);
    public static bool GetKeyDown(Key key) => Edges && Slot(key, _keys) && !Slot(key, _prevKeys);
    public static bool GetKeyUp(Key key) => Edges && !Slot(key, _keys) && Slot(key, _prevKeys);

    static bool Slot(Key key, bool[] keys)
    {
        int i = (int)key;
        return i > 0 && i < keys.Length && keys[i];
    }

    /// <summary>The device back button went down this frame: Escape on a desktop, or a game pad's east button.</summary>
    public static bool BackButtonPressed => GetKeyDown(Key.Escape) || GetKeyDown(Key.GamepadEast);

    /// <summary>The press of whatever has the focus went down this frame: Enter, or a game pad's south button.</summary>
    public static bool SubmitPressed => GetKeyDown(Key.Enter) || GetKeyDown(Key.GamepadSouth);

    public static bool GyroscopeEnabled { get; private set; }
    public static Vector3 Gravity { get; private set; }

    /// <summary>
    /// Defines (or redefines) an axis from keys: -1 while a negative key is held, +1 while a positive one is,
    /// 0 for both or neither; a source's analog value for the axis is added and the sum kept in -1..1.
    /// </summary>
    public static void DefineAxis(string name, Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An input axis needs a name.", nameof(name));
        _axes[name] = new AxisKeys(negative, positive, altNegative, altPositive);
    }

    public static bool HasAxis(string name) => name is not null && _axes.ContainsKey(name);

    /// <summary>The axis value in -1..1, not smoothed.</summary>
    public static float GetAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_axes.TryGetValue(name, out var k))
            throw new ArgumentException($"Input axis '{name}' is not defined; define it with Input.DefineAxis.", nameof(name));
        float v = _state.GetAxisValue(name);
        if (GetKey(k.Positive) || GetKey(k.AltPositive)) v += 1f;
        if (GetKey(k.Negative) || GetKey(k.AltNegative)) v -= 1f;
        return Mathf.Clamp(v, -1f, 1f);
    }

    static void DefineDefaultAxes()
    {
        DefineAxis(HorizontalAxis, Key.LeftArrow, Key.RightArrow, Key.A, Key.D);
        DefineAxis(VerticalAxis, Key.DownArrow, Key.UpArrow, Key.S, Key.W);
    }

    // ---- the frame's poll -------------------------------------------------------------------------

    internal static void Poll()
    {
        (_keys, _prevKeys) = (_prevKeys, _keys);
        _state.Clear();
        Source?.Poll(_state);
        _state.CopyKeysTo(_keys);
        PlayKeyEvents();

        // A latched press or release is played out in its own frame, at the point it happened; with none
        // waiting, the button is as it is now.
        foreach (var e in _state.PointerEvents)
            if (_pointerEvents.Count < MaxPendingEvents) _pointerEvents.Enqueue(e);
        bool mouseHeld = _state.PointerHeld;
        bool fromEvent = _pointerEvents.TryDequeue(out var pointerEvent);
        if (fromEvent) mouseHeld = pointerEvent.Down;

        int fingers = _state.TouchCount;
        _prevPointerHeld = _pointerHeld;
        _pointerHeld = mouseHeld || fingers > 0;
        var previous = _pointerPosition;
        if (fingers > 0) _pointerPosition = _state.GetTouchPosition(0);
        else if (fromEvent) _pointerPosition = pointerEvent.Position;
        else if (_state.HasPointerPosition) _pointerPosition = _state.PointerPosition;
        _pointerDelta = _pointerPosition - previous;
        _scrollDelta = _state.WheelDelta;
        GyroscopeEnabled = _state.GyroscopeEnabled;
        Gravity = _state.Gravity;

        _touches.Begin();
        if (fingers > 0)
        {
            _pinch.Cancel();
            for (int i = 0; i < fingers; i++) _touches.Add(_state.GetTouchId(i), _state.GetTouchPosition(i), TouchKind.Finger);
        }
        else if (_pinch.Step(_state.WheelDelta, PinchPixelsPerWheelNotch, Time.UnscaledFrameDeltaTime))
        {
            _pinch.FingerPositions(_pointerPosition, out var a, out var b);
            _touches.Add(Touch.PinchFingerIdA, a, TouchKind.Pinch);
            _touches.Add(Touch.PinchFingerIdB, b, TouchKind.Pinch);
        }
        else if (mouseHeld)
        {
            _touches.Add(Touch.MouseFingerId, _pointerPosition, TouchKind.Mouse);
        }
        _touches.End();
    }

    /// <summary>
    /// Plays the latched transitions in the order they happened, stopping before the first one that would make
    /// the frame show a moment that never was: a second change of a key that already changed this frame (a tap
    /// never disappears), or a release after a press of this frame. That one and everything after it wait for
    /// the next frame. So chords stay whole: a Shift let go just after Tab went down is still held in Tab's frame.
    /// </summary>
    static void PlayKeyEvents()
    {
        foreach (var e in _state.KeyEvents)
            if (_keyEvents.Count < MaxPendingEvents) _keyEvents.Add(e);
        if (_keyEvents.Count == 0) return;
        // A key with transitions still to play is as its last played one left it, not as it is now.
        foreach (var e in _keyEvents) _keys[(int)e.Key] = _prevKeys[(int)e.Key];
        Array.Clear(_keyChangedThisFrame);
        int played = 0;
        bool pressed = false;
        for (; played < _keyEvents.Count; played++)
        {
            var e = _keyEvents[played];
            int slot = (int)e.Key;
            if (_keyChangedThisFrame[slot] || (pressed && !e.Down)) break;
            _keyChangedThisFrame[slot] = true;
            _keys[slot] = e.Down;
            pressed |= e.Down;
        }
        _keyEvents.RemoveRange(0, played);
    }
}
