/*
 * Plugs raylib input, text measuring and sound into the engine's static hooks, and unplugs them at
 * shutdown. CreateServices needs Text and Textures, so the constructor calls it last; Dispose
 * calls DisposeServices first, while the fonts and window still exist. Run calls UpdateServices
 * between the engine step and DrawFrame.
 */
using Forecourt.Engine;

namespace Forecourt.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>
    /// Stays null when audio is off in the options or TryOpen returns null; the engine then keeps
    /// its current device.
    /// </summary>
    RaylibAudioDevice? _audio;
    IAudioDevice? _previousAudio;
    UiRenderer _ui = null!;
    GuiRenderer _gui = null!;

    void CreateServices()
    {
        Input.Source = new RaylibInputSource();
        Ui.TextMeasurer = new RaylibTextMeasurer(Text);
        _ui = new UiRenderer(Text, Textures);
        _gui = new GuiRenderer(Text);
        if (_options.Audio)
        {
            _audio = RaylibAudioDevice.TryOpen();
            if (_audio is not null)
            {
                _previousAudio = Audio.Device;
                Audio.Device = _audio;
            }
        }
    }

    void DisposeServices()
    {
        if (Ui.TextMeasurer is RaylibTextMeasurer) Ui.TextMeasurer = ApproximateTextMeasurer.Instance;
        if (_audio is not null)
        {
            // A device installed by someone else since is left in place.
            if (ReferenceEquals(Audio.Device, _audio)) Audio.Device = _previousAudio ?? new SilentAudioDevice();
            _audio.Dispose();
        }
        if (Input.Source is RaylibInputSource) Input.Source = null;
    }

    void UpdateServices() => _audio?.Update();

    /// <summary>The main camera's view; null when the scene has no camera (then only screen-space UI is drawn).</summary>
    static RenderView? CurrentView() =>
        Camera.Main is { } cam ? new RenderView(cam.ViewMatrix, cam.ProjectionMatrix, cam.Transform.Position, cam.BackgroundColor) : null;

    void DrawUi(in RenderView? view)
    {
        // Drawn before _gui, so the overlay lands on top.
        _ui.Draw(view);
        _gui.Draw();
    }
}
