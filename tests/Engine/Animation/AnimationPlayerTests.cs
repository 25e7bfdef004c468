/*
 * Runs AnimationPlayer inside a headless host that advances a fixed eighth of a second per frame,
 * so expected poses can be worked out from frame counts. A test usually builds a clip, hands it to
 * NewPlayer, calls Play, steps the host and reads the pose back from the object. Counter and
 * Restarter sit on the player's object and receive clip events by method name. The host is made
 * anew with each test instance and disposed after it, and it has to exist before the scene objects
 * are created.
 */
using System.Numerics;
using Forecourt.Engine;
using Forecourt.Engine.Tests.Tweens;

namespace Forecourt.Engine.Tests.Animation;

public sealed class AnimationPlayerTests : IDisposable
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so eight frames add up to exactly 1 s and
    /// clip ends and events are hit without rounding drift.
    /// </summary>
    const float Dt = 0.125f;
    readonly HeadlessHost _host = new(Dt);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The x position equals the clip time in seconds, from 0 to 1. The empty path addresses the
    /// player's own object, which is the one X reads.
    /// </summary>
    static AnimationClip Slide(bool loop) =>
        new AnimationClip("slide", loop).AddLocalPosition("", CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(1, 0, 0)));

    static AnimationPlayer NewPlayer(AnimationClip clip, string name = "player")
    {
        var player = new SceneObject(name).AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        return player;
    }

    float X(AnimationPlayer p) => p.Transform.LocalPosition.X;

    [Fact]
    public void A_looping_clip_starts_over_at_its_end()
    {
        var player = NewPlayer(Slide(loop: true));
        player.Play();
        _host.RunFrames(4);
        Assert.Equal(0.5f, X(player), 4);
        // Eight frames bring the time to 1 s, which wraps to 0, so the first pose shows rather
        // than the last. Two more frames give 0.25.
        _host.RunFrames(4);
        Assert.Equal(0f, X(player), 4);
        _host.RunFrames(2);
        Assert.Equal(0.25f, X(player), 4);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose_and_stops_and_plays_again_from_the_start()
    {
        var player = NewPlayer(Slide(loop: false));
        player.Play();
        _host.RunFrames(8);
        Assert.Equal(1f, X(player));
        Assert.False(player.IsPlaying);
        _host.RunFrames(4);
        Assert.Equal(1f, X(player));

        // The player has finished, so Play begins again at 0 and the next step already moves it by
        // one frame to 0.125.
        player.Play();
        _host.Step();
        Assert.Equal(0.125f, X(player), 4);
        Assert.True(player.IsPlayingClip("slide"));
    }

    [Fact]
    public void Stop_keeps_the_pose_rewind_restores_the_first_pose_and_play_starts_over()
    {
        var player = NewPlayer(Slide(loop: true));
        player.Play();
        _host.RunFrames(3);
        player.Stop();
        _host.RunFrames(3);
        Assert.Equal(0.375f, X(player), 4);
        Assert.False(player.IsPlaying);

        // Rewind writes the first pose at once: x is back at 0 before another frame has run.
        player.Rewind();
        Assert.Equal(0f, X(player));
        player.Play();
        _host.Step();
        Assert.Equal(0.125f, X(player), 4);

        player.Play(); // already playing: goes on undisturbed
        _host.Step();
        Assert.Equal(0.25f, X(player), 4);
    }

    /// <summary>
    /// Counts calls by method name. Two of the receivers are private, so event delivery must reach
    /// non-public methods too.
    /// </summary>
    sealed class Counter : Component
    {
        public readonly Dictionary<string, int> Calls = new();
        void Count(string name) => Calls[name] = Calls.GetValueOrDefault(name) + 1;
        void AtStart() => Count(nameof(AtStart));
        void Middle() => Count(nameof(Middle));
        public void AtEnd() => Count(nameof(AtEnd));
    }

    /// <summary>
    /// At 0.125 s a frame, 2.5 s is 20 frames. The looping clip passes its start at 0, 1 and 2 s,
    /// its middle at 0.5, 1.5 and 2.5 s and its end at 1 and 2 s, hence 3, 3 and 2. The third
    /// middle falls exactly on the last frame, so an event at the very end of a step counts as
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 3, 2)]
    [InlineData(false, 1, 1, 1)]
    public void Events_fire_once_per_pass_including_those_at_the_ends(bool loop, int starts, int middles, int ends)
    {
        // The events are added out of time order, so the counts must not depend on the order of
        // the AddEvent calls.
        var clip = Slide(loop).AddEvent(0.5f, "Middle").AddEvent(0f, "AtStart").AddEvent(1f, "AtEnd");
        var player = NewPlayer(clip);
        var counter = player.SceneObject.AddComponent<Counter>();
        player.Play();
        _host.RunSeconds(2.5f);

        Assert.Equal(starts, counter.Calls.GetValueOrDefault("AtStart"));
        Assert.Equal(middles, counter.Calls.GetValueOrDefault("Middle"));
        Assert.Equal(ends, counter.Calls.GetValueOrDefault("AtEnd"));
    }

    [Fact]
    public void Restarting_from_an_event_does_not_fire_the_rest_of_the_old_pass()
    {
        // Both events lie at 0.25 s, which the second frame reaches, and Restart was added first.
        // The scale track never changes the object; it gives the clip a length of 1 s.
        var clip = new AnimationClip("pulse").AddLocalScale("", CurveInterpolation.Linear, (0f, Vector3.One), (1f, Vector3.One))
            .AddEvent(0.25f, "Restart").AddEvent(0.25f, "AtEnd");
        var player = NewPlayer(clip);
        var restarter = player.SceneObject.AddComponent<Restarter>();
        var counter = player.SceneObject.AddComponent<Counter>();
        player.Play();
        _host.RunFrames(2);
        Assert.Equal(1, restarter.Restarts);
        // Restart began a new pass while the old one still had AtEnd to deliver at the same time,
        // and that delivery must be dropped.
        Assert.Equal(0, counter.Calls.GetValueOrDefault("AtEnd"));
        Assert.True(player.IsPlaying);
    }

    sealed class Restarter : Component
    {
        public int Restarts;

        void Restart()
        {
            Restarts++;
            var p = GetComponent<AnimationPlayer>()!;
            // Play leaves a running player undisturbed, so without Stop before it the old pass
            // would simply go on.
            p.Stop();
            p.Rewind();
            p.Play();
        }
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported()
    {
        using var log = new LogCapture();
        // The event time of 0.1 s lies between two frames; it falls due in the first frame, which
        // moves the clip from 0 to 0.125.
        var player = NewPlayer(Slide(false).AddEvent(0.1f, "Nobody"));
        player.Play();
        _host.RunFrames(2);
        Assert.Contains(log.Warnings, m => m.Contains("'Nobody'") && m.Contains("no receiver"));
    }

    // Keys 0, 1 and 4 at 0, 1 and 2 s. The smooth curve rests at the first and last key and crosses the middle
    // one with the slope of its neighbours (4 - 0) / 2 = 2, so it dips below the straight line before it.
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.25f, 0.25f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 2.5f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 0.0625f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 0.25f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 1f)]
    [InlineData(CurveInterpolation.Smooth, 1.5f, 2.75f)]
    [InlineData(CurveInterpolation.Smooth, 2f, 4f)]
    public void Curves_pass_through_their_keys_straight_or_smoothly(CurveInterpolation interpolation, float time, float expected)
    {
        var clip = new AnimationClip("c").AddAlpha("", interpolation, (0f, 0f), (1f, 1f), (2f, 4f));
        var player = NewPlayer(clip);
        var group = player.SceneObject.AddComponent<FakeGroup>();
        player.Play();
        // Worked for the smooth curve at 0.25, between values 0 and 1 with slopes 0 and 2: the
        // values give 3t² - 2t³ = 0.15625, the end slope adds 2(t³ - t²) = -0.09375, and the sum
        // is 0.0625. At 1.5 the linear curve is halfway from 1 to 4, which is 2.5.
        _host.RunSeconds(time);
        Assert.Equal(expected, group.Alpha, 4);
    }

    [Fact]
    public void Rotation_scale_colour_and_alpha_curves_drive_the_object_at_their_path()
    {
        var player = new SceneObject("root").AddComponent<AnimationPlayer>();
        var child = new SceneObject("Brush", player.Transform);
        var image = child.AddComponent<FakeImage>();
        var group = player.SceneObject.AddComponent<FakeGroup>();
        using var log = new LogCapture();
        // Rotation keys are angles in degrees. 0 and 360 are the same orientation, so the turn
        // exists only if the angles are blended as numbers before a rotation is made of them.
        var clip = new AnimationClip("all", loop: true)
            .AddLocalRotation("Brush", CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 360, 0)))
            .AddLocalScale("Brush", CurveInterpolation.Linear, (0f, Vector3.One), (1f, new Vector3(3)))
            .AddColor("Brush", CurveInterpolation.Linear, (0f, Color.Clear), (1f, Color.White))
            .AddAlpha("", CurveInterpolation.Linear, (0f, 1f), (1f, 0f))
            .AddLocalPosition("Missing", CurveInterpolation.Linear, (0f, Vector3.One));
        player.AddClip(clip);
        player.Play();
        // Two frames are a quarter of the clip: 90 degrees of turn, scale 1 + 2 × 0.25 = 1.5,
        // colour 0.25 and alpha 1 - 0.25 = 0.75.
        _host.RunFrames(2);

        var forward = Vector3.Transform(Vector3.UnitZ, child.Transform.LocalRotation);
        Assert.Equal(1f, forward.X, 4); // a quarter turn about y swings forward onto +x
        Assert.Equal(new Vector3(1.5f), child.Transform.LocalScale);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), image.Color);
        Assert.Equal(0.75f, group.Alpha);
        // The unresolved path gives one warning, not one per frame, and does not keep the other
        // tracks from playing.
        Assert.Single(log.Warnings, m => m.Contains("'Missing'"));
    }

    [Fact]
    public void An_unscaled_player_plays_while_time_is_stopped()
    {
        var scaled = NewPlayer(Slide(true), "scaled");
        var unscaled = NewPlayer(Slide(true), "unscaled");
        unscaled.UseUnscaledTime = true;
        scaled.Play();
        unscaled.Play();
        Time.TimeScale = 0f;
        _host.RunFrames(4);
        Assert.Equal(0f, X(scaled));
        Assert.Equal(0.5f, X(unscaled), 4);
    }

    [Fact]
    public void Copies_of_a_player_play_on_their_own()
    {
        var template = NewPlayer(Slide(true), "template");
        template.Play();
        _host.RunFrames(2);
        // The template is a quarter of a second into its clip here. The copy shares the clip
        // object but not the playing state, so it has to be started by itself.
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.IsPlaying);
        Assert.Same(template.Clip, copy.Clip);

        copy.Play();
        Assert.Equal(0f, X(copy)); // from its own beginning, not from where the template was
        // The template has now run four frames and the copy two, hence 0.5 and 0.25.
        _host.RunFrames(2);
        Assert.Equal(0.5f, X(template), 4);
        Assert.Equal(0.25f, X(copy), 4);
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_and_does_nothing()
    {
        using var log = new LogCapture();
        var player = NewPlayer(Slide(true));
        Assert.False(player.Play("nope"));
        Assert.False(player.IsPlaying);
        Assert.Contains(log.Warnings, m => m.Contains("'nope'"));
        // A player refuses a second clip with a name it already holds, and a track refuses keys
        // whose times go backwards, here 1 and then 0.5.
        Assert.Throws<ArgumentException>(() => player.AddClip(new AnimationClip("slide")));
        Assert.Throws<ArgumentException>(() => new AnimationClip("bad").AddAlpha("", CurveInterpolation.Linear, (1f, 0f), (0.5f, 1f)));
    }
}
