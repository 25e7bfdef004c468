using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Keeps a world-space canvas turned to the main camera, like a sign held up to the player.</summary>
internal sealed class FaceCamera : Component
{
    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam) Transform.Rotation = cam.Transform.Rotation;
    }
}
