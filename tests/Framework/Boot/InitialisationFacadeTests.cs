/*
 * Tests the start-up sequence: jobs queue themselves with a facade as a scene loads, and its job
 * manager then goes over them once a frame, starting those whose dependencies have finished. The
 * helper builds the facade with its jobs as children and returns before the first frame, so a test
 * can still attach a journal or subscribers and miss no start. The tests then step frames and
 * compare what happened in which frame. A job with runFrames n of 1 or more is first updated in
 * the frame it starts, so it finishes n - 1 frames later.
 */
using Forecourt.Engine;
using Forecourt.Tests;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

public sealed class InitialisationFacadeTests : IDisposable
{
    readonly BootHost _boot = new();

    public void Dispose() => _boot.Dispose();

    /// <summary>Loads a scene with a facade whose children are made by <paramref name="jobs"/>.</summary>
    InitialisationFacade LoadFacade(Action<Transform> jobs, bool orderByNumberPrefix = false)
    {
        InitialisationFacade facade = null!;
        _boot.Load(_ =>
        {
            var obj = new SceneObject("Boot");
            facade = obj.AddComponent<InitialisationFacade>();
            // Set before the builder ends, because the objects wake and queue their jobs right
            // after it.
            facade._orderByNumberPrefix = orderByNumberPrefix;
            jobs(obj.Transform);
        });
        return facade;
    }

    [Fact]
    public void Jobs_start_in_dependency_order_and_a_quick_job_finishes_in_the_frame_it_starts()
    {
        TestJob audio = null!, screens = null!, game = null!;
        var facade = LoadFacade(root =>
        {
            game = TestJob.Add("Game", root);
            audio = TestJob.Add("Audio", root, runFrames: 2);
            screens = TestJob.Add("Screens", root);
            game._initDepends.Add(screens);
            screens._initDepends.Add(audio);
        });
        var journal = JobJournal.Of(facade);

        // Audio is updated in frames 1 and 2 and so finishes in frame 2; Screens and Game then
        // take one frame each.
        _boot.Host.RunFrames(5);

        // Game registered its dependency Screens before Audio was queued, so the manager's order is
        // Game, Screens, Audio: each job sees its dependency finished one pass later.
        Assert.Equal([
            "1: started Audio",
            "2: finished Audio",
            "3: started Screens", "3: finished Screens",
            "4: started Game", "4: finished Game",
            "4: all finished",
        ], journal.Lines);
        Assert.Equal(1, game.StartCalls);
    }

    [Fact]
    public void Numbered_jobs_form_one_chain_and_unnumbered_ones_start_at_once()
    {
        TestJob b = null!, a = null!, audio = null!;
        var facade = LoadFacade(root =>
        {
            b = TestJob.Add("2 B", root);
            a = TestJob.Add("1 A", root, runFrames: 3);
            audio = TestJob.Add("Audio", root, runFrames: 3);
        }, orderByNumberPrefix: true);
        var journal = JobJournal.Of(facade);

        _boot.Host.RunFrames(6);

        // The facade's list is sorted with unnumbered names first, while the journal below shows
        // that the manager starts 1 A before Audio.
        Assert.Equal(["Audio", "1 A", "2 B"], facade._pObjects.Select(o => o.Name));
        // The number prefix is turned into an ordinary dependency on the job before it in the
        // chain.
        Assert.Equal([a], b._initDepends);
        Assert.Empty(a._initDepends);
        Assert.Empty(audio._initDepends);
        Assert.Equal([
            "1: started 1 A", "1: started Audio",
            "3: finished 1 A", "3: finished Audio",
            "4: started 2 B", "4: finished 2 B",
            "4: all finished",
        ], journal.Lines);
    }

    [Fact]
    public void Dotted_numbers_chain_like_version_numbers()
    {
        var facade = LoadFacade(root =>
        {
            // Compared as text, 10 Late would come before 2 Game; compared as numbers it comes
            // last.
            foreach (var name in new[] { "2 Game", "10 Late", "1.1 Screens", "Tools", "1 Audio", "9 Shop" })
                TestJob.Add(name, root, runFrames: 1);
        }, orderByNumberPrefix: true);
        var journal = JobJournal.Of(facade);

        _boot.Host.RunFrames(8);

        Assert.Equal(["Tools", "1 Audio", "1.1 Screens", "2 Game", "9 Shop", "10 Late"], facade._pObjects.Select(o => o.Name));
        // The 9 is the length of "finished " with its space; the closing "all finished" lacks that
        // space and is filtered out.
        Assert.Equal(["Tools", "1 Audio", "1.1 Screens", "2 Game", "9 Shop", "10 Late"],
            journal.Lines.Where(l => l.Contains("finished ")).Select(l => l[(l.IndexOf("finished ") + 9)..]));
    }

    [Fact]
    public void Jobs_with_equal_numbers_run_one_after_another_in_the_order_they_were_queued()
    {
        // Enough jobs that an unstable sort would reorder equal ones on a later insertion and make two wait for each other.
        var names = Enumerable.Range(0, 40).Select(i => $"1 Job{i:00}").ToArray();
        var facade = LoadFacade(root =>
        {
            foreach (var name in names) TestJob.Add(name, root);
        }, orderByNumberPrefix: true);
        var journal = JobJournal.Of(facade);

        // Forty chained jobs fit into 10 frames because a job that finishes in its start lets the
        // next one in the queue start in the same pass.
        Assert.True(_boot.Host.RunUntil(() => journal.Lines.Any(l => l.EndsWith("all finished")), maxFrames: 10));
        Assert.Equal(names, journal.Lines.Where(l => l.Contains("started ")).Select(l => l[(l.IndexOf("started ") + 8)..]));
    }

    /// <summary>
    /// Missing parts count as zero (1.0 equals 1), parts compare as numbers (1.2 before 1.10), and
    /// a name without a number, even an empty one, comes before a numbered one, 0 included. The
    /// huge prefix has more digits than a 64-bit integer holds and must still compare as larger.
    /// </summary>
    public static TheoryData<string, string, int> NameOrder => new()
    {
        { "1 Audio", "1.1 Screens", -1 },
        { "1.1 Screens", "2 Game", -1 },
        { "10 X", "9 Y", 1 },
        { "1.0 X", "1 Y", 0 },
        { "1.2", "1.10", -1 },
        { "1.1.1 A", "1.1 B", 1 },
        { "Audio", "Zebra", 0 },
        { "Audio", "0 First", -1 },
        { "3 C", "", 1 },
        { "99999999999999999999999 Huge", "1 Small", 1 },
    };

    [Theory]
    [MemberData(nameof(NameOrder))]
    public void Number_prefixes_compare_like_dotted_version_numbers(string a, string b, int expected)
    {
        // Only the sign is compared, and swapping the names must reverse it, as a sort needs.
        Assert.Equal(expected, Math.Sign(NumberPrefixOrder.Compare(a, b)));
        Assert.Equal(-expected, Math.Sign(NumberPrefixOrder.Compare(b, a)));
    }

    [Fact]
    public void Has_finished_is_false_from_queueing_until_the_last_job_finishes()
    {
        var facade = LoadFacade(root => TestJob.Add("Slow", root, runFrames: 2));

        // The job is queued before the first pass: a wait that starts now must not be told "finished".
        Assert.False(facade._pHasFinished);
        _boot.Host.Step();
        Assert.False(facade._pHasFinished);
        _boot.Host.Step();
        Assert.True(facade._pHasFinished);
    }

    [Fact]
    public void A_facade_without_jobs_has_finished_and_never_calls_its_subscribers()
    {
        var facade = LoadFacade(_ => { });
        int calls = 0;
        facade._pOnFinished += () => calls++;

        _boot.Host.RunFrames(3);

        Assert.True(facade._pHasFinished);
        // Nothing runs, so no completion is raised: code that waits must check _pHasFinished as
        // well as subscribe, or it could wait for ever.
        Assert.Equal(0, calls);
    }

    /// <summary>Real time from the facade's start to the moment its subscribers are called, noted at each call.</summary>
    static List<float> TimesTaken(InitialisationFacade facade)
    {
        var taken = new List<float>();
        facade._pOnFinished += () => taken.Add(Time.RealtimeSinceStartup - facade._pQueueStartTime);
        return taken;
    }

    [Fact]
    public void Completion_comes_when_the_last_job_finishes_and_calls_each_subscriber_once()
    {
        var facade = LoadFacade(root =>
        {
            TestJob.Add("Quick", root);
            TestJob.Add("Slow", root, runFrames: 5);
        });
        var taken = TimesTaken(facade);
        var calls = new List<string>();
        facade._pOnFinished += () => calls.Add("first");
        facade._pOnFinished += () =>
        {
            calls.Add("second");
            // Added during the completion, this one is not called in the same round but is kept
            // for the next.
            facade._pOnFinished += () => calls.Add("next time");
        };

        _boot.Host.RunFrames(8);

        Assert.Equal(["first", "second"], calls);
        // Started in frame 1 (0.25 s of real time), finished in frame 5 (1.25 s).
        Assert.Equal([1f], taken);

        // A scene loaded later brings jobs into the surviving facade; the completion comes again.
        _boot.Load(_ => TestJob.Add("Later", runFrames: 1), name: "Shop", mode: SceneLoadMode.Additive);
        // The new job is queued while the scene loads, so the flag turns false before another
        // frame runs.
        Assert.False(facade._pHasFinished);
        _boot.Host.RunFrames(2);
        // The first two are not called again, since a completion uses up its subscribers.
        Assert.Equal(["first", "second", "next time"], calls);
    }

    [Fact]
    public void Jobs_that_all_finish_in_the_first_pass_still_complete_the_sequence()
    {
        var facade = LoadFacade(root =>
        {
            TestJob.Add("A", root);
            TestJob.Add("B", root);
        });
        var taken = TimesTaken(facade);

        _boot.Host.RunFrames(2);

        // Once, in the frame the facade started.
        Assert.Equal([0f], taken);
    }

    [DebugLinesFact]
    public void The_facade_logs_each_job_as_it_is_queued_started_and_finished_and_then_the_time_taken()
    {
        LoadFacade(root => TestJob.Add("Audio", root, runFrames: 2));
        _boot.Host.RunFrames(3);

        // The job is logged as added twice: it queues itself, and the facade's start queues it
        // again.
        Assert.Equal([
            "[InitialisationFacade] Added new init job [Audio]",
            "[InitialisationFacade] Added new init job [Audio]",
            "[InitialisationFacade] Starting job 'Audio'",
            "[InitialisationFacade] Job 'Audio' started",
            "[InitialisationFacade] Job 'Audio' finished",
            // Started in frame 1 (0.25 s of real time), finished in frame 2 (0.5 s).
            "[InitialisationFacade] All jobs finished. Time taken: [0.25] secs.",
        ], _boot.Log.Messages(LogLevel.Debug));
    }

    [Fact]
    public void A_job_that_is_not_ready_is_asked_again_every_frame()
    {
        TestJob job = null!;
        var facade = LoadFacade(root => job = TestJob.Add("Late", root, waitFrames: 2));
        var manager = facade._pJobManager!;
        int starting = 0, started = 0;
        manager._pOnJobStarting += _ => starting++;
        manager._pOnJobStarted += _ => started++;

        _boot.Host.RunFrames(2);
        // The countdown from 2 turns down the first two calls; the third starts the job, which
        // finishes at once because it runs for 0 frames.
        Assert.Equal(2, job.StartCalls);
        Assert.Equal(InitialisationState.WAITING_TO_START, job._pInitialisationState);
        // The starting event comes with each attempt, the started event only once the job has left
        // the waiting state.
        Assert.Equal((2, 0), (starting, started));

        _boot.Host.Step();
        Assert.True(job._pIsFinished);
    }

    [Fact]
    public void Destroying_a_running_job_frees_the_jobs_that_wait_for_it()
    {
        TestJob stuck = null!, next = null!;
        var facade = LoadFacade(root =>
        {
            stuck = TestJob.Add("Stuck", root, runFrames: 1000);
            next = TestJob.Add("Next", root, 0, 0, stuck);
        });
        _boot.Host.RunFrames(2);
        Assert.Equal(0, next.StartCalls);

        // At 1000 updates the job cannot finish by itself within the test, so it is its
        // destruction that frees Next.
        EngineObject.Destroy(stuck.SceneObject);
        _boot.Host.RunFrames(2);

        Assert.True(next._pIsFinished);
        Assert.True(facade._pHasFinished);
        Assert.DoesNotContain(stuck, facade._pObjects);
    }

    [Fact]
    public void A_dependency_added_after_queueing_counts_once_the_job_is_queued_again()
    {
        TestJob first = null!, second = null!;
        var facade = LoadFacade(root =>
        {
            second = TestJob.Add("Second", root);
            first = TestJob.Add("First", root, runFrames: 2);
            // Added after Second queued itself; the facade's start queues it again and hands this over.
            second.AddInitialisationDependency(first);
        });
        var journal = JobJournal.Of(facade);

        _boot.Host.RunFrames(3);

        // Second is ahead of First in the queue, so it sees First finished one pass later, in
        // frame 3.
        Assert.Equal(["1: started First", "2: finished First", "3: started Second", "3: finished Second", "3: all finished"], journal.Lines);

        // Second has finished by now, so the dependency comes too late and is answered with a
        // warning.
        second.AddInitialisationDependency(TestJob.Add("Extra"));
        Assert.Contains("[InitialisationObject] Adding dependency: New dependency will have no effect because initialisaion has already finished", _boot.Log.Warnings);
    }

    [Fact]
    public void A_job_without_a_facade_makes_one_that_survives_scene_changes()
    {
        TestJob job = null!;
        _boot.Load(_ => job = TestJob.Add("Lonely", runFrames: 1));

        // The scene builder added no facade: this one was made for the job during the load, and it
        // lives in the persistent scene instead of the loaded one.
        var facade = InitialisationFacade._pInstance!;
        Assert.Equal("KeltraEngine.InitialisationFacade", facade.Name);
        Assert.Same(SceneManager.PersistentScene, facade.SceneObject.Scene);

        _boot.Host.RunFrames(2);
        Assert.True(job._pIsFinished);
    }

    [Fact]
    public void Destroying_the_facade_leaves_its_jobs_nothing_to_report_to()
    {
        var facade = LoadFacade(root => TestJob.Add("Job", root, runFrames: 100));
        _boot.Host.Step();

        EngineObject.Destroy(facade.SceneObject);
        // The job is a child of the facade's object and goes with it; this frame must pass without
        // an exception.
        _boot.Host.Step();

        Assert.False(InitialisationFacade._pExists);
        // Reading the instance after the destruction gives null and makes no new facade.
        Assert.Null(InitialisationFacade._pInstance);
    }
}
