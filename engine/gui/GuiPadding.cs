namespace Forecourt.Engine;

/// <summary>Insets in pixels, in GUI space (top is the upper edge).</summary>
public readonly record struct GuiPadding(float Left, float Right, float Top, float Bottom)
{
    public static GuiPadding All(float inset) => new(inset, inset, inset, inset);

    public Rect Remove(Rect rect) =>
        new(rect.X + Left, rect.Y + Top, MathF.Max(0f, rect.Width - Left - Right), MathF.Max(0f, rect.Height - Top - Bottom));
}
