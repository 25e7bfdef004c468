using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// An input source driven from code: tests and the app's scripted-input mode set what is held, and the
/// next frame's poll reports it. Held things stay held until changed; a wheel turn and a key tap last one poll.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _taps = new();
    readonly Dictionary<int, Vector2> _touches = new();
    readonly List<int> _touchOrder = new();
    readonly Dictionary<string, float> _axes = new();
    float _wheel;

    /// <summary>The mouse position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The mouse button is down.</summary>
    public bool PointerHeld { get; set; }

    public bool GyroscopeEnabled { get; set; }
    public Vector3 Gravity { get; set; }

    /// <summary>Moves the mouse there and holds the button.</summary>
    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
    }

    /// <summary>Lets the button go (at the present position, or first moved there).</summary>
    public void PointerUp(Vector2? position = null)
    {
        if (position is { } p) PointerPosition = p;
        PointerHeld = false;
    }

    public void SetKey(Key key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
    }

    /// <summary>The key is down for the next poll only, then up again.</summary>
    public void TapKey(Key key) => _taps.Add(key);

    /// <summary>Adds a wheel turn (notches, positive away from the user) to the next poll.</summary>
    public void Wheel(float notches) => _wheel += notches;

    /// <summary>Puts a finger down, or moves it if it is down.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        if (!_touches.ContainsKey(fingerId)) _touchOrder.Add(fingerId);
        _touches[fingerId] = position;
    }

    public void LiftTouch(int fingerId)
    {
        if (_touches.Remove(fingerId)) _touchOrder.Remove(fingerId);
    }

    public void LiftAllTouches()
    {
        _touches.Clear();
        _touchOrder.Clear();
    }

    /// <summary>An analog axis value (a stick), kept until changed.</summary>
    public void SetAxis(string axis, float value) => _axes[axis] = value;

    public void Poll(InputState state)
    {
        state.PointerPosition = PointerPosition;
        state.PointerHeld = PointerHeld;
        state.WheelDelta = _wheel;
        _wheel = 0f;
        foreach (var k in _held) state.SetKey(k);
        foreach (var k in _taps) state.SetKey(k);
        _taps.Clear();
        foreach (int id in _touchOrder) state.AddTouch(id, _touches[id]);
        foreach (var (name, value) in _axes) state.SetAxisValue(name, value);
        state.GyroscopeEnabled = GyroscopeEnabled;
        state.Gravity = Gravity;
    }
}
