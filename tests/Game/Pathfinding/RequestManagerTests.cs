/*
 * Checks how path requests are answered: in which frame, on which thread, in what order, and what
 * the requester hears when something fails. Most tests build a scene from the maze, queue requests
 * through the static PathRequestManager.RequestPath, then step the host until the callbacks have
 * run. Headless, the search runs inside a step; two tests put a BackgroundJobWorker in Jobs.Worker
 * instead, so that it runs on another thread. FindNow calls the path-finder directly and gives the
 * reference answers.
 */
using System.Numerics;
using AmbitPathfinding;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Pathfinding;

public class RequestManagerTests
{
    /// <summary>
    /// Sixteen nodes wide and eleven high, with the last string as y = 0. Both (0, 0) and (15, 0),
    /// the ends used by the single-request tests, are walkable and joined by open nodes.
    /// </summary>
    static readonly string[] Maze =
    [
        "....#...........",
        ".##.#.#####.###.",
        ".#..#.....#...#.",
        ".#.####.#.###.#.",
        ".#......#.....#.",
        ".########.#####.",
        "...3333.......#.",
        "###.#######.#.#.",
        "....#.......#...",
        ".####.#######.##",
        "......#.........",
    ];

    [Fact]
    public void Fifty_requests_in_one_frame_all_come_back_right_on_the_main_thread_in_request_order()
    {
        // The expected answers come from direct searches on the same grid, so only the queueing
        // and the hand-back are under test.
        using var scene = PathScene.FromMap(Maze);
        int mainThread = Environment.CurrentManagedThreadId;
        // A fixed seed draws the same pairs on each run. Walls can be drawn as ends too.
        Rng.Seed(5);
        var requests = Enumerable.Range(0, 50)
            .Select(_ => (From: scene.At(Rng.Range(0, 16), Rng.Range(0, 11)), To: scene.At(Rng.Range(0, 16), Rng.Range(0, 11))))
            .ToArray();
        // ToArray runs the searches here, before any request is queued. The two checks after it
        // make sure the sample holds both found and failed paths.
        var expected = requests.Select(r => scene.FindNow(r.From, r.To)).ToArray();
        Assert.Contains(expected, e => e.success);
        Assert.Contains(expected, e => !e.success);

        var answers = new List<(int Index, Vector3[] Path, bool Success, int Thread)>();
        for (int i = 0; i < requests.Length; i++)
        {
            // The loop variable is shared by the callbacks, which run after the loop and would
            // then read 50; each needs its own copy.
            int index = i;
            PathRequestManager.RequestPath(new PathRequest(requests[i].From, requests[i].To,
                (path, success) => answers.Add((index, path, success, Environment.CurrentManagedThreadId))));
        }

        Assert.True(scene.RunUntil(() => answers.Count >= 50));
        // Three more frames give a duplicate answer time to arrive; the index comparison below
        // would then see more than 50 entries.
        scene.Host.RunFrames(3);
        Assert.Equal(Enumerable.Range(0, 50), answers.Select(a => a.Index));
        Assert.All(answers, a =>
        {
            Assert.Equal(mainThread, a.Thread);
            Assert.Equal(expected[a.Index].success, a.Success);
            Assert.Equal(expected[a.Index].path, a.Path);
        });
    }

    [Fact]
    public void Answers_wait_for_the_next_frame_on_the_main_thread()
    {
        using var scene = PathScene.FromMap(Maze);
        scene.Host.Step();
        int calls = 0;
        PathRequestManager.RequestPath(new PathRequest(scene.At(0, 0), scene.At(15, 0), (_, _) => calls++));
        // RequestPath must return before its callback runs, even when the search is done inline.
        Assert.Equal(0, calls);
        scene.Host.Step(); // headless, the search runs at the start of the next frame and is answered there
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Searches_still_waiting_when_their_scene_unloads_never_answer()
    {
        using var scene = PathScene.FromMap(Maze);
        int calls = 0;
        PathRequestManager.RequestPath(new PathRequest(scene.At(0, 0), scene.At(15, 0), (_, _) => calls++));
        // Shows that the search really is queued when the scene goes; without this, zero calls
        // would prove nothing.
        Assert.Equal(1, Jobs.PendingCount);
        SceneManager.Unload(scene.Root.Scene);
        // One frame is enough to answer a live request, so two are enough to show this one was
        // dropped.
        scene.Host.RunFrames(2);
        Assert.Equal((0, 0), (calls, Jobs.PendingCount));
    }

    [Fact]
    public void On_a_background_worker_answers_come_back_on_the_main_thread()
    {
        using var scene = PathScene.FromMap(Maze);
        // Declared after the scene, so it is disposed first, while the host still exists.
        using var worker = new BackgroundJobWorker();
        Jobs.Worker = worker;
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        for (int i = 0; i < 5; i++)
            PathRequestManager.RequestPath(new PathRequest(scene.At(0, 0), scene.At(15, 0), (_, _) => threads.Add(Environment.CurrentManagedThreadId)));
        Assert.True(scene.RunUntil(() => threads.Count == 5));
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var scene = PathScene.FromMap(Maze);
        using var cap = new LogCapture();
        HookFailures.Rethrow = false; // as in the game: logged, and the frame goes on
        int calls = 0;
        PathRequestManager.RequestPath(new PathRequest(scene.At(0, 0), scene.At(15, 0), (_, _) => throw new InvalidOperationException("boom")));
        // Queued behind the throwing request, so it is counted only if that exception stops
        // neither the frame nor the later answers.
        PathRequestManager.RequestPath(new PathRequest(scene.At(0, 0), scene.At(15, 0), (_, _) => calls++));
        Assert.True(scene.RunUntil(() => calls == 1));
        Assert.Contains(cap.Errors, m => m.StartsWith("[PathRequestManager] ") && m.Contains("boom"));
    }

    [Fact]
    public void A_search_that_throws_on_the_worker_is_logged_with_its_stack_on_the_main_thread_and_its_requester_hears_no_path()
    {
        using var scene = PathScene.FromMap(Maze);
        using var cap = new LogCapture();
        using var worker = new BackgroundJobWorker();
        Jobs.Worker = worker;
        HookFailures.Rethrow = false;
        // The grid is damaged before the request is made, so the worker cannot search it while it
        // is still whole.
        DamageNodeBeside(scene);
        (Vector3[] Path, bool Success)? answer = null;
        PathRequestManager.RequestPath(new PathRequest(scene.At(0, 0), scene.At(15, 0), (p, s) => answer = (p, s)));
        Assert.True(scene.RunUntil(() => answer is not null));
        Assert.False(answer!.Value.Success);
        Assert.Empty(answer.Value.Path);
        // Exactly one such error may appear: the failure is reported once.
        var error = Assert.Single(cap.Errors, m => m.StartsWith("[PathRequestManager] A path search"));
        Assert.Contains(nameof(NullReferenceException), error);
        Assert.Contains("at AmbitPathfinding.", error); // the worker's stack, not only the message
    }

    [Fact]
    public void In_tests_a_search_that_throws_fails_the_frame_it_is_handed_back_in()
    {
        using var scene = PathScene.FromMap(Maze);
        DamageNodeBeside(scene);
        PathRequestManager.RequestPath(new PathRequest(scene.At(0, 0), scene.At(15, 0), (_, _) => { }));
        // The condition never holds, so only an exception out of a step ends the loop early. If
        // none comes, RunUntil returns false after its time limit and Assert.Throws fails.
        var thrown = Assert.Throws<HookException>(() => scene.RunUntil(() => false));
        Assert.IsType<NullReferenceException>(thrown.InnerException);
    }

    // A grid with a hole where the start's neighbour should be: the search trips over it.
    static void DamageNodeBeside(PathScene scene)
    {
        // The field is private, hence the reflection. It yields the grid's own array, so writing
        // to it changes what the search reads.
        var nodes = (Node[,])typeof(Grid).GetField("_grid", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(scene.Grid)!;
        nodes[1, 0] = null!;
    }

    [Fact]
    public void Without_a_manager_a_request_fails_at_once_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var cap = new LogCapture();
        (Vector3[] Path, bool Success)? answer = null;
        // No frame is stepped after this call, so the callback must have run inside it.
        PathRequestManager.RequestPath(new PathRequest(Vector3.Zero, Vector3.One, (p, s) => answer = (p, s)));
        Assert.NotNull(answer);
        Assert.False(answer.Value.Success);
        Assert.Empty(answer.Value.Path);
        Assert.Contains(cap.Warnings, m => m.StartsWith("[PathRequestManager] "));
    }

    [Fact]
    public void The_first_pathfinding_is_the_instance_until_it_is_destroyed()
    {
        using var scene = PathScene.FromMap(Maze);
        Assert.Same(scene.Pathfinding, AmbitPathfinding.Pathfinding._pInstance);
        var second = new SceneObject("Second").AddComponent<AmbitPathfinding.Pathfinding>();
        Assert.Same(scene.Pathfinding, AmbitPathfinding.Pathfinding._pInstance);
        // The second path-finder is still alive, yet the instance must become null instead of
        // passing to it.
        EngineObject.Destroy(scene.Root);
        scene.Host.Step();
        Assert.Null(AmbitPathfinding.Pathfinding._pInstance);
    }
}
