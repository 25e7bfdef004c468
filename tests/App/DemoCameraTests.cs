/*
 * Plays scripted wheel and drag input into the Demo scene and compares the main camera's position
 * before and after. Scenes are registered before the load, and the ScriptRun exists before it too;
 * RunFor then moves the run past each scripted moment.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App.Tests;

[Collection(InProcess.Name)]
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
        // The huge input at 0.2 falls between the readings at 0.1 and 1.0; the ordinary drag
        // starts at 1.0, after the second reading.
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

[Collection(InProcess.Name)]
public class DemoOverlayTests
{
    [Theory]
    [InlineData(93, 264, false)] // from the overlay's "Pause time" button
    [InlineData(150, 120, false)] // from the overlay's box
    [InlineData(900, 400, true)] // from the ground
    public void A_drag_moves_the_camera_only_when_it_starts_on_the_world(int x, int y, bool moves)
    {
        Scenes.RegisterAll();
        using var run = new ScriptRun($"0.1 key F1\n0.5 drag {x} {y} 700 600 0.3");
        SceneManager.Load("Demo");
        // Stops after the F1 key at 0.1 but before the drag at 0.5, so the first reading shows the
        // camera undragged.
        run.RunFor(0.4f);
        var before = Camera.Main!.Transform.Position;
        run.RunFor(1f);
        Assert.Equal(moves, Camera.Main!.Transform.Position != before);
    }
}
