/*
 * Drives the tween service through a headless frame loop with a fixed frame time, and checks
 * values, callbacks and handles after an exact number of frames. A test starts tweens through
 * Tween, advances time with Step or RunFrames on the host, and then reads the target. Tweens move
 * only while frames run, so creating one changes nothing by itself. Tween, Time and FrameLoop are
 * reached through static members, so the host is made for each test and disposed after it.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    // An exact binary frame time keeps the frame counts in these tests free of rounding.
    const float Dt = 0.125f;
    /// <summary>
    /// One second is 8 frames of 0.125 s, so a linear one-second tween from 0 to 8 gains exactly 1
    /// per frame. The frame counts and expected values below rest on this.
    /// </summary>
    readonly HeadlessHost _host = new(Dt);

    public void Dispose() => _host.Dispose();

    static Transform NewTransform(string name = "t") => new SceneObject(name).Transform;

    /// <summary>
    /// Each name selects a case in Start. A name without a case there falls to the default branch
    /// and runs as the Float tween.
    /// </summary>
    public static TheoryData<string> Kinds() => new("Move", "LocalMove", "LocalScale", "LocalJump", "Color", "Fade", "Float");

    /// <summary>Starts a one-second linear tween of the given kind from 0 towards 8 and returns a reader of its value.</summary>
    static (TweenHandle Tween, Func<float> Read) Start(string kind)
    {
        var so = new SceneObject(kind);
        var t = so.Transform;
        // Every kind starts at 0 and heads for 8 in the component that is read, so one set of
        // expected numbers serves them all.
        switch (kind)
        {
            case "Move":
                t.SetParent(new SceneObject("parent").Transform);
                t.Parent!.Position = new Vector3(0, 0, 100);
                // Set after the parent is in place, because moving the parent later would carry
                // the child away from world zero.
                t.Position = Vector3.Zero;
                return (Tween.Move(t, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear), () => t.Position.X);
            case "LocalMove":
                return (Tween.LocalMove(t, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear), () => t.LocalPosition.X);
            case "LocalScale":
                // The shared test expects to read 0 at the start, so the scale is cleared before
                // the tween's first step reads it.
                t.LocalScale = Vector3.Zero;
                return (Tween.LocalScale(t, 8f, 1f).SetEase(Ease.Linear), () => t.LocalScale.Y);
            case "LocalJump":
                // X is read because it follows the plain path; the two hops are added to Y.
                return (Tween.LocalJump(t, new Vector3(8, 0, 0), 1f, 2, 1f).SetEase(Ease.Linear), () => t.LocalPosition.X);
            case "Color":
                var image = so.AddComponent<FakeImage>();
                image.Color = Color.Clear;
                // A channel of 8 keeps the numbers equal to those of the other kinds, so this case
                // also relies on the channel not being clamped to 1.
                return (Tween.Color(image, new Color(8, 0, 0, 0), 1f).SetEase(Ease.Linear), () => image.Color.R);
            case "Fade":
                var group = so.AddComponent<FakeGroup>();
                return (Tween.Fade(group, 8f, 1f).SetEase(Ease.Linear), () => group.Alpha);
            default:
                // The getter, the setter and the returned reader capture this one variable, so it
                // outlives the method and all three see the same value.
                float value = 0f;
                return (Tween.Float(() => value, v => value = v, 8f, 1f).SetEase(Ease.Linear), () => value);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_moves_its_value_from_its_start_to_the_end_over_the_duration(string kind)
    {
        var (tween, read) = Start(kind);
        _host.Step(); // the first step already counts
        Assert.Equal(1f, read(), 4);
        _host.RunFrames(3);
        Assert.Equal(4f, read(), 4);
        Assert.True(tween.IsPlaying);
        _host.RunFrames(4);
        // Compared without a tolerance: the last frame has to land on the end value itself, not on
        // something close to it.
        Assert.Equal(8f, read());
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void The_default_ease_is_used_when_none_is_set()
    {
        var t = NewTransform();
        Tween.LocalMove(t, new Vector3(1, 0, 0), 1f);
        // Four frames are 0.5 s, half of the duration. As the move goes from 0 to 1, X equals the
        // eased fraction itself.
        _host.RunFrames(4);
        Assert.Equal(Easing.Evaluate(Tween.DefaultEase, 0.5f), t.LocalPosition.X, 5);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_in_the_next_and_reads_its_start_value_then()
    {
        var t = NewTransform();
        var maker = t.SceneObject.AddComponent<MakesTweenOnFirstUpdate>();
        _host.Step(); // Update makes the tween; it does not move in this frame
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        t.LocalPosition = new Vector3(4, 0, 0); // moved before the tween's first step
        _host.Step();
        // One frame covers an eighth of the way from 4 to 8, giving 4.5. A start value read when
        // the tween was made would be 0 and give 1.
        Assert.Equal(4f + (8f - 4f) * 0.125f, t.LocalPosition.X, 4);
        Assert.True(maker.Made.IsPlaying);
    }

    sealed class MakesTweenOnFirstUpdate : Component
    {
        public TweenHandle Made;

        protected internal override void Update()
        {
            // A default handle means that no tween was made yet, so later frames don't start
            // another one.
            if (Made == default) Made = Tween.LocalMove(Transform, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Each way of stopping through the handle has a partner that goes through the target, and both
    /// must give the same end value and callback count.
    /// </summary>
    public enum Stop { KillHandle, KillCompleteHandle, CompleteHandle, CompleteQuietHandle, KillTarget, KillCompleteTarget, CompleteTarget, CompleteQuietTarget }

    [Theory]
    [InlineData(Stop.KillHandle, false, 0)]
    [InlineData(Stop.KillCompleteHandle, true, 1)]
    [InlineData(Stop.CompleteHandle, true, 1)]
    [InlineData(Stop.CompleteQuietHandle, true, 0)]
    [InlineData(Stop.KillTarget, false, 0)]
    [InlineData(Stop.KillCompleteTarget, true, 1)]
    [InlineData(Stop.CompleteTarget, true, 1)]
    [InlineData(Stop.CompleteQuietTarget, true, 0)]
    public void Kill_leaves_the_value_and_complete_jumps_to_the_end_with_or_without_the_callback(Stop how, bool atEnd, int callbacks)
    {
        var t = NewTransform();
        int calls = 0;
        var tween = Tween.LocalMove(t, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        // Four of the eight frames leave X at 4, so stopping in place (4) and jumping to the end
        // (8) can be told apart.
        _host.RunFrames(4);
        switch (how)
        {
            case Stop.KillHandle: tween.Kill(); break;
            case Stop.KillCompleteHandle: tween.Kill(complete: true); break;
            case Stop.CompleteHandle: tween.Complete(); break;
            case Stop.CompleteQuietHandle: tween.Complete(withCallbacks: false); break;
            // The calls by target return how many tweens they ended, which is one here.
            case Stop.KillTarget: Assert.Equal(1, Tween.Kill(t)); break;
            case Stop.KillCompleteTarget: Assert.Equal(1, Tween.Kill(t, complete: true)); break;
            case Stop.CompleteTarget: Assert.Equal(1, Tween.Complete(t)); break;
            case Stop.CompleteQuietTarget: Assert.Equal(1, Tween.Complete(t, withCallbacks: false)); break;
        }
        Assert.False(tween.IsPlaying);
        Assert.False(Tween.IsTweening(t));
        Assert.Equal(atEnd ? 8f : 4f, t.LocalPosition.X, 4);

        // Nothing more happens afterwards: no further movement, the callback never runs a second time.
        tween.Complete();
        Tween.Complete(t);
        // Twenty frames are far more than the four the tween had left, so one that was still
        // running would show itself.
        _host.RunFrames(20);
        Assert.Equal(atEnd ? 8f : 4f, t.LocalPosition.X, 4);
        Assert.Equal(callbacks, calls);
    }

    [Fact]
    public void A_completion_callback_runs_once_when_the_end_is_reached()
    {
        int calls = 0;
        var tween = Tween.LocalMove(NewTransform(), Vector3.One, 0.25f).OnComplete(() => calls++);
        _host.RunFrames(2);
        Assert.Equal(1, calls);
        // The tween ended by itself two frames after it began, so completing or killing it through
        // the old handle must not run the callback again.
        tween.Complete();
        tween.Kill(complete: true);
        _host.RunFrames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_dead_handle_never_touches_a_later_tween_that_reuses_its_slot()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var old = Tween.LocalMove(a, Vector3.One, 1f);
        old.Kill();
        _host.Step(); // the ended tween goes back to the pool
        int calls = 0;
        // Made only after the step above, so that it can take over the pooled object the old
        // handle once pointed to.
        var fresh = Tween.LocalMove(b, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls++);

        old.Kill();
        old.Complete();
        // Calls on a dead handle can still be chained and don't throw. Had they reached the new
        // tween, InBounce would move X away from 4 at half time and the callback would add 100 to
        // the count.
        old.SetEase(Ease.InBounce).SetUnscaledTime().OnComplete(() => calls += 100);
        Assert.False(old.IsPlaying);
        Assert.NotEqual(old, fresh);

        _host.RunFrames(4);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(4f, b.LocalPosition.X, 4);
        _host.RunFrames(4);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_sequence_places_appended_joined_and_interval_items_on_one_timeline()
    {
        var t = NewTransform();
        var other = NewTransform("other");
        var order = new List<string>();
        // Notes the frame along with the name, so that the order and the timing of the callbacks
        // are checked together.
        void Mark(string name) => order.Add($"{name}@{_host.FrameCount}");

        // The first move runs from 0 to 0.25 s and the joined scale starts with it, ending at
        // 0.125 s. The interval lasts until 0.75 s and the last move until 1 s. In frames of 0.125
        // s the ends fall in frame 1 for b, 2 for a and 8 for c.
        var sequence = Tween.Sequence()
            .Append(Tween.LocalMove(t, new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear).OnComplete(() => Mark("a")))
            .Join(Tween.LocalScale(other, 2f, 0.125f).OnComplete(() => Mark("b")))
            .AppendInterval(0.5f)
            .Append(Tween.LocalMove(t, new Vector3(3, 0, 0), 0.25f).SetEase(Ease.Linear).OnComplete(() => Mark("c")))
            .OnComplete(() => Mark("sequence"));

        _host.RunFrames(6);
        Assert.Equal(1f, t.LocalPosition.X); // waiting in the interval
        _host.Step();
        // Frame 7 is half-way from 1 to 3. A start value read while the sequence was being built
        // would be 0 and give 1.5.
        Assert.Equal(2f, t.LocalPosition.X, 4); // the last move started from where the first one ended
        _host.RunFrames(5);

        // The last move and the sequence end in the same frame, and the member's callback comes
        // before the sequence's own.
        Assert.Equal(["b@1", "a@2", "c@8", "sequence@8"], order);
        Assert.False(sequence.IsPlaying);
        Assert.Equal(new Vector3(3, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void Completing_a_sequence_runs_the_callbacks_of_its_remaining_tweens_then_its_own()
    {
        var t = NewTransform();
        var order = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Tween.LocalMove(t, new Vector3(1, 0, 0), 0.125f).OnComplete(() => order.Add("a")))
            .Append(Tween.LocalMove(t, new Vector3(5, 0, 0), 1f).OnComplete(() => order.Add("b")))
            .OnComplete(() => order.Add("sequence"));
        // The first move ends in frame 1 and the second is under way in frame 2, so only b and the
        // sequence still have callbacks to run.
        _host.RunFrames(2);

        // The sequence counts as one, however many of its tweens animate the target.
        Assert.Equal(1, Tween.Complete(t)); // found through the tween inside it
        Assert.Equal(["a", "b", "sequence"], order);
        Assert.Equal(5f, t.LocalPosition.X);
        Assert.False(sequence.IsPlaying);
    }

    [Fact]
    public void A_colour_flash_sequence_goes_up_and_back_to_transparent()
    {
        var image = new SceneObject("image").AddComponent<FakeImage>();
        var flash = Color.FromBytes(87, 255, 0, 50);
        // Completing a target that has no tweens is allowed. It comes before the colour is set,
        // because completing a running tween would write its end colour over the new start.
        Tween.Complete(image);
        image.Color = Color.Clear;
        // Each half takes two frames, so the four steps below show half, full, half and clear. The
        // second tween begins from the flash colour because it reads its start when its turn
        // comes.
        Tween.Sequence()
            .Append(Tween.Color(image, flash, 0.25f).SetEase(Ease.Linear))
            .Append(Tween.Color(image, Color.Clear, 0.25f).SetEase(Ease.Linear));

        _host.Step();
        Assert.Equal(flash.G / 2f, image.Color.G, 4);
        _host.Step();
        Assert.Equal(flash, image.Color);
        _host.Step();
        Assert.Equal(flash.G / 2f, image.Color.G, 4);
        _host.Step();
        Assert.Equal(Color.Clear, image.Color);
    }

    [Fact]
    public void With_time_scale_0_only_unscaled_tweens_and_sequences_move()
    {
        var scaled = NewTransform("scaled");
        var unscaled = NewTransform("unscaled");
        var sequenced = NewTransform("sequenced");
        Tween.LocalMove(scaled, Vector3.One, 0.5f);
        Tween.LocalMove(unscaled, Vector3.One, 0.5f).SetUnscaledTime();
        // The unscaled clock is set on the sequence and not on the tween inside, which shows that
        // the sequence's clock drives its members.
        Tween.Sequence().Append(Tween.LocalMove(sequenced, Vector3.One, 0.5f)).SetUnscaledTime();
        // Set before the first frame, so the scaled tween receives no time at all, while four
        // frames are exactly the 0.5 s the unscaled ones need.
        Time.TimeScale = 0f;

        _host.RunFrames(4);

        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
        Assert.Equal(Vector3.One, unscaled.LocalPosition);
        Assert.Equal(Vector3.One, sequenced.LocalPosition);
        // The scaled tween is held, not ended, and so can finish once time runs again.
        Assert.True(Tween.IsTweening(scaled));

        Time.TimeScale = 1f;
        _host.RunFrames(4);
        Assert.Equal(Vector3.One, scaled.LocalPosition);
    }

    [Fact]
    public void Per_target_kill_stops_every_tween_and_sequence_of_that_target_only()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var image = a.SceneObject.AddComponent<FakeImage>();
        var ownMove = Tween.LocalMove(a, Vector3.One, 1f);
        // The sequence reaches a only in its second item, which has not begun when a is killed; it
        // must be found all the same.
        var sequence = Tween.Sequence().Append(Tween.LocalScale(b, 2f, 1f)).Append(Tween.LocalScale(a, 2f, 1f));
        var colour = Tween.Color(image, Color.Red, 1f);
        var otherMove = Tween.LocalMove(b, Vector3.One, 1f);
        _host.Step();

        // The two are the move of a and the sequence, which is stopped as a whole, including its
        // part that scales b.
        Assert.Equal(2, Tween.Kill(a));

        Assert.False(ownMove.IsPlaying);
        Assert.False(sequence.IsPlaying);
        Assert.True(colour.IsPlaying); // the image is a target of its own
        Assert.True(otherMove.IsPlaying);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
        Assert.Equal(0, Tween.Kill(a));
    }

    [Fact]
    public void A_jump_rises_by_its_height_and_lands_on_the_end()
    {
        var t = NewTransform();
        int landed = 0;
        Tween.LocalJump(t, new Vector3(0, 1, 0), 4f, 1, 0.25f).SetEase(Ease.Linear).OnComplete(() => landed++);
        _host.Step();
        Assert.Equal(0.5f + 4f, t.LocalPosition.Y, 4); // half-way up the path, at the top of the hop
        _host.Step();
        // At the end the hop adds nothing, so the position equals the end value without a
        // tolerance.
        Assert.Equal(new Vector3(0, 1, 0), t.LocalPosition);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_quietly()
    {
        var t = NewTransform();
        var image = new SceneObject("image").AddComponent<FakeImage>();
        var target = new SceneObject("float target");
        int calls = 0;
        float value = 0f;
        var move = Tween.LocalMove(t, Vector3.One, 1f).OnComplete(() => calls++);
        var colour = Tween.Color(image, Color.Red, 1f).OnComplete(() => calls++);
        // A Float tween knows only a getter and a setter. The last argument ties it to an object,
        // so that destroying the object ends the tween.
        var number = Tween.Float(() => value, v => value = v, 1f, 1f, target).OnComplete(() => calls++);
        _host.Step();
        // Taken after one frame, since the tween has already moved the value by then; what matters
        // is that it stays there.
        float before = value;

        EngineObject.Destroy(t.SceneObject);
        // Only the component is destroyed here and its scene object stays, because the tween's
        // target is the image itself.
        EngineObject.Destroy(image);
        EngineObject.Destroy(target);
        _host.RunFrames(10);

        Assert.False(move.IsPlaying);
        Assert.False(colour.IsPlaying);
        Assert.False(number.IsPlaying);
        Assert.Equal(before, value);
        Assert.Equal(0, calls);
        Assert.Equal(0, Tween.PlayingCount);
    }

    [Fact]
    public void A_callback_may_start_the_next_tween_of_its_target()
    {
        var t = NewTransform();
        Tween.LocalJump(t, new Vector3(0, 1, 0), 4f, 1, 0.25f)
            .OnComplete(() => Tween.LocalMove(t, new Vector3(5, 0, 0), 0.25f).SetEase(Ease.Linear));
        // Two frames finish the jump, and its callback starts the move while the service is still
        // working through that frame.
        _host.RunFrames(2);
        Assert.True(Tween.IsTweening(t));
        Assert.Equal(new Vector3(0, 1, 0), t.LocalPosition); // the new tween waits for the next frame
        _host.RunFrames(2);
        Assert.Equal(new Vector3(5, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var log = new LogCapture();
        HookFailures.Rethrow = false; // as in the game
        var a = NewTransform("a");
        var b = NewTransform("b");
        // This one ends and throws in the first frame, while the other still needs a second frame
        // to finish, so the loop has to survive the failure.
        Tween.LocalMove(a, Vector3.One, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tween.LocalMove(b, Vector3.One, 0.25f);
        _host.RunFrames(2);
        Assert.Equal(Vector3.One, b.LocalPosition);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void A_sequence_refuses_changes_once_playing_and_tweens_that_cannot_join()
    {
        var t = NewTransform();
        var started = Tween.LocalMove(t, Vector3.One, 1f);
        var sequence = Tween.Sequence();
        var member = Tween.LocalScale(t, 2f, 1f);
        sequence.Append(member);
        var dead = Tween.LocalMove(t, Vector3.One, 1f);
        dead.Kill();
        // This step sets the sequence playing, and from then on it takes no more items.
        _host.Step();

        Assert.Throws<InvalidOperationException>(() => sequence.Append(Tween.LocalMove(t, Vector3.One, 1f)));
        var fresh = Tween.Sequence();
        // The four refusals differ in their reason: the tween already plays by itself, belongs to
        // another sequence, has ended, or is a sequence.
        Assert.Throws<ArgumentException>(() => fresh.Append(started));
        Assert.Throws<ArgumentException>(() => fresh.Append(member));
        Assert.Throws<ArgumentException>(() => fresh.Append(dead));
        Assert.Throws<ArgumentException>(() => fresh.Append(Tween.Sequence()));
        // A negative duration is refused when the tween is made, not at its first step.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.LocalMove(t, Vector3.One, -1f));
    }

    [Fact]
    public void Resetting_the_frame_loop_drops_every_tween()
    {
        var t = NewTransform();
        var tween = Tween.LocalMove(t, Vector3.One, 1f);
        FrameLoop.Reset();
        // Checked without running a frame, as the reset has to end the handle at once.
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, Tween.PlayingCount);
        var t2 = NewTransform();
        Tween.LocalMove(t2, Vector3.One, 0.25f);
        _host.RunFrames(2); // the service is hooked in again
        Assert.Equal(Vector3.One, t2.LocalPosition);
    }
}
