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
        new SceneObject("bad").AddComponent<Throws>();
        var good = new SceneObject("good").AddComponent<Counts>();

        host.RunFrames(3);

        Assert.Equal(3, good.Updates);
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
        FrameLoop.ApplicationQuitting += () => throw new IOException("disk gone");
        FrameLoop.ApplicationQuitting += () => saved = true;

        FrameLoop.SendApplicationQuit();

        Assert.True(saved);
        Assert.Contains(log.Errors, m => m.Contains("ApplicationQuitting") && m.Contains("disk gone"));
    }
}
