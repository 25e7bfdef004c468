/*
 * Checks where LookAtCamera takes its orientation from: a camera set on the label, else the game
 * controller's, else none. Each test builds a tilted main camera, adds a label, runs two frames
 * and compares rotations.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

public sealed class LookAtCameraTests : IDisposable
{
    /// <summary>
    /// Far enough from the identity that a label which never turned fails: their quaternion dot
    /// product is about 0.94.
    /// </summary>
    static readonly Quaternion Tilted = Quat.Euler(35, 20, 0);
    readonly HeadlessHost _host = StationView.NewHost();

    public void Dispose() => _host.Dispose();

    static Transform MainCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = Tilted;
        return camera.Transform;
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. A dot
    /// product above 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    static void AssertTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"turned {Quat.ToEuler(actual)} instead of {Quat.ToEuler(expected)}");

    [Fact]
    public void A_label_ends_with_exactly_the_orientation_of_the_camera_it_is_given()
    {
        var camera = MainCamera();
        var label = StationView.Make<LookAtCamera>("Label", l => l._cameraTrans = camera);

        _host.RunFrames(2);

        AssertTurn(Tilted, label.Transform.Rotation);
    }

    [Fact]
    public void Without_a_camera_of_its_own_a_label_follows_the_game_controllers()
    {
        MainCamera();
        new SceneObject("Game").AddComponent<GameController>();
        var label = new SceneObject("Label").AddComponent<LookAtCamera>();

        _host.RunFrames(2);

        AssertTurn(Tilted, label.Transform.Rotation);
    }

    [Fact]
    public void In_a_scene_without_a_game_controller_a_label_keeps_its_orientation()
    {
        // The camera is present on purpose, to show that a label without a game controller does
        // not look for one by itself.
        MainCamera();
        var label = new SceneObject("Label").AddComponent<LookAtCamera>();
        label.Transform.Rotation = Quat.Euler(0, 90, 0);

        _host.RunFrames(2);

        AssertTurn(Quat.Euler(0, 90, 0), label.Transform.Rotation);
    }
}
