namespace Forecourt.Engine;

/// <summary>
/// The drawing surface. Screen coordinates are pixels with the origin at the bottom-left corner and y up;
/// the desktop backend converts its window's top-left coordinates to these.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen on desktop.</summary>
    public static Rect SafeArea { get; private set; } = new(0, 0, 1280, 720);

    public static float Dpi { get; set; } = 96f;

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

    internal static void Reset()
    {
        Changed = null;
        Width = 1280;
        Height = 720;
        SafeArea = new Rect(0, 0, 1280, 720);
        Dpi = 96f;
    }
}
