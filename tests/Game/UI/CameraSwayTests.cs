/*
 * Steps a swaying object frame by frame and compares its local position with where it started. The
 * random seed is fixed, so the drift is the same on each run.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

public sealed class CameraSwayTests : IDisposable
{
    static readonly Vector3 Start = new(2, 3, 4);
    readonly HeadlessHost _host = StationView.NewHost(seed: 3);

    public void Dispose() => _host.Dispose();

    static CameraSway Sway(float amount)
    {
        var parent = new SceneObject("Parent");
        // The parent stands away from the origin, so a sway that mixed up world and local
        // positions would land far outside the radius.
        parent.Transform.Position = new Vector3(50, 0, 0);
        return StationView.Make<CameraSway>("Sign", s =>
        {
            s.Transform.LocalPosition = Start;
            s._swayAmount = amount;
            s._speed = 0.5f;
            s._easeAmount = 1f;
        }, parent.Transform);
    }

    [Fact]
    public void It_drifts_around_its_start_within_its_radius_in_its_local_x_y_plane()
    {
        var sway = Sway(0.5f);
        float farthest = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            _host.Step();
            var p = sway.Transform.LocalPosition;
            Assert.Equal(Start.Z, p.Z);
            float d = Vector3.Distance(p, Start);
            Assert.True(d <= 0.5f + 1e-4f, $"drifted {d} from its start at frame {i}");
            farthest = MathF.Max(farthest, d);
        }
        // The radius check alone would pass for an object that never moved, so the drift must also
        // reach 0.2 of its 0.5 at some time in the 1200 frames.
        Assert.True(farthest > 0.2f, $"it only drifted {farthest}");
    }

    [Fact]
    public void Without_sway_it_stays_put_even_while_the_game_is_paused()
    {
        var sway = Sway(0f);
        _host.RunFrames(10);
        Time.TimeScale = 0f;
        _host.RunFrames(10);

        // Exact equality also fails on a NaN, which a zero amount or a zero time step could bring
        // into the arithmetic.
        Assert.Equal(Start, sway.Transform.LocalPosition);
    }
}
