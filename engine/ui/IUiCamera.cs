using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// What a world-space canvas needs from the camera it is seen through: rays for hit-testing and the
/// projection of its corners to the screen. The engine's camera component implements it.
/// </summary>
public interface IUiCamera
{
    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    bool TryScreenPointToRay(Vector2 screenPoint, out Ray ray);

    /// <summary>The screen point of a world point; false when it is behind the camera.</summary>
    bool TryWorldToScreenPoint(Vector3 worldPoint, out Vector2 screenPoint);

    /// <summary>How far in front of the camera a world point is, along its view (negative behind it).</summary>
    float DepthOf(Vector3 worldPoint);
}
