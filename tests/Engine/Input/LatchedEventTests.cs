/*
 * Hands the engine several pointer and key transitions in one poll and checks in which frame each
 * shows up. A test fills the lists of LatchingSource, _host.Step() runs a frame in which the
 * engine polls that source, and the assertions read the static Engine.Input. Transitions that
 * cannot share a frame are played out over later ones, so the tests go on stepping after the lists
 * are empty. The input state is shared by the whole process, and a new host starts without a
 * source, so the source is installed only after _host exists.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.Input;

/// <summary>A source that, like the window, saw transitions between frames and reports them with the state as it is now.</summary>
sealed class LatchingSource : IInputSource
{
    public readonly List<PointerEvent> Pointer = new();
    public readonly List<KeyEvent> Keys = new();
    public bool HeldNow;
    public Vector2 PositionNow;

    /// <summary>
    /// Position and held state are written on every poll and stay until a test changes them, while
    /// the lists are emptied once handed over; without that, the same clicks would be reported
    /// again on the next step.
    /// </summary>
    public void Poll(InputState state)
    {
        state.PointerPosition = PositionNow;
        state.PointerHeld = HeldNow;
        foreach (var e in Pointer) state.AddPointerEvent(e.Down, e.Position);
        foreach (var e in Keys) state.AddKeyEvent(e.Key, e.Down);
        Pointer.Clear();
        Keys.Clear();
    }
}

public sealed class LatchedEventTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LatchingSource _source = new();

    public LatchedEventTests() => Engine.Input.Source = _source;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Two_clicks_that_fell_between_two_frames_are_played_out_as_two_clicks_at_their_points()
    {
        var a = new Vector2(10, 20);
        var b = new Vector2(300, 40);
        _source.Pointer.AddRange([new(true, a), new(false, a), new(true, b), new(false, b)]);
        _source.PositionNow = new Vector2(500, 500);

        var frames = new List<(bool Pressed, bool Released, Vector2 At)>();
        // Four transitions take four frames; the two extra steps show that nothing is left over
        // and that the position has moved on from b to PositionNow.
        for (int i = 0; i < 6; i++)
        {
            _host.Step();
            frames.Add((Engine.Input.PointerPressed, Engine.Input.PointerReleased, Engine.Input.PointerPosition));
        }

        Assert.Equal([(true, false, a), (false, true, a), (true, false, b), (false, true, b)], frames.Take(4));
        // Then the pointer is where it is now, and nothing more happens.
        Assert.Equal((false, false, new Vector2(500, 500)), frames[4]);
        Assert.Equal(2, frames.Count(f => f.Pressed));
    }

    [Fact]
    public void Each_key_tap_between_frames_goes_down_and_up_in_frames_of_its_own_and_keys_change_in_the_order_they_were_typed()
    {
        // F1 up and A down share the second frame, being different keys, but the next F1 down
        // waits for the third because F1 has already changed. F1 up and A up then share the
        // fourth.
        _source.Keys.AddRange([new(Key.F1, true), new(Key.F1, false), new(Key.A, true), new(Key.F1, true), new(Key.F1, false), new(Key.A, false)]);

        var frames = new List<(bool F1Down, bool A)>();
        for (int frame = 0; frame < 6; frame++)
        {
            _host.Step();
            frames.Add((Engine.Input.GetKeyDown(Key.F1), Engine.Input.GetKey(Key.A)));
        }

        // A went down after the first tap ended and came up after the second one.
        Assert.Equal([(true, false), (false, true), (true, true), (false, false), (false, false), (false, false)], frames);
    }

    public static TheoryData<Key[]> ReleasesAfterTheTab => new()
    {
        new[] { Key.Tab, Key.LeftShift },   // as a chord is let go
        new[] { Key.LeftShift, Key.Tab },   // as a quick hand lets go
    };

    [Theory]
    [MemberData(nameof(ReleasesAfterTheTab))]
    public void A_modifier_let_go_in_the_same_read_as_the_key_it_held_is_still_held_in_that_keys_frame(Key[] releases)
    {
        _source.Keys.Add(new(Key.LeftShift, true));
        _host.Step();
        _source.Keys.Add(new(Key.Tab, true));
        // Both orders must give the same frames: a release that arrives after Tab's press waits
        // for the next frame, so Shift still counts as held while Tab goes down.
        foreach (var key in releases) _source.Keys.Add(new(key, false));

        _host.Step();
        Assert.True(Engine.Input.GetKeyDown(Key.Tab));
        Assert.True(Engine.Input.GetKey(Key.LeftShift));
        _host.Step();
        Assert.False(Engine.Input.GetKey(Key.Tab));
        Assert.False(Engine.Input.GetKey(Key.LeftShift));
    }

    [Fact]
    public void A_key_let_go_before_another_was_pressed_is_up_in_that_keys_frame()
    {
        _source.Keys.Add(new(Key.LeftShift, true));
        _host.Step();
        // Here the release precedes the press, so Shift is already up in the frame where Tab goes
        // down.
        _source.Keys.AddRange([new(Key.LeftShift, false), new(Key.Tab, true), new(Key.Tab, false)]);

        _host.Step();
        Assert.True(Engine.Input.GetKeyDown(Key.Tab));
        Assert.False(Engine.Input.GetKey(Key.LeftShift));
    }

    [Fact]
    public void A_press_still_held_is_held_after_its_event_and_a_source_without_events_works_as_before()
    {
        _source.Pointer.Add(new(true, new Vector2(5, 5)));
        _source.HeldNow = true;
        _source.PositionNow = new Vector2(5, 5);
        _host.Step();
        Assert.True(Engine.Input.PointerPressed);
        _host.Step();
        Assert.True(Engine.Input.PointerHeld);
        Assert.False(Engine.Input.PointerPressed);
        // No event comes with this change; the release edge has to follow from HeldNow differing
        // from the frame before.
        _source.HeldNow = false;
        _host.Step();
        Assert.True(Engine.Input.PointerReleased);
    }
}
