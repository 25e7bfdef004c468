namespace Forecourt.Engine;

/// <summary>How a clip curve moves between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>A smooth curve through the keys; it comes to rest at the first and last key.</summary>
    Smooth,
}
