namespace Forecourt.App.Tests;

/// <summary>The amber focus ring in a screenshot.</summary>
public static class FocusRing
{
    /// <summary>The box round every pixel of the ring's amber (the gold of the balance is less saturated); null with no ring.</summary>
    public static (int X, int Y, int Width, int Height)? Bounds(PngImage image)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                int r = image.Rgba[i], g = image.Rgba[i + 1], b = image.Rgba[i + 2];
                if (r <= 230 || g is <= 170 or >= 225 || b >= 45) continue;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? null : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
