using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// Plays an input script into the engine's input as if a player used the mouse and keyboard. Call
/// <see cref="BeforeFrame"/> before every frame step; events are due when their time (unscaled game seconds)
/// has been reached. A click holds the button for one frame; a drag moves in a straight line over its
/// duration and lets go at its end point.
/// </summary>
public sealed class ScriptPlayer
{
    readonly IReadOnlyList<ScriptEvent> _events;
    readonly Action<string> _screenshot;
    readonly ScriptedInputSource _source = new();
    int _next;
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

    /// <summary>Makes the script the source of input (after the engine has been reset).</summary>
    public void Install() => Input.Source = _source;

    public void BeforeFrame()
    {
        float now = Time.UnscaledElapsed;
        if (_releaseNextFrame)
        {
            _source.PointerUp();
            _releaseNextFrame = false;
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
        while (_next < _events.Count && _events[_next].Time <= now + 1e-4f)
            Apply(_events[_next++]);
    }

    void Apply(ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.Click:
                _source.PointerDown(ToScreen(e.Point));
                _releaseNextFrame = true;
                break;
            case ScriptAction.Down:
                _source.PointerDown(ToScreen(e.Point));
                break;
            case ScriptAction.Move:
                _source.PointerPosition = ToScreen(e.Point);
                break;
            case ScriptAction.Up:
                _source.PointerUp(ToScreen(e.Point));
                break;
            case ScriptAction.Drag:
                _source.PointerDown(ToScreen(e.Point));
                _drag = e;
                break;
            case ScriptAction.Wheel:
                _source.Wheel(e.WheelDelta);
                break;
            case ScriptAction.Key:
                KeyNames.TryParse(e.Text, out var key);
                _source.TapKey(key);
                break;
            case ScriptAction.Screenshot:
                _screenshot(e.Text);
                break;
            case ScriptAction.Quit:
                QuitRequested = true;
                break;
        }
    }

    /// <summary>Window pixels (origin top-left) to screen pixels (origin bottom-left).</summary>
    static Vector2 ToScreen(Vector2 window) => new(window.X, Screen.Height - window.Y);
}
