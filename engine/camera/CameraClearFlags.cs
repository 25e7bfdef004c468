namespace Forecourt.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to the background colour) and depth.</summary>
    SolidColor,
    /// <summary>Depth only, so the camera draws over those drawn before it (a UI camera).</summary>
    Depth,
    Nothing,
}
