/*
 * Checks what happens when code called by the engine throws, under both settings of the failure
 * policy. Each test creates its own HeadlessHost, because the constructor argument chooses between
 * letting failures out as HookException, the default, and logging them so that frames go on, as in
 * a game run. Arrange sets up one failing callback of a given kind, and the theory runs it once
 * under each setting. The host must exist before any objects are made, and disposing it ends that
 * setting's run.
 */
using Forecourt.Engine;

namespace Forecourt.Engine.Tests.Core;

public class HookFailureTests
{
    sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counts : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_frame_goes_on_in_a_game_run()
    {
        using var host = new HeadlessHost(rethrowHookFailures: false);
        using var log = new LogCapture();
        // Created before the good object, so its Update fails first in each frame and the good
        // one's count shows that the phase carried on.
        new SceneObject("bad").AddComponent<Throws>();
        var good = new SceneObject("good").AddComponent<Counts>();

        host.RunFrames(3);

        Assert.Equal(3, good.Updates);
        // Three errors in three frames: a component that throws is not switched off and is called
        // again in the next frame.
        Assert.Equal(3, log.Errors.Count(m => m.StartsWith("Update of bad (Throws) threw InvalidOperationException: boom")));
    }

    [Fact]
    public void Tests_see_the_failure_by_default()
    {
        using var host = new HeadlessHost();
        new SceneObject("bad").AddComponent<Throws>();

        var e = Assert.Throws<HookException>(host.Step);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void A_throwing_quit_listener_does_not_stop_the_others()
    {
        using var host = new HeadlessHost(rethrowHookFailures: false);
        using var log = new LogCapture();
        bool saved = false;
        // Subscribed first on purpose. Invoking the event as one multicast delegate would stop at
        // this exception and never reach the second listener.
        FrameLoop.ApplicationQuitting += () => throw new IOException("disk gone");
        FrameLoop.ApplicationQuitting += () => saved = true;

        FrameLoop.SendApplicationQuit();

        Assert.True(saved);
        Assert.Contains(log.Errors, m => m.Contains("ApplicationQuitting") && m.Contains("disk gone"));
    }

    /// <summary>
    /// Offers two ways to fail: OnGUI, which throws only once the flag is set, and Ping, which is
    /// reached by name from an animation event. With the flag off, the animation case sees the
    /// failure from Ping alone.
    /// </summary>
    sealed class FaultyReceivers : Component, IGuiDrawer
    {
        public bool ThrowInGui;
        public void OnGUI()
        {
            if (ThrowInGui) throw new InvalidOperationException("boom");
        }

        void Ping() => throw new InvalidOperationException("boom");
    }

    /// <summary>Builds a callback of one kind that throws "boom" within the next few frames.</summary>
    static void Arrange(string kind, HeadlessHost host)
    {
        switch (kind)
        {
            case "ui click listener":
                var pointer = new UiPointerState(new System.Numerics.Vector2(50, 50), true, true, false);
                // The lambda reads the variable and not a copy, so assigning a new state below
                // changes what the next frame sees.
                UiPointer.Source = () => pointer;
                var canvas = UI.UiFixture.Canvas("Canvas");
                var button = UI.UiFixture.Button(canvas.Transform, "Button", new Rect(0, 0, 100, 100), new List<string>());
                button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
                // A click needs two frames: this one sees the pointer go down inside the button,
                // and the release set next is seen in the caller's first frame, where the listener
                // throws.
                host.Step();
                pointer = new UiPointerState(pointer.Position, false, false, true);
                break;
            case "tween callback":
                Tween.LocalMove(new SceneObject("moved").Transform, System.Numerics.Vector3.One, 0.01f).OnComplete(() => throw new InvalidOperationException("boom"));
                break;
            case "animation event":
                var player = new SceneObject("animated").AddComponent<AnimationPlayer>();
                // The scale keys are equal, so the clip moves nothing and only carries the event.
                // At time 0 it is due as soon as playback starts.
                player.AddClip(new AnimationClip("ping").AddLocalScale("", CurveInterpolation.Linear, (0f, System.Numerics.Vector3.One), (1f, System.Numerics.Vector3.One)).AddEvent(0f, "Ping"));
                player.SceneObject.AddComponent<FaultyReceivers>();
                player.Play();
                break;
            case "gui drawer":
                new SceneObject("overlay").AddComponent<FaultyReceivers>().ThrowInGui = true;
                break;
        }
    }

    [Theory]
    [InlineData("ui click listener")]
    [InlineData("tween callback")]
    [InlineData("animation event")]
    [InlineData("gui drawer")]
    public void Every_kind_of_callback_reaches_the_failure_policy(string kind)
    {
        // Each setting gets a fresh host and a fresh arrangement, as the callback has already been
        // used up or has broken off its frame in the first half.
        using (var host = new HeadlessHost())
        {
            Arrange(kind, host);
            var e = Assert.Throws<HookException>(() => host.RunFrames(3));
            Assert.Equal("boom", e.InnerException!.Message);
        }
        using (var host = new HeadlessHost(rethrowHookFailures: false))
        {
            using var log = new LogCapture();
            Arrange(kind, host);
            host.RunFrames(3);
            // Logged with the stack each time it threw (a drawer throws every frame), and the frames went on.
            Assert.Equal(kind == "gui drawer" ? 3 : 1, log.Errors.Count(m => m.Contains("threw InvalidOperationException: boom") && m.Contains(" at ")));
            // The click case has one frame more because Arrange steps the host itself: 1 + 3 = 4.
            Assert.Equal(host.FrameCount, kind == "ui click listener" ? 4 : 3);
        }
    }
}
