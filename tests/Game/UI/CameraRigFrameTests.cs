using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The camera rig on long frames: it follows the pointer once a frame, whatever the steps of the world.</summary>
public sealed class CameraRigFrameTests
{
    /// <summary>A drag and its glide at ten frames a second; where the rig is after each frame.</summary>
    static List<Vector3> DragAtTenFramesASecond(bool oneStepAFrame)
    {
        using var v = new StationView();
        v.Host.FixedDeltaTime = 0.1f;
        if (oneStepAFrame) Time.SimulationStep = float.PositiveInfinity;
        var path = new List<Vector3>();
        v.Down(StationView.Centre);
        for (int i = 1; i <= 6; i++)
        {
            v.MoveTo(StationView.Centre + new Vector2(50 * i, 25 * i));
            path.Add(v.Rig.Position);
        }
        v.Up();
        for (int i = 0; i < 5; i++)
        {
            v.Host.Step();
            path.Add(v.Rig.Position);
        }
        return path;
    }

    [Fact]
    public void A_frame_of_six_steps_moves_the_rig_as_one_update_on_the_whole_frame_would()
    {
        var stepped = DragAtTenFramesASecond(oneStepAFrame: false);

        Assert.True(stepped[5].X < -1f && stepped[5].Z < -1f, $"the rig went to {stepped[5]}");
        Assert.Equal(DragAtTenFramesASecond(oneStepAFrame: true), stepped);
    }
}
