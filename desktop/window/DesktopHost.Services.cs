using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Desktop;

public sealed partial class DesktopHost
{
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
            if (ReferenceEquals(Audio.Device, _audio)) Audio.Device = _previousAudio ?? new SilentAudioDevice();
            _audio.Dispose();
        }
        if (Input.Source is RaylibInputSource) Input.Source = null;
    }

    void UpdateServices() => _audio?.Update();

    /// <summary>The main camera's view, or a default look over the origin when the scene has none.</summary>
    static RenderView CurrentView()
    {
        if (Camera.Main is { } cam)
            return new RenderView(cam.ViewMatrix, cam.ProjectionMatrix, cam.Transform.Position, cam.BackgroundColor);
        var eye = new Vector3(0, 12, -22);
        var look = Quat.LookRotation(-eye);
        var world = Matrix4x4.CreateFromQuaternion(look) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var view);
        float f = 1 / MathF.Tan(30 * Mathf.Deg2Rad), aspect = Screen.Width / (float)Screen.Height, n = 0.3f, far = 500;
        var proj = new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (far + n) / (far - n), 1, 0, 0, -2 * far * n / (far - n), 0);
        return new RenderView(view, proj, eye, new Color(0.63f, 0.78f, 0.92f));
    }

    void DrawUi(in RenderView view)
    {
        _ui.Draw(view);
        _gui.Draw();
    }
}
