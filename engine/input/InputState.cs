using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// The raw state an <see cref="IInputSource"/> reports for one frame: what is held now, and, from a source that
/// watches the device between frames, every button and key transition since the last poll, in order (a press
/// and release that both fell between two frames would otherwise leave no trace). It is cleared before every
/// poll, so a source only sets what it has.
/// </summary>
public sealed class InputState
{
    /// <summary>Touches beyond this many in one frame are ignored.</summary>
    public const int MaxTouches = 10;

    internal static readonly int KeySlots = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    readonly bool[] _keys = new bool[KeySlots];
    readonly int[] _touchIds = new int[MaxTouches];
    readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    readonly List<string> _axisNames = new();
    readonly List<float> _axisValues = new();
    internal readonly List<PointerEvent> PointerEvents = new(16);
    internal readonly List<KeyEvent> KeyEvents = new(16);
    Vector2 _pointerPosition;

    /// <summary>The mouse position in screen pixels (origin bottom-left). Left unset, the pointer stays where it was.</summary>
    public Vector2 PointerPosition
    {
        get => _pointerPosition;
        set
        {
            _pointerPosition = value;
            HasPointerPosition = true;
        }
    }

    public bool HasPointerPosition { get; private set; }

    /// <summary>The primary mouse button is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Wheel turn since the last poll, in notches; positive away from the user.</summary>
    public float WheelDelta { get; set; }

    public bool GyroscopeEnabled { get; set; }
    public Vector3 Gravity { get; set; }

    public int TouchCount { get; private set; }

    public void SetKey(Key key, bool held = true)
    {
        int i = (int)key;
        if (key == Key.None || i < 0 || i >= _keys.Length) throw new ArgumentException($"'{key}' is not a key that can be held.", nameof(key));
        _keys[i] = held;
    }

    /// <summary>The primary button went down (or up) at a point since the last poll; the engine plays such events one per frame.</summary>
    public void AddPointerEvent(bool down, Vector2 position) => PointerEvents.Add(new PointerEvent(down, position));

    /// <summary>A key went down (or up) since the last poll; the engine plays each key's events one per frame.</summary>
    public void AddKeyEvent(Key key, bool down)
    {
        int i = (int)key;
        if (key == Key.None || i < 0 || i >= _keys.Length) throw new ArgumentException($"'{key}' is not a key that can be held.", nameof(key));
        KeyEvents.Add(new KeyEvent(key, down));
    }

    public bool IsKeyHeld(Key key)
    {
        int i = (int)key;
        return i > 0 && i < _keys.Length && _keys[i];
    }

    internal void CopyKeysTo(bool[] keys) => Array.Copy(_keys, keys, _keys.Length);

    /// <summary>Reports a finger on a touch screen. The same id twice moves the finger; past <see cref="MaxTouches"/> fingers are ignored.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (_touchIds[i] != fingerId) continue;
            _touchPositions[i] = position;
            return;
        }
        if (TouchCount == MaxTouches) return;
        _touchIds[TouchCount] = fingerId;
        _touchPositions[TouchCount] = position;
        TouchCount++;
    }

    public int GetTouchId(int index) => _touchIds[CheckTouchIndex(index)];
    public Vector2 GetTouchPosition(int index) => _touchPositions[CheckTouchIndex(index)];

    int CheckTouchIndex(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches in this state.");
        return index;
    }

    /// <summary>An analog value (a stick) for a named axis, -1..1; it adds to the keys of that axis.</summary>
    public void SetAxisValue(string axis, float value)
    {
        ArgumentNullException.ThrowIfNull(axis);
        int i = _axisNames.IndexOf(axis);
        if (i < 0)
        {
            _axisNames.Add(axis);
            _axisValues.Add(value);
        }
        else _axisValues[i] = value;
    }

    public float GetAxisValue(string axis)
    {
        int i = _axisNames.IndexOf(axis);
        return i < 0 ? 0f : _axisValues[i];
    }

    internal void Clear()
    {
        Array.Clear(_keys);
        for (int i = 0; i < _axisValues.Count; i++) _axisValues[i] = 0f;
        TouchCount = 0;
        HasPointerPosition = false;
        _pointerPosition = default;
        PointerHeld = false;
        WheelDelta = 0f;
        GyroscopeEnabled = false;
        Gravity = default;
        PointerEvents.Clear();
        KeyEvents.Clear();
    }
}
