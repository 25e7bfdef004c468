/*
 * Checks that an input script becomes the right pointer, key and wheel state in the right frames.
 * Most tests build a ScriptRun from script text, step it with RunFor or Frame, and examine
 * run.Frames, which records each frame's time, pointer position and pressed, held and released
 * flags. The key and wheel tests read Input after every single step, because that state lasts only
 * one frame. The last test installs a ScriptPlayer directly and looks only at whether Input.Source
 * was replaced.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App.Tests;

/// <summary>
/// Tests in one xunit collection don't run at the same time as each other, which matters because
/// these advance and read the static Time and Input.
/// </summary>
[Collection(InProcess.Name)]
public class ScriptPlayerTests
{
    /// <summary>
    /// Has to equal the step ScriptRun advances by, since expected times are computed from it.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Script points count y from the bottom and screen points from the top, so screenY = height -
    /// y: 720 - 640 = 80, and 1280 - 1200 = 80 in the tall window. x is unchanged.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 640, 640, 80)]
    [InlineData(720, 1280, 360, 1200, 360, 80)]
    [InlineData(1280, 720, 0, 0, 0, 720)]
    public void A_click_presses_in_one_frame_and_releases_in_the_next_at_the_screen_point(
        int width, int height, float x, float y, float screenX, float screenY)
    {
        using var run = new ScriptRun($"0.5 click {x} {y}", width, height);

        run.RunFor(1f);

        var pressed = Assert.Single(run.Frames, f => f.Pressed);
        var released = Assert.Single(run.Frames, f => f.Released);
        Assert.Equal(0.5f, pressed.Time, 1e-3f);
        Assert.Equal(pressed.Time + Frame, released.Time, 1e-3f);
        Assert.Equal(new Vector2(screenX, screenY), pressed.Position);
        Assert.Equal(new Vector2(screenX, screenY), released.Position);
        // The pointer counts as held in the frame of the press but no longer in the frame of the
        // release, so a click has exactly one held frame.
        Assert.Single(run.Frames, f => f.Held);
    }

    [Fact]
    public void Down_move_up_hold_the_pointer_and_let_go_at_the_up_point()
    {
        using var run = new ScriptRun("0.1 down 100 100\n0.2 move 200 150\n0.3 up 250 160");

        run.RunFor(0.5f);

        var held = run.Frames.Where(f => f.Held).ToList();
        Assert.Equal(0.1f, held[0].Time, 1e-3f);
        Assert.True(held[0].Pressed);
        Assert.Equal(new Vector2(100, 620), held[0].Position);
        // The last held frame still has the point of the move, 720 - 150 = 570; the point of the
        // up appears only with the release, at 720 - 160 = 560.
        Assert.Equal(new Vector2(200, 570), held[^1].Position);
        var released = Assert.Single(run.Frames, f => f.Released);
        Assert.Equal(0.3f, released.Time, 1e-3f);
        Assert.Equal(new Vector2(250, 560), released.Position);
        Assert.Single(run.Frames, f => f.Pressed);
    }

    [Fact]
    public void A_drag_moves_the_pointer_in_a_straight_line_over_its_duration()
    {
        // The script's points 100,100 and 400,400 in screen coordinates: 720 - 100 = 620 and 720 -
        // 400 = 320.
        var from = new Vector2(100, 620);
        var to = new Vector2(400, 320);
        using var run = new ScriptRun("1 drag 100 100 400 400 0.5");

        run.RunFor(2f);

        var held = run.Frames.Where(f => f.Held).ToList();
        Assert.True(held[0].Pressed);
        Assert.Equal(1f, held[0].Time, 1e-3f);
        Assert.Equal(from, held[0].Position);
        Assert.Equal(to, held[^1].Position);
        // The pointer is still held on arrival at 1 + 0.5 s; the release takes one more frame.
        Assert.Equal(1.5f, held[^1].Time, 1e-3f);
        // Even steps along the segment: the same offset every frame.
        var step = (to - from) * (Frame / 0.5f);
        // Half a second is 30 frames, so the 300 pixels on each axis make a step of (10, -10). The
        // loop starts at 1 because each frame is compared with the one before.
        for (int i = 1; i < held.Count; i++)
            Assert.True(Vector2.Distance(held[i].Position - held[i - 1].Position, step) < 0.05f,
                $"frame {i} of the drag moved {held[i].Position - held[i - 1].Position}, expected {step}");
        var released = Assert.Single(run.Frames, f => f.Released);
        Assert.Equal(held[^1].Time + Frame, released.Time, 1e-3f);
        Assert.Equal(to, released.Position);
        Assert.Single(run.Frames, f => f.Pressed);
    }

    [Fact]
    public void A_drag_of_no_duration_jumps_to_its_end_and_lets_go()
    {
        using var run = new ScriptRun("0 drag 10 10 50 50 0");

        run.RunFor(0.2f);

        // An event at time 0 is due in the very first frame.
        Assert.True(run.Frames[0].Pressed);
        Assert.Equal(new Vector2(10, 710), run.Frames[0].Position);
        var released = Assert.Single(run.Frames, f => f.Released);
        Assert.Equal(new Vector2(50, 670), released.Position);
    }

    /// <summary>
    /// The first case has two clicks at one moment and a third a frame later (0.5 + 1/60), so later
    /// ones must wait for the earlier release. The second has a down and an up at the same time,
    /// and the third a click due just as a drag ends. The second argument lists the expected
    /// presses as screen points.
    /// </summary>
    [Theory]
    [InlineData("0.5 click 10 10\n0.5 click 20 20\n0.5167 click 30 30", "10,710 20,700 30,690")]
    [InlineData("0.5 down 10 10\n0.5 up 20 20", "10,710")]
    [InlineData("0.5 drag 10 10 20 20 0.1\n0.6 click 30 30", "10,710 30,690")]
    public void Presses_and_releases_in_quick_succession_each_get_a_frame(string script, string presses)
    {
        using var run = new ScriptRun(script);

        run.RunFor(1f);

        var expected = presses.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0]), float.Parse(p[1])));
        Assert.Equal(expected, run.Frames.Where(f => f.Pressed).Select(f => f.Position));
        Assert.Equal(expected.Count(), run.Frames.Count(f => f.Released));
    }

    [Fact]
    public void Events_after_a_waiting_one_keep_their_order()
    {
        using var run = new ScriptRun("0.5 click 10 10\n0.5 click 20 20\n0.5 quit");

        while (!run.Player.QuitRequested) run.Frame();

        // The quit is due together with both clicks, and the loop stops as soon as it is
        // requested, so two presses show that it waited its turn behind them.
        Assert.Equal(2, run.Frames.Count(f => f.Pressed));
    }

    [Fact]
    public void A_key_goes_down_in_one_frame_at_its_time()
    {
        using var run = new ScriptRun("0.25 key F1\n0.25 key escape");
        var down = new List<float>();

        while (Time.UnscaledElapsed < 0.6f)
        {
            float t = run.Frame();
            if (Input.GetKeyDown(Key.F1)) down.Add(t);
            // Escape doubles as the back button, in the same frame.
            if (Input.GetKeyDown(Key.Escape)) Assert.True(Input.BackButtonPressed);
        }

        // Single also fails if the key is reported as going down in a second frame.
        Assert.Equal(0.25f, Assert.Single(down), 1e-3f);
    }

    [Fact]
    public void The_same_key_twice_in_a_row_goes_down_twice()
    {
        using var run = new ScriptRun("0.25 key A\n0.25 key A");
        int downs = 0;

        while (Time.UnscaledElapsed < 0.6f)
        {
            run.Frame();
            if (Input.GetKeyDown(Key.A)) downs++;
        }

        // Both events are due at once, yet the key has to come up in between; otherwise the second
        // would look like one long press.
        Assert.Equal(2, downs);
    }

    [Fact]
    public void A_wheel_turn_lasts_one_frame()
    {
        using var run = new ScriptRun("0.2 wheel -3");
        var turns = new List<(float, float)>();

        while (Time.UnscaledElapsed < 0.5f)
        {
            float t = run.Frame();
            if (Input.ScrollDelta != 0) turns.Add((t, Input.ScrollDelta));
        }

        var (time, delta) = Assert.Single(turns);
        Assert.Equal(0.2f, time, 1e-3f);
        Assert.Equal(-3f, delta);
    }

    [Fact]
    public void Quit_and_screenshots_come_due_at_their_times()
    {
        using var run = new ScriptRun("0.5 screenshot a.png\n1 quit");

        // Stops just short of 0.5 s, and the next call carries the clock past it, which pins the
        // screenshot to its time.
        run.RunFor(0.49f);
        Assert.Empty(run.Screenshots);
        run.RunFor(0.02f);
        Assert.Equal(["a.png"], run.Screenshots);
        Assert.False(run.Player.QuitRequested);

        while (!run.Player.QuitRequested) run.Frame();

        // The quit is raised in the frame at 1 s, and by the time the loop sees it the clock has
        // moved on by one frame.
        Assert.Equal(1f + Frame, Time.UnscaledElapsed, 1e-3f);
        Assert.True(run.Player.Finished);
    }

    [Theory]
    [InlineData("0.5 screenshot a.png\n1 layout a.txt\n2 quit", false)]
    [InlineData("0.5 layout a.txt\n1 key F1", true)]
    [InlineData("0.5 layout a.txt\n1 wheel -1", true)]
    public void Only_a_script_with_input_in_it_takes_the_input_over(string script, bool takesOver)
    {
        using var host = new HeadlessHost(Frame);
        // Read before Install, to have the source in place for comparison. The script is never
        // played: its contents alone decide whether the source is replaced.
        var own = Input.Source;
        new ScriptPlayer(InputScript.Parse(script), _ => { }).Install();

        Assert.Equal(takesOver, !ReferenceEquals(own, Input.Source));
    }
}
