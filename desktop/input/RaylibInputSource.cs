using System.Numerics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>The window's mouse, touch points, wheel and keyboard as the engine's raw input.</summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly (Key Key, RL.KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    public void Poll(InputState state)
    {
        int height = Screen.Height;
        var mouse = RL.Raylib.GetMousePosition();
        state.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        // A tap shorter than a frame still counts: held for this frame, let go in the next.
        state.PointerHeld = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left) || RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left);
        state.WheelDelta = RL.Raylib.GetMouseWheelMove();
        // GLFW reports the mouse as touch point 0 on desktops; only real multi-touch screens add more.
        int touches = RL.Raylib.GetTouchPointCount();
        if (touches > 1)
            for (int i = 0; i < touches && i < InputState.MaxTouches; i++)
            {
                var p = RL.Raylib.GetTouchPosition(i);
                state.AddTouch(RL.Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
        foreach (var (key, raylib) in KeyMap)
            if (RL.Raylib.IsKeyDown(raylib)) state.SetKey(key);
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
