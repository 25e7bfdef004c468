namespace Forecourt.Engine;

/// <summary>How a positional sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume to the minimum distance, then falling as minimum / distance, level beyond the maximum.</summary>
    Logarithmic = 0,
    /// <summary>Full volume to the minimum distance, then falling in a straight line to silence at the maximum.</summary>
    Linear = 1,
    /// <summary>A designer's curve; no curve is kept, so this behaves as <see cref="Logarithmic"/>.</summary>
    Custom = 2,
}
