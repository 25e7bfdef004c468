using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// The drawing surface. Screen coordinates are pixels with the origin at the bottom-left corner and y up;
/// the desktop backend converts its window's top-left coordinates to these.
/// </summary>
public static class Screen
{
    /// <summary>The size a window opens at, and the headless screen's size.</summary>
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    static (int Width, int Height)? _requested;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen on desktop.</summary>
    public static Rect SafeArea { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    public static float Dpi { get; set; } = 96f;

    /// <summary>
    /// Between the two ways points are counted: screen points (origin bottom-left, y up: input, the UI) and
    /// window points (origin top-left, y down: the desktop window, input scripts, the immediate-mode GUI).
    /// The same flip goes both ways; this is the one place it is written. <paramref name="height"/> is the
    /// surface's height when it is not (yet) <see cref="Height"/>.
    /// </summary>
    public static Vector2 FlipY(Vector2 point, float? height = null) => new(point.X, (height ?? Height) - point.Y);

    /// <summary>Raised after the size or the safe area changed.</summary>
    public static event Action? Changed;

    public static void SetSize(int width, int height) => SetSize(width, height, new Rect(0, 0, width, height));

    public static void SetSize(int width, int height, Rect safeArea)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        bool changed = width != Width || height != Height || safeArea != SafeArea;
        Width = width;
        Height = height;
        SafeArea = safeArea;
        if (changed) Changed?.Invoke();
    }

    /// <summary>
    /// A new size from the platform (a window resized or gone full screen): it takes effect at the start of the
    /// next frame, before input is read, so input, cameras, UI layout and drawing of that frame all agree.
    /// </summary>
    public static void RequestSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        _requested = (width, height);
    }

    internal static void ApplyRequestedSize()
    {
        if (_requested is not { } size) return;
        _requested = null;
        SetSize(size.Width, size.Height);
    }

    internal static void Reset()
    {
        Changed = null;
        _requested = null;
        Width = DefaultWidth;
        Height = DefaultHeight;
        SafeArea = new Rect(0, 0, DefaultWidth, DefaultHeight);
        Dpi = 96f;
    }
}
