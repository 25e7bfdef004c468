using System.Diagnostics;
using Forecourt.Engine;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Runs the frame loop in a real window: feeds the engine the window's size, input and clock, draws the
/// scene, the UI and the developer overlay, and turns window events into application notifications
/// (minimise pauses, restore resumes, closing quits).
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    readonly DesktopOptions _options;
    readonly Stopwatch _frameClock = new();
    bool _quitRequested;
    bool _paused;
    // Several may be asked for in one frame (a script, F12); each gets the frame drawn next.
    readonly List<string> _pendingScreenshots = new(4);

    public FrameStats FrameTimes { get; } = new(600);

    const int WarmUpFrames = 10;

    /// <summary>Bytes allocated while drawing, summed over the frames after the warm-up.</summary>
    public long DrawAllocatedBytes { get; private set; }

    public int DrawnFrames { get; private set; }

    /// <summary>Runs before each frame step (the input-script player hooks in here).</summary>
    public event Action? BeforeFrame;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException(problem);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.Msaa4xHint | RL.ConfigFlags.VSyncHint | RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(options.Width, options.Height, "Forecourt");
        if (!RL.Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display? set DISPLAY, or use --headless).");
        // Escape is the device back button here, not a way out.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(60);
        if (options.Fullscreen) RL.Raylib.ToggleFullscreen();
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        Textures = new TextureCache();
        Scene = new SceneRenderer(Textures, options.Shadows);
        Fonts = new FontLibrary();
        Text = new TextDrawer(Fonts);
        CreateServices();
    }

    public TextureCache Textures { get; }
    public SceneRenderer Scene { get; }
    public FontLibrary Fonts { get; }
    public TextDrawer Text { get; }

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Writes a PNG of the next frame drawn.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshots.Add(path);

    /// <summary>Runs until the window closes, a quit is asked for or a stop condition is met; returns the exit code.</summary>
    public int Run()
    {
        int frames = 0;
        while (true)
        {
            if (RL.Raylib.WindowShouldClose() || _quitRequested) break;
            if (_options.MaxFrames is { } maxFrames && frames >= maxFrames) break;
            if (_options.MaxSeconds is { } maxSeconds && Time.UnscaledElapsed >= maxSeconds - 1e-4f) break;

            HandleWindowState();

            float dt = _options.FixedDeltaTime ?? RL.Raylib.GetFrameTime();
            if (frames == 0 && _options.FixedDeltaTime is null) dt = 1f / 60f;
            BeforeFrame?.Invoke();
            if (_quitRequested) break;

            _frameClock.Restart();
            FrameLoop.Step(dt);
            HandleHotKeys();
            UpdateServices();
            long before = GC.GetAllocatedBytesForCurrentThread();
            DrawFrame();
            // The first frames upload meshes and fonts; after that drawing should allocate nothing.
            if (frames >= WarmUpFrames) DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            FrameTimes.Add(_frameClock.Elapsed.TotalSeconds);
            frames++;
            DrawnFrames = frames;
        }

        // The last frame again, as it stands at exit, for --screenshot and for shots asked for in the frame that quit.
        if (_options.ScreenshotPath is { } shot) _pendingScreenshots.Add(shot);
        if (_pendingScreenshots.Count > 0) DrawFrame();
        FrameLoop.SendApplicationQuit();
        return 0;
    }

    void DrawFrame()
    {
        RL.Raylib.BeginDrawing();
        var view = CurrentView();
        RL.Raylib.ClearBackground(view is { } v ? SceneRenderer.ToRl(v.Background) : RL.Color.Black);
        if (view is { } seen) Scene.Draw(seen);
        DrawUi(view);
        // Screenshots read the finished back buffer before it is shown.
        if (_pendingScreenshots.Count > 0)
        {
            foreach (var path in _pendingScreenshots) SavePng(path);
            _pendingScreenshots.Clear();
        }
        RL.Raylib.EndDrawing();
    }

    static void SavePng(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(image, full);
            RL.Raylib.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    void HandleWindowState()
    {
        if (RL.Raylib.IsWindowResized() || RL.Raylib.GetScreenWidth() != Screen.Width || RL.Raylib.GetScreenHeight() != Screen.Height)
        {
            int w = Math.Max(1, RL.Raylib.GetScreenWidth()), h = Math.Max(1, RL.Raylib.GetScreenHeight());
            Screen.SetSize(w, h);
        }
        bool minimised = RL.Raylib.IsWindowMinimized();
        if (minimised != _paused)
        {
            _paused = minimised;
            FrameLoop.SendApplicationPause(minimised);
        }
        // Save power when nobody is looking.
        RL.Raylib.SetTargetFPS(minimised || !RL.Raylib.IsWindowFocused() ? 10 : 60);
    }

    // Read from the engine's input, so a played script presses them as a player would.
    void HandleHotKeys()
    {
        if (Input.GetKeyDown(Key.F11)) RL.Raylib.ToggleFullscreen();
        if (Input.GetKeyDown(Key.F12))
            RequestScreenshot(Path.Combine(_options.ScreenshotFolder, $"forecourt-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
    }

    public void Dispose()
    {
        DisposeServices();
        Scene.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        RL.Raylib.CloseWindow();
    }
}
