using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App.Tests;

/// <summary>An input script played into a fresh engine on the headless host, one frame at a time.</summary>
public sealed class ScriptRun : IDisposable
{
    public readonly record struct PointerFrame(float Time, Vector2 Position, bool Held, bool Pressed, bool Released);

    readonly HeadlessHost _host = new(1f / 60f);

    public ScriptRun(string script, int screenWidth = 1280, int screenHeight = 720)
    {
        Screen.SetSize(screenWidth, screenHeight);
        Player = new ScriptPlayer(InputScript.Parse(script), Screenshots.Add);
        Player.Install();
    }

    public ScriptPlayer Player { get; }
    public List<string> Screenshots { get; } = new();

    /// <summary>Every frame run so far, as the pointer looked during it.</summary>
    public List<PointerFrame> Frames { get; } = new();

    /// <summary>Runs one frame the way the app does and returns the time it started at.</summary>
    public float Frame()
    {
        float start = Time.UnscaledElapsed;
        Player.BeforeFrame();
        _host.Step();
        Frames.Add(new PointerFrame(start, Input.PointerPosition, Input.PointerHeld, Input.PointerPressed, Input.PointerReleased));
        return start;
    }

    public void RunFor(float seconds)
    {
        float end = Time.UnscaledElapsed + seconds;
        while (Time.UnscaledElapsed < end - 1e-4f) Frame();
    }

    public void Dispose() => _host.Dispose();
}
