using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App.Tests;

public class DemoCameraTests
{
    static Vector3 CameraPosition() => Camera.Main!.Transform.Position;

    [Theory]
    [InlineData("0.2 wheel 1e38")]
    [InlineData("0.2 wheel -1e38")]
    [InlineData("0.2 drag 640 360 1e38 -1e38 0.1")]
    [InlineData("0.2 drag 640 360 -3e38 3e38 0")]
    public void Huge_wheel_and_drag_values_leave_the_camera_on_the_station(string line)
    {
        Scenes.RegisterAll();
        using var run = new ScriptRun(line + "\n1.0 drag 640 360 700 400 0.2");
        SceneManager.Load("Demo");
        run.RunFor(0.1f);
        var start = CameraPosition();

        run.RunFor(0.9f);
        var afterHuge = CameraPosition();
        Assert.True(float.IsFinite(afterHuge.X) && float.IsFinite(afterHuge.Y) && float.IsFinite(afterHuge.Z), $"camera at {afterHuge}");
        Assert.True(Vector3.Distance(start, afterHuge) < 400f, $"camera went from {start} to {afterHuge}");

        // And it still answers an ordinary drag afterwards.
        run.RunFor(1f);
        Assert.NotEqual(afterHuge, CameraPosition());
    }
}
