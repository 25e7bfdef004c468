namespace Forecourt.Engine;

/// <summary>
/// No window, no sound, no input device: the headless platform. Its clock moves on by exactly the frame time,
/// so a run repeats; job work runs inline at the engine's hand-back point; screenshots are skipped with a warning.
/// </summary>
public sealed class NullPlatform : IHostPlatform
{
    double _clock;

    public double Clock => _clock;

    public void Attach() => _clock = 0;

    public void Detach() { }

    public PlatformEvents PollEvents() => new(Screen.Width, Screen.Height, Minimised: false, CloseRequested: false);

    public void BeginFrame(float deltaTime) => _clock += deltaTime;

    public int Present(List<string> screenshots)
    {
        foreach (var path in screenshots) Log.Warning($"Screenshots need a window; skipped {path}.");
        return 0;
    }

    public void WaitForNextFrame(bool idle) { }
}
