using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// Plays an input script into the engine's input as if a player used the mouse and keyboard. Call
/// <see cref="BeforeFrame"/> before every frame step; events are due when their time (unscaled game seconds)
/// has been reached. A click holds the button for one frame; a drag moves in a straight line over its
/// duration and lets go at its end point; a key is tapped for one frame, or held from its keydown to its keyup. The engine only sees a press, a release or a key going down when it
/// has a frame of its own, so an event that would merge with one already made this frame (two clicks at
/// once, the same key in two frames running) waits for the next frame, and the events after it keep their order.
/// </summary>
public sealed class ScriptPlayer
{
    readonly IReadOnlyList<ScriptEvent> _events;
    readonly Action<string> _screenshot;
    readonly ScriptedInputSource _source = new();
    readonly Dictionary<Key, int> _keyTapFrame = new();
    int _next;
    int _frame;
    int _pointerChangedFrame = -1;
    bool _releaseNextFrame;
    ScriptEvent? _drag;

    public ScriptPlayer(IReadOnlyList<ScriptEvent> events, Action<string> screenshot)
    {
        _events = events;
        _screenshot = screenshot;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Every event has been played and nothing is held.</summary>
    public bool Finished => _next >= _events.Count && _drag is null && !_releaseNextFrame;

    /// <summary>
    /// Makes the script the source of input (after the engine has been reset). A script with no input in it (only
    /// screenshots, layouts and a quit) leaves the window's own input in place, so a run played from outside can
    /// still be watched through it.
    /// </summary>
    public void Install()
    {
        if (_events.Any(e => e.Action is not (ScriptAction.Screenshot or ScriptAction.Layout or ScriptAction.Quit)))
            Input.Source = _source;
    }

    public void BeforeFrame()
    {
        float now = Time.UnscaledElapsed;
        _frame++;
        if (_releaseNextFrame)
        {
            _source.PointerUp();
            _releaseNextFrame = false;
            _pointerChangedFrame = _frame;
        }
        if (_drag is { } d)
        {
            float t = d.Duration <= 0 ? 1f : Mathf.Clamp01((now - d.Time) / d.Duration);
            _source.PointerPosition = ToScreen(Vector2.Lerp(d.Point, d.EndPoint, t));
            if (t >= 1f)
            {
                _releaseNextFrame = true;
                _drag = null;
            }
        }
        while (_next < _events.Count && _events[_next].Time <= now + 1e-4f && Ready(_events[_next]))
            Apply(_events[_next++]);
    }

    bool Ready(ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.Click or ScriptAction.Down or ScriptAction.Up or ScriptAction.Drag:
                return _pointerChangedFrame != _frame && _drag is null && !_releaseNextFrame;
            case ScriptAction.Key or ScriptAction.KeyDown or ScriptAction.KeyUp:
                KeyNames.TryParse(e.Text, out var key);
                return !_keyTapFrame.TryGetValue(key, out int tapped) || tapped < _frame - 1;
            default:
                return true;
        }
    }

    void Apply(ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.Click:
                _source.PointerDown(ToScreen(e.Point));
                _releaseNextFrame = true;
                _pointerChangedFrame = _frame;
                break;
            case ScriptAction.Down:
                _source.PointerDown(ToScreen(e.Point));
                _pointerChangedFrame = _frame;
                break;
            case ScriptAction.Move:
                _source.PointerPosition = ToScreen(e.Point);
                break;
            case ScriptAction.Up:
                _source.PointerUp(ToScreen(e.Point));
                _pointerChangedFrame = _frame;
                break;
            case ScriptAction.Drag:
                _source.PointerDown(ToScreen(e.Point));
                _pointerChangedFrame = _frame;
                _drag = e;
                break;
            case ScriptAction.Wheel:
                _source.Wheel(e.WheelDelta);
                break;
            case ScriptAction.Key:
                KeyNames.TryParse(e.Text, out var key);
                _source.TapKey(key);
                _keyTapFrame[key] = _frame;
                break;
            case ScriptAction.KeyDown or ScriptAction.KeyUp:
                KeyNames.TryParse(e.Text, out var held);
                _source.SetKey(held, e.Action == ScriptAction.KeyDown);
                _keyTapFrame[held] = _frame;
                break;
            case ScriptAction.Screenshot:
                _screenshot(e.Text);
                break;
            case ScriptAction.Layout:
                // Before this frame has run: the layout is that of the frame drawn last.
                ScreenLayout.Write(e.Text);
                break;
            case ScriptAction.Quit:
                QuitRequested = true;
                break;
        }
    }

    /// <summary>Window pixels (origin top-left) to screen pixels (origin bottom-left).</summary>
    static Vector2 ToScreen(Vector2 window) => Screen.FlipY(window);
}
