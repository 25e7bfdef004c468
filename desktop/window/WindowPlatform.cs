using System.Diagnostics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// The desktop window as the run loop's platform: its size, input, sound, clock and drawing. The platform paces
/// frames itself (vsync off: a blocking swap would stop the input polling) and, while it waits for the next frame,
/// reads the window's input about every millisecond, so a click or key tap shorter than a frame still reaches the
/// engine. raylib keeps only what its last read of the window's events saw, the close request too, so everything
/// is latched after each read. The window never blocks when minimised, so a stop or close request is seen whatever
/// its state. It opens hidden and shows with its first frame; what that frame does not need (the audio device, the
/// scene renderer, the other font sizes) follows once it is on the screen.
/// </summary>
public sealed class WindowPlatform : IHostPlatform, IDisposable
{
    public const int FocusedFramesPerSecond = 60;
    public const int UnfocusedFramesPerSecond = 10;
    const double MinimisedPollSeconds = 0.1;
    const double WakeMarginSeconds = 0.0005;

    readonly DesktopOptions _options;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly RaylibInputSource _input = new();
    readonly UiRenderer _ui;
    readonly GuiRenderer _gui;
    readonly ScreenshotNote _note;
    RaylibAudioDevice? _audio;
    SceneRenderer? _scene;
    BackgroundJobWorker? _jobs;
    double _frameBegan = double.NaN;
    int _rememberedQuality = -1;
    bool _closeRequested, _audioPending, _hiddenUntilFirstFrame;

    public WindowPlatform(DesktopOptions options)
    {
        _options = options;
        if (SystemMinimums.Problem() is { } tooOld) throw new InvalidOperationException(tooOld);
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException(problem);
        if (options.Width > DesktopOptions.MaxWindowSide || options.Height > DesktopOptions.MaxWindowSide || options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"A window of {options.Width}x{options.Height} is not possible: each side must be 1 to {DesktopOptions.MaxWindowSide} pixels.");
        GlLibrary.Install();
        // Set before the worker below calls into raylib too.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // The fonts are rasterised on a worker while the window opens, the two largest parts of the start; only
        // their upload needs the window.
        var fonts = Task.Run(FontRasters.Rasterise);
        try
        {
            Open(options);
            Textures = new TextureCache();
            Fonts = new FontLibrary(fonts.GetAwaiter().GetResult());
        }
        catch
        {
            // Nothing of the worker outlives a start that failed.
            if (Fonts is null) try { fonts.GetAwaiter().GetResult().Dispose(); } catch (Exception e) when (e is not OutOfMemoryException) { }
            throw;
        }
        Text = new TextDrawer(Fonts);
        _ui = new UiRenderer(Text, Textures);
        _gui = new GuiRenderer(Text);
        _note = new ScreenshotNote(Text);
    }

    void Open(DesktopOptions options)
    {
        // No vsync: the platform paces itself and keeps reading input while it waits. Always run: a minimised
        // window must not block the loop, or a stop request would wait until it is restored.
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.AlwaysRunWindow;
        if (StartQuality.Multisampling(StartQuality.Level())) flags |= RL.ConfigFlags.Msaa4xHint;
        // Hidden until its first frame is drawn, so it never shows black while the start goes on. A full-screen
        // start goes full screen at once (the window library shows a window for that).
        _hiddenUntilFirstFrame = !options.Fullscreen;
        if (_hiddenUntilFirstFrame) flags |= RL.ConfigFlags.HiddenWindow;
        RL.Raylib.SetConfigFlags(flags);
        RL.Raylib.InitWindow(options.Width, options.Height, "Forecourt");
        DisplayCheck.Release();
        if (!RL.Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display? set DISPLAY, or use --headless).");
        // Escape is the device back button here, not a way out.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(0);
        FitToDisplay();
        if (GlLimits.GraphicsMemoryMB() is > 0 and var graphicsMemory) Device.GraphicsMemoryMB = graphicsMemory;
        Device.Type = DeviceType.Desktop;
        Device.Graphics = GlLimits.Describe();
        _input.WatchRawButtons();
        if (options.Fullscreen) RL.Raylib.ToggleBorderlessWindowed();
    }

    public TextureCache Textures { get; }

    /// <summary>Made once the first frame is on the screen (the loading cover draws no scene), or by a first frame that has a camera.</summary>
    public SceneRenderer Scene => _scene ??= new SceneRenderer(Textures, _options.Shadows);
    public FontLibrary Fonts { get; }
    public TextDrawer Text { get; }

    /// <summary>Where F12 puts its screenshots.</summary>
    public string ScreenshotFolder => _options.ScreenshotFolder;

    public double Clock => _clock.Elapsed.TotalSeconds;

    /// <summary>The drawing surface's size: in full screen the window's own screen size can lag behind it.</summary>
    static (int Width, int Height) Size() => (Math.Max(1, RL.Raylib.GetRenderWidth()), Math.Max(1, RL.Raylib.GetRenderHeight()));

    /// <summary>Asked for more than the monitor or the graphics card can show: the window is made to fit, with a warning.</summary>
    void FitToDisplay()
    {
        int monitor = RL.Raylib.GetCurrentMonitor();
        int maxWidth = RL.Raylib.GetMonitorWidth(monitor), maxHeight = RL.Raylib.GetMonitorHeight(monitor);
        int texture = GlLimits.MaxTextureSize();
        if (texture > 0)
        {
            maxWidth = maxWidth > 0 ? Math.Min(maxWidth, texture) : texture;
            maxHeight = maxHeight > 0 ? Math.Min(maxHeight, texture) : texture;
        }
        int width = maxWidth > 0 ? Math.Min(_options.Width, maxWidth) : _options.Width;
        int height = maxHeight > 0 ? Math.Min(_options.Height, maxHeight) : _options.Height;
        if (width == _options.Width && height == _options.Height) return;
        Log.Warning($"A {_options.Width}x{_options.Height} window does not fit this display ({maxWidth}x{maxHeight} at most); it opens at {width}x{height}.");
        RL.Raylib.SetWindowSize(width, height);
    }

    public void Attach()
    {
        Input.Source = _input;
        Ui.TextMeasurer = new RaylibTextMeasurer(Text);
        _audioPending = _options.Audio;
        _jobs = new BackgroundJobWorker();
        Jobs.Worker = _jobs;
        var (w, h) = Size();
        Screen.SetSize(w, h);
    }

    /// <summary>
    /// Once the first frame is on the screen: the device takes a moment to open, and nothing plays before then (the
    /// clips are made behind the loading cover); sources already playing move to it where they are.
    /// </summary>
    void OpenAudio()
    {
        _audioPending = false;
        _audio = RaylibAudioDevice.TryOpen();
        if (_audio is not null) Audio.Device = _audio;
    }

    public void Detach()
    {
        _audioPending = false;
        if (ReferenceEquals(Input.Source, _input)) Input.Source = null;
        if (Ui.TextMeasurer is RaylibTextMeasurer) Ui.TextMeasurer = ApproximateTextMeasurer.Instance;
        if (_audio is not null)
        {
            if (ReferenceEquals(Audio.Device, _audio)) Audio.Device = null!;
            _audio.Dispose();
            _audio = null;
        }
        if (ReferenceEquals(Jobs.Worker, _jobs)) Jobs.Worker = null;
        _jobs?.Dispose();
        _jobs = null;
    }

    public PlatformEvents PollEvents()
    {
        var (w, h) = Size();
        return new PlatformEvents(w, h, RL.Raylib.IsWindowMinimized(), _closeRequested);
    }

    public void BeginFrame(float deltaTime) { }

    public int Present(List<string> screenshots)
    {
        // Read from the engine's input, so a played script presses them as a player would.
        if (Input.GetKeyDown(Key.F11)) RL.Raylib.ToggleBorderlessWindowed();
        string? asked = null;
        if (Input.GetKeyDown(Key.F12))
            screenshots.Add(asked = Path.Combine(_options.ScreenshotFolder, $"forecourt-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        _audio?.Update();
        int failed = DrawFrame(screenshots, asked);
        // What the first frame did not need follows, after it is on the screen.
        if (_audioPending) OpenAudio();
        _ = Scene;
        Fonts.UploadNext();
        return failed;
    }

    int DrawFrame(List<string> screenshots, string? asked)
    {
        int failed = 0;
        RL.Raylib.BeginDrawing();
        var view = CurrentView();
        RL.Raylib.ClearBackground(view is { } v ? SceneRenderer.ToRl(v.Background) : RL.Color.Black);
        ApplyQuality();
        if (view is { } seen) Scene.Draw(seen);
        _ui.Draw(view);
        _gui.Draw();
        // Screenshots read the finished back buffer before it is shown.
        foreach (var path in screenshots)
        {
            bool saved = Screenshots.Save(path);
            if (!saved) failed++;
            if (ReferenceEquals(path, asked))
                _note.Show(saved ? $"Screenshot saved: {Path.GetFileName(path)}" : "The screenshot could not be saved (see the log)", Clock);
        }
        // After the screenshots, so none of them shows it.
        var (width, height) = Size();
        _note.Draw(Clock, width, height);
        EndFrame();
        return failed;
    }

    /// <summary>
    /// raylib's EndDrawing without its own F12 capture and Ctrl+F12 recording, which write into the working directory
    /// (and a recording grows in memory until it is stopped): the batch is drawn, the frame shown, the events read.
    /// </summary>
    void EndFrame()
    {
        RL.Rlgl.DrawRenderBatchActive();
        if (_hiddenUntilFirstFrame)
        {
            // Shown (the window library waits until it is) with the first frame ready to swap in.
            _hiddenUntilFirstFrame = false;
            RL.Raylib.ClearWindowState(RL.ConfigFlags.HiddenWindow);
        }
        RL.Raylib.SwapScreenBuffer();
        ReadEvents();
    }

    /// <summary>Reads the window's events and latches what they changed before the next read forgets it.</summary>
    void ReadEvents()
    {
        RL.Raylib.PollInputEvents();
        if (RL.Raylib.WindowShouldClose()) _closeRequested = true;
        _input.Sample();
    }

    /// <summary>Shadows follow the quality level at once; the level is kept for the next start's multisampling.</summary>
    void ApplyQuality()
    {
        int level = QualitySettings.Level;
        _scene?.ApplyQuality(level);
        if (level == _rememberedQuality) return;
        _rememberedQuality = level;
        StartQuality.Remember(level);
    }

    /// <summary>The main camera's view; null when the scene has no camera (then only screen-space UI is drawn).</summary>
    static RenderView? CurrentView() =>
        Camera.Main is { } cam ? new RenderView(cam.ViewMatrix, cam.ProjectionMatrix, cam.Transform.Position, cam.BackgroundColor) : null;

    public void WaitForNextFrame(bool idle)
    {
        double frame = idle ? MinimisedPollSeconds
            : 1.0 / FramesPerSecond(RL.Raylib.IsWindowFocused());
        // The next frame is due one frame after this one began (when the last wait ended): a late wake-up
        // is not made up by a short frame after it, so the intervals stay even. A frame that overran its
        // time starts the next one at once.
        double now = Clock;
        double due = double.IsNaN(_frameBegan) ? now : Math.Max(now, _frameBegan + frame);
        // Sleeps only, never spins: an idle game must leave the processor alone. A sleep of 1 ms takes a little
        // over 1 ms, so the frame starts once less than half of one is left: as often a little early as late.
        while (true)
        {
            ReadEvents();
            double left = due - Clock;
            if (left < WakeMarginSeconds) break;
            Thread.Sleep(1);
        }
        _frameBegan = Clock;
    }

    /// <summary>The window's own pace, or the game's target frame rate when that is lower.</summary>
    static int FramesPerSecond(bool focused)
    {
        int pace = focused ? FocusedFramesPerSecond : UnfocusedFramesPerSecond;
        return Device.TargetFrameRate > 0 ? Math.Min(pace, Device.TargetFrameRate) : pace;
    }

    public void Dispose()
    {
        Detach();
        _input.Dispose();
        _scene?.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        RL.Raylib.CloseWindow();
    }
}
