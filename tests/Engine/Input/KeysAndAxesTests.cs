/*
 * Checks keys, the back button and named axes as game code reads them, one frame at a time. A test
 * sets keys or analog values on the scripted source, steps the host and only then reads Input,
 * since a change shows up with the next step. The Input alias is needed because the plain name
 * would otherwise bind to this test namespace.
 */
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Input;

using Input = Forecourt.Engine.Input;

public sealed class KeysAndAxesTests : ScriptedInputTest
{
    [Fact]
    public void A_key_is_down_once_held_while_held_and_up_once()
    {
        var seen = new List<(bool Down, bool Held, bool Up)>();
        void Frame()
        {
            _host.Step();
            seen.Add((Input.GetKeyDown(Key.F12), Input.GetKey(Key.F12), Input.GetKeyUp(Key.F12)));
        }

        // Two frames in each state separate the edge from the level: Down and Up show only in the
        // first frame after a change, while Held lasts.
        _src.SetKey(Key.F12, true); Frame(); Frame();
        _src.SetKey(Key.F12, false); Frame(); Frame();

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void A_tapped_key_is_down_for_one_frame()
    {
        // One tap supplies both the press and the release, so the key goes up in the second frame
        // without a call to release it.
        _src.TapKey(Key.Enter);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        _host.Step();
        Assert.True(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.GetKey(Key.Enter));
    }

    [Fact]
    public void The_back_button_is_escape_and_fires_once_per_press()
    {
        Assert.Equal(27, (int)Key.Escape);
        var presses = new List<bool>();
        _src.SetKey(Key.Escape, true);
        for (int i = 0; i < 3; i++) { _host.Step(); presses.Add(Input.BackButtonPressed); }
        _src.SetKey(Key.Escape, false);
        // The release needs a frame of its own, or the second press would look like the same hold.
        // That frame is not recorded, which leaves four entries.
        _host.Step();
        _src.SetKey(Key.Escape, true);
        _host.Step();
        presses.Add(Input.BackButtonPressed);

        Assert.Equal([true, false, false, true], presses);
    }

    [Theory]
    [InlineData("Horizontal", new[] { Key.RightArrow }, 0f, 1f)]
    [InlineData("Horizontal", new[] { Key.A }, 0f, -1f)]
    [InlineData("Horizontal", new[] { Key.LeftArrow, Key.D }, 0f, 0f)]
    [InlineData("Vertical", new[] { Key.W }, 0f, 1f)]
    [InlineData("Vertical", new[] { Key.DownArrow }, 0f, -1f)]
    [InlineData("Vertical", new Key[0], 0.95f, 0.95f)]
    [InlineData("Vertical", new[] { Key.UpArrow }, 0.5f, 1f)]
    [InlineData("Horizontal", new[] { Key.D }, -0.25f, 0.75f)]
    [InlineData("Horizontal", new Key[0], -3f, -1f)]
    public void Axes_add_their_keys_to_any_analog_value_within_minus_one_to_one(string axis, Key[] held, float analog, float expected)
    {
        foreach (var k in held) _src.SetKey(k, true);
        _src.SetAxis(axis, analog);
        _host.Step();
        // Each held key adds 1 or -1 to the analog value and the sum is then clamped: Up with 0.5
        // gives 1.5, cut to 1, while D with -0.25 gives 0.75.
        Assert.Equal(expected, Input.GetAxis(axis), 5);
    }

    [Fact]
    public void Axes_can_be_redefined_and_unknown_axes_are_refused_by_name()
    {
        // The negative key comes first and the positive one second, so holding X reads as 1.
        Input.DefineAxis("Zoom", Key.Z, Key.X);
        _src.SetKey(Key.X, true);
        _host.Step();
        Assert.Equal(1f, Input.GetAxis("Zoom"));
        Assert.True(Input.HasAxis("Zoom"));

        var e = Assert.Throws<ArgumentException>(() => Input.GetAxis("Throttle"));
        Assert.Contains("'Throttle'", e.Message);
    }
}
