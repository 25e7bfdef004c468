/*
 * Sends scripted presses to a button in the world and checks whether each ends as a tap or as a
 * camera drag. Button places one kind of tappable at ButtonAt and returns a list its handler
 * fills, so an empty list after the release means no tap. Time moves only when the host steps, and
 * Down, MoveTo and Up step one frame each, so the number of calls decides how long a press lasts.
 * The drag flag is static on InputController and is read between those calls.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

/// <summary>
/// Presses on world buttons through the real event system: a short press taps, a drag never does, not even
/// when it is released over the button it started on.
/// </summary>
public sealed class TapOrDragTests : IDisposable
{
    static readonly Vector3 ButtonAt = new(0, 1, 2);
    readonly StationView _v = new();

    public void Dispose() => _v.Dispose();

    public static TheoryData<string> Buttons => new() { "speed boost", "upgrade", "popup" };

    /// <summary>A world button of the given kind over the forecourt; the list records its handler's calls.</summary>
    List<string> Button(string kind)
    {
        var presses = new List<string>();
        switch (kind)
        {
            case "speed boost":
                _v.WorldButton<SpeedBoostTappable>(ButtonAt, t => t.BtnOnPressed)._OnPressed += () => presses.Add(kind);
                break;
            case "upgrade":
                _v.WorldButton<UpgradeTappable>(ButtonAt, t => t.BtnOnPressed)._OnPressed += () => presses.Add(kind);
                break;
            // This branch serves "popup", and any other name would land here too.
            default:
                _v.WorldButton<Popup>(ButtonAt, t => t.BtnOnPressed)._OnPressed += () => presses.Add(kind);
                break;
        }
        _v.Host.Step();
        return presses;
    }

    /// <summary>
    /// Projected again at each read, so after the camera has panned it gives the button's new place
    /// on screen.
    /// </summary>
    Vector2 OnButton => _v.ScreenPointOf(ButtonAt);

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_press_released_within_the_drag_time_taps_the_button(string kind)
    {
        var presses = Button(kind);

        _v.Down(OnButton);
        for (int i = 0; i < 6; i++) _v.Host.Step(); // 7 held frames: 0.117 s
        _v.Up();

        Assert.Equal([kind], presses);
        Assert.Equal(Vector3.Zero, _v.Rig.Position);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_fast_flick_is_a_drag_from_the_next_frame_and_its_release_over_the_button_taps_nothing(string kind)
    {
        var presses = Button(kind);

        _v.Down(OnButton);
        _v.MoveTo(OnButton + new Vector2(500, 0));
        // The move is far, but the press is only one frame old. The flag is expected a frame
        // later, not at the jump itself.
        Assert.False(InputController._pIsDragging);
        _v.Host.Step(); // held one frame after the big move
        Assert.True(InputController._pIsDragging);
        _v.Up(OnButton); // back over the button, wherever the camera has taken it

        Assert.Empty(presses);
        Assert.False(InputController._pIsDragging);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_drag_that_starts_on_the_button_pans_the_camera_and_leaves_the_button_unpressed(string kind)
    {
        var presses = Button(kind);

        _v.Down(OnButton);
        // Thirty frames last 0.5 s, well past the drag time, with the pointer moving 2 pixels left
        // in each.
        _v.DragTo(OnButton + new Vector2(-60, -40), 30);
        _v.Up(OnButton);

        Assert.Empty(presses);
        Assert.NotEqual(Vector3.Zero, _v.Rig.Position);
    }

    [Fact]
    public void A_press_held_still_past_the_drag_time_becomes_a_drag_and_taps_nothing()
    {
        var presses = Button("upgrade");

        _v.Down(OnButton);
        for (int i = 0; i < 9; i++)
        {
            // Checked before each step, so the last check comes after eight held frames, or 0.133
            // s, and the ninth step reaches 0.15 s.
            Assert.False(InputController._pIsDragging);
            _v.Host.Step();
        }
        // The press's own frame counts nothing; nine more held frames are 0.15 s.
        Assert.True(InputController._pIsDragging);
        _v.Up();

        Assert.Empty(presses);
    }

    [Theory]
    [InlineData(1f / 4f)]
    [InlineData(1f / 10f)]
    public void A_click_shorter_than_a_slow_frame_taps_the_button(float frameTime)
    {
        // A frame of 0.25 s is longer than the 0.15 s drag time, yet a press released in the very
        // next frame must still count as a tap.
        _v.Host.FixedDeltaTime = frameTime;
        var presses = Button("upgrade");

        _v.Down(OnButton);
        _v.Up();

        Assert.Equal(["upgrade"], presses);
    }

    [Fact]
    public void The_next_short_press_after_a_drag_taps_again()
    {
        var presses = Button("upgrade");
        // This drag starts and ends away from the button, so the single entry expected below can
        // come only from the second press.
        _v.Down(OnButton + new Vector2(0, -200));
        _v.DragTo(OnButton + new Vector2(0, -100), 20);
        _v.Up();
        _v.Host.RunFrames(2);

        _v.Down(OnButton);
        _v.Up();

        Assert.Equal(["upgrade"], presses);
    }

    [Fact]
    public void Without_a_controller_nothing_counts_as_a_drag()
    {
        EngineObject.DestroyImmediate(_v.Controller.SceneObject);
        var presses = Button("upgrade");

        _v.Down(OnButton);
        // Twenty frames are 0.33 s, which would be a drag if a controller were there. The button's
        // screen point comes from the camera, so it can still be found without one.
        _v.Host.RunFrames(20);
        _v.Up();

        Assert.False(InputController._pIsDragging);
        Assert.Equal(["upgrade"], presses);
    }
}
