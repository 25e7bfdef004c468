using System.Numerics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The window's mouse, touch points, wheel and keyboard, and the first game pad, as the engine's raw input. raylib keeps only the state of
/// its last read of the window's events, so a press and release between two frames would leave no trace:
/// <see cref="Sample"/> runs after every read (the platform reads about every millisecond while it waits for the
/// next frame) and latches each button and key transition, with the pointer's position, and the wheel turns;
/// <see cref="Poll"/> hands them to the engine, which plays them out in order.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    static readonly (Key Key, RL.KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    static readonly Dictionary<RL.KeyboardKey, Key> ByRaylibKey = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);

    // Bounded: a burst beyond this many transitions in one frame keeps the earliest.
    const int MaxLatched = 128;
    readonly List<PointerEvent> _pointerEvents = new(MaxLatched);
    readonly List<KeyEvent> _keyEvents = new(MaxLatched);
    readonly bool[] _keyDown = new bool[KeyMap.Length];
    readonly Dictionary<Key, int> _keyIndex = KeyMap.Select((k, i) => (k.Key, i)).ToDictionary(p => p.Key, p => p.i);
    readonly List<(bool Down, Vector2 ScreenPosition)> _raw = new(MaxLatched);
    RawButtonWatch? _rawWatch;
    bool _buttonDown;
    float _wheel;

    /// <summary>
    /// Reads the left button from the X server's raw events where it can (once the window is open): those are
    /// queued for us however long a frame's drawing takes, where raylib's reads between frames would merge a
    /// short click into nothing.
    /// </summary>
    public void WatchRawButtons() => _rawWatch ??= RawButtonWatch.TryOpen();

    public void Dispose()
    {
        _rawWatch?.Dispose();
        _rawWatch = null;
    }

    /// <summary>Window pixels (origin top-left) to screen pixels (origin bottom-left), for the window's height as it is now.</summary>
    static Vector2 ToScreen(Vector2 window) => Screen.FlipY(window, RL.Raylib.GetRenderHeight());

    /// <summary>Latches what the last read of the window's events changed. Call once after every read (the wheel turn of a read is added each call).</summary>
    public void Sample()
    {
        _wheel += RL.Raylib.GetMouseWheelMove();
        if (_rawWatch is not null) SampleRawButtons();
        else
        {
            bool down = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
            if (down != _buttonDown) LatchButton(down, RL.Raylib.GetMousePosition());
        }
        // A tap between two reads is in raylib's queue of presses even when the key is already up again. A press
        // of a key still latched as held means its release came in the same read, before this press: both count.
        for (var k = (RL.KeyboardKey)RL.Raylib.GetKeyPressed(); k != RL.KeyboardKey.Null; k = (RL.KeyboardKey)RL.Raylib.GetKeyPressed())
        {
            if (!ByRaylibKey.TryGetValue(k, out var key)) continue;
            int index = _keyIndex[key];
            if (_keyDown[index]) Latch(index, false);
            Latch(index, true);
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool held = RL.Raylib.IsKeyDown(KeyMap[i].Raylib);
            if (held != _keyDown[i]) Latch(i, held);
        }
    }

    void SampleRawButtons()
    {
        _rawWatch!.Drain(_raw);
        // Asking where the window is goes to the X server and back: only when there is a click to place.
        if (_raw.Count == 0) return;
        var origin = RL.Raylib.GetWindowPosition();
        foreach (var (down, screen) in _raw)
        {
            var window = screen - origin;
            // A press counts inside the window only; a release always ends a press that began there.
            bool inside = window.X >= 0 && window.Y >= 0 && window.X < RL.Raylib.GetRenderWidth() && window.Y < RL.Raylib.GetRenderHeight();
            if (down != _buttonDown && (!down || inside)) LatchButton(down, window);
        }
        _raw.Clear();
    }

    void LatchButton(bool down, Vector2 window)
    {
        _buttonDown = down;
        if (_pointerEvents.Count < MaxLatched) _pointerEvents.Add(new PointerEvent(down, ToScreen(window)));
    }

    void Latch(int index, bool down)
    {
        if (_keyDown[index] == down) return;
        _keyDown[index] = down;
        if (_keyEvents.Count < MaxLatched) _keyEvents.Add(new KeyEvent(KeyMap[index].Key, down));
    }

    /// <summary>Hands the engine what was latched since the last frame, and the state as it is now.</summary>
    public void Poll(InputState state)
    {
        foreach (var e in _pointerEvents) state.AddPointerEvent(e.Down, e.Position);
        foreach (var e in _keyEvents) state.AddKeyEvent(e.Key, e.Down);
        _pointerEvents.Clear();
        _keyEvents.Clear();

        state.PointerPosition = ToScreen(RL.Raylib.GetMousePosition());
        state.PointerHeld = _buttonDown;
        state.WheelDelta = _wheel;
        _wheel = 0f;
        // GLFW reports the mouse as touch point 0 on desktops; only real multi-touch screens add more.
        int touches = RL.Raylib.GetTouchPointCount();
        if (touches > 1)
            for (int i = 0; i < touches && i < InputState.MaxTouches; i++)
                state.AddTouch(RL.Raylib.GetTouchPointId(i), ToScreen(RL.Raylib.GetTouchPosition(i)));
        for (int i = 0; i < KeyMap.Length; i++)
            if (_keyDown[i]) state.SetKey(KeyMap[i].Key);
        PollGamepad(state);
    }

    static readonly (Key Key, RL.GamepadButton Raylib)[] PadButtons =
    [
        (Key.GamepadSouth, RL.GamepadButton.RightFaceDown), (Key.GamepadEast, RL.GamepadButton.RightFaceRight),
        (Key.GamepadWest, RL.GamepadButton.RightFaceLeft), (Key.GamepadNorth, RL.GamepadButton.RightFaceUp),
        (Key.GamepadLeftShoulder, RL.GamepadButton.LeftTrigger1), (Key.GamepadRightShoulder, RL.GamepadButton.RightTrigger1),
    ];

    /// <summary>The first game pad, when one is connected: its left stick and its d-pad move the two axes, its face and shoulder buttons are keys.</summary>
    static void PollGamepad(InputState state)
    {
        const int Pad = 0;
        if (!RL.Raylib.IsGamepadAvailable(Pad)) return;
        // The pad's y axis points down; the engine's points up.
        var stick = GamepadStick.ApplyDeadZone(new Vector2(
            RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftX), -RL.Raylib.GetGamepadAxisMovement(Pad, RL.GamepadAxis.LeftY)));
        if (RL.Raylib.IsGamepadButtonDown(Pad, RL.GamepadButton.LeftFaceRight)) stick.X += 1f;
        if (RL.Raylib.IsGamepadButtonDown(Pad, RL.GamepadButton.LeftFaceLeft)) stick.X -= 1f;
        if (RL.Raylib.IsGamepadButtonDown(Pad, RL.GamepadButton.LeftFaceUp)) stick.Y += 1f;
        if (RL.Raylib.IsGamepadButtonDown(Pad, RL.GamepadButton.LeftFaceDown)) stick.Y -= 1f;
        state.SetAxisValue(Input.HorizontalAxis, Math.Clamp(stick.X, -1f, 1f));
        state.SetAxisValue(Input.VerticalAxis, Math.Clamp(stick.Y, -1f, 1f));
        foreach (var (key, button) in PadButtons)
            if (RL.Raylib.IsGamepadButtonDown(Pad, button)) state.SetKey(key);
    }

    static (Key, RL.KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RL.KeyboardKey)>
        {
            (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Tab, RL.KeyboardKey.Tab), (Key.Enter, RL.KeyboardKey.Enter),
            (Key.Escape, RL.KeyboardKey.Escape), (Key.Space, RL.KeyboardKey.Space),
            (Key.UpArrow, RL.KeyboardKey.Up), (Key.DownArrow, RL.KeyboardKey.Down),
            (Key.LeftArrow, RL.KeyboardKey.Left), (Key.RightArrow, RL.KeyboardKey.Right),
            (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightControl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt), (Key.RightAlt, RL.KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
