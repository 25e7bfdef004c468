/*
 * Runs the boot jobs that make and show screens: the loader that builds screens from templates,
 * the job that shows the first one, and the requests that switch an overlay on and off. Boot
 * registers and loads a scene with a boot facade and the given jobs as its children; Loader and
 * FirstScreen return functions that build one such job under the parent they get. Stepping frames
 * then drives the jobs, and the tests read the screen facade, the jobs' states and the log.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

public sealed class ScreenBootJobTests
{
    /// <summary>A template of a test screen, registered under its name.</summary>
    static TestScreen Template(string name)
    {
        Assets.RegisterTemplate(name, () => new SceneObject(name).AddComponent<TestScreen>().SceneObject);
        return Assets.LoadTemplate(name)!.GetComponent<TestScreen>()!;
    }

    /// <summary>A boot scene: the boot facade with the given jobs below it (in that order), loaded now.</summary>
    static void Boot(ScreenFixture f, params Func<Transform, InitialisationObject>[] jobs)
    {
        SceneManager.Register("Boot", _ =>
        {
            var init = new SceneObject("InitialisationFacade").AddComponent<InitialisationFacade>();
            foreach (var job in jobs) job(init.Transform);
        });
        SceneManager.Load("Boot");
    }

    /// <summary>
    /// Returns a function because the parent exists only once the boot scene is being built.
    /// </summary>
    static Func<Transform, InitialisationObject> Loader(params ScreenLoaderInfo[] entries) => parent =>
    {
        var loader = new SceneObject("Screens", parent).AddComponent<ScreenLoader>();
        loader.screensToLoad = [.. entries];
        return loader;
    };

    static Func<Transform, InitialisationObject> FirstScreen(string name) => parent =>
    {
        var init = new SceneObject("First screen", parent).AddComponent<ScreenFlowInit>();
        init._screenName = name;
        return init;
    };

    [Fact]
    public void The_loader_makes_one_screen_a_frame_in_one_round_and_shows_the_marked_one_the_frame_after()
    {
        using var f = new ScreenFixture();
        var made = new List<(string, int)>();
        ScreenFacade._pOnRegisterScreen += s => made.Add((s._pScreenName, Time.FrameCount));
        int start = Time.FrameCount;

        // B and C are both marked, but just B becomes current: the first marked entry wins.
        Boot(f, Loader(new(Template("A")), new(Template("B")) { immediatelyShowOnLoad = true }, new(Template("C")) { immediatelyShowOnLoad = true }));
        f.Host.RunFrames(6);

        Assert.Equal(["A", "B", "C"], made.Select(m => m.Item1));
        var frames = made.Select(m => m.Item2).ToArray();
        Assert.Equal([frames[0], frames[0] + 1, frames[0] + 2], frames);
        var b = (TestScreen)f.Facade.FindScreen("B")!;
        Assert.Same(b, f.Facade._pCurrentScreen);
        Assert.False(f.Facade._pIsRegisteringScreens);
        // Shown exactly once, so C's mark neither replaced it nor caused a second show.
        Assert.Equal(["show", "shown"], b.Journal);
        Assert.True(start < frames[0]);
    }

    [Fact]
    public void The_first_screen_waits_for_the_loader_even_when_it_comes_first()
    {
        using var f = new ScreenFixture();

        // The first-screen job stands ahead of the loader that makes C, so looking C up at once
        // would fail and log an error; it must wait until the loader is done.
        Boot(f, FirstScreen("C"), Loader(new(Template("A")), new(Template("C"))));
        f.Host.RunFrames(8);

        Assert.Equal("C", f.Facade._pCurrentScreen?._pScreenName);
        Assert.DoesNotContain(f.Log.Errors, e => e.StartsWith("ScreenFacade: Failed to find screen"));
        Assert.True(InitialisationFacade._pInstance!._pHasFinished);
    }

    [Fact]
    public void A_screen_name_no_screen_has_is_logged_and_the_job_finishes()
    {
        using var f = new ScreenFixture();

        Boot(f, FirstScreen("Nope"));
        f.Host.RunFrames(3);

        Assert.Contains("ScreenFacade: Failed to find screen: Nope", f.Log.Errors);
        // A missing screen must not hold up the boot, so the job counts as finished after logging.
        Assert.True(InitialisationFacade._pInstance!._pHasFinished);
    }

    [Fact]
    public void Without_a_facade_the_first_screen_waits_saying_so_once_and_shows_when_one_appears()
    {
        using var f = new ScreenFixture();
        // Destroyed at once, so the job starts with no facade to find.
        EngineObject.DestroyImmediate(f.Facade.SceneObject);
        InitialisationObject? job = null;

        Boot(f, parent => job = FirstScreen("Late")(parent));
        f.Host.RunFrames(5);
        Assert.Equal(InitialisationState.INITIALISING, job!._pInitialisationState);
        // Five frames of waiting give one error, not five, and the job stays unfinished.
        Assert.Single(f.Log.Errors, e => e == "[ScreenFlowInit] Screen Facade not found!");

        var facade = new SceneObject("New facade").AddComponent<ScreenFacade>();
        var late = new SceneObject("Late").AddComponent<TestScreen>();
        facade.RegisterScreen(late);
        f.Host.RunFrames(2);

        Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);
        Assert.Same(late, facade._pCurrentScreen);
    }

    [Fact]
    public void Overlay_requests_show_the_overlay_while_they_resolve_to_true_and_end_it_when_they_do_not()
    {
        using var f = new ScreenFixture();
        var game = f.Screen("Game");
        var overlay = f.Screen("Overlay");
        f.Facade.ShowScreen(game, false, true, null);
        var requests = new ScreenOverlayRequests(overlay);
        var source = new object();

        requests.RequestState(true, source, 0, true);
        Assert.True(overlay._pIsShowing);
        // The location joins the current screen and the overlay with a dot; it goes back to Game
        // when the overlay ends.
        Assert.Equal("Game.Overlay", f.Facade._pCurrentLocation);

        requests.RequestState(false, source, 0, true);
        Assert.False(overlay._pIsShowing);
        Assert.Equal("Game", f.Facade._pCurrentLocation);

        f.Facade.ShowPopupOverlay(overlay, null, null);
        // Constructing the requests applies the default at once: with nothing asked for, an
        // overlay that was shown by another call is ended.
        _ = new ScreenOverlayRequests(overlay);
        Assert.False(overlay._pIsShowing);
    }
}
