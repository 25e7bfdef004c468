namespace Forecourt.Engine;

/// <summary>
/// What a run happens on: the desktop window, or nothing at all (<see cref="NullPlatform"/>, headless). The
/// one run loop, <see cref="HostLoop"/>, asks it for window events before a frame, lets it draw after the
/// frame, and lets it wait for the next one; the platform brings its own input source, audio device, job
/// worker and clock, put in place by <see cref="Attach"/> after the engine has been reset.
/// </summary>
public interface IHostPlatform
{
    /// <summary>Seconds on the platform's clock; the real-time clock of the engine reads it.</summary>
    double Clock { get; }

    /// <summary>Puts the platform's services in place (input source, audio device, job worker, text measurer).</summary>
    void Attach();

    /// <summary>Takes them away again (the run is over).</summary>
    void Detach();

    /// <summary>Window events since the last frame: its size, whether it is minimised, whether it should close.</summary>
    PlatformEvents PollEvents();

    /// <summary>Before the engine's step: a headless clock moves on by the frame time.</summary>
    void BeginFrame(float deltaTime);

    /// <summary>
    /// After the engine's step: platform keys (full screen, screenshot), drawing, and the screenshots asked for,
    /// each written from the finished frame. Returns how many screenshots could not be written.
    /// </summary>
    int Present(List<string> screenshots);

    /// <summary>Waits until the next frame is due (a window keeps reading input meanwhile); <paramref name="idle"/>: minimised, nothing drawn.</summary>
    void WaitForNextFrame(bool idle);
}

/// <summary>What the platform's window did since the last frame.</summary>
public readonly record struct PlatformEvents(int Width, int Height, bool Minimised, bool CloseRequested);
