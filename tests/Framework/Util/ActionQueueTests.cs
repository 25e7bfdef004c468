/*
 * Checks how ActionQueue starts, ends, cancels and removes queued callbacks. The constructor
 * subscribes to the queue's three events before a test adds anything, so _events becomes one
 * ordered log of "start", "run", "end" and "all ended" lines. Tests mostly queue work through Add,
 * which names an action and logs its run, then drive it with DoActions. A synchronous action ends
 * when its callback returns, while an asynchronous one stays active until OnActionComplete or a
 * cancel. xUnit builds a new instance for each test case, so the queue, log and names start empty.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Util;

public sealed class ActionQueueTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host exists before the queue. Creating a
    /// host also restarts the action ids, as the test on engine resets relies on.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly ActionQueue _queue = new("q");
    readonly List<string> _events = new();
    /// <summary>
    /// Action id to test name, filled while AddAction is still running, so that even an action
    /// started inside that call is logged by name.
    /// </summary>
    readonly Dictionary<int, string> _names = new();

    public ActionQueueTests()
    {
        // The name is looked up when the event fires, not when the handler is attached, so names
        // added later are found.
        _queue._pOnActionStarted += id => _events.Add("start " + NameOf(id));
        _queue._pOnActionEnded += id => _events.Add("end " + NameOf(id));
        _queue._pOnAllActionsEnded += () => _events.Add("all ended");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Actions queued directly through AddAction have no entry here and are logged by number, so id
    /// 3 gives "start 3".
    /// </summary>
    string NameOf(int id) => _names.GetValueOrDefault(id, id.ToString());

    /// <summary>Adds an action that records "run name" when its callback runs.</summary>
    int Add(string name, bool isAsync = false, EActionStart start = EActionStart.LAST, object? group = null, Action? also = null)
    {
        // The name is stored by onActionAdded rather than from the returned id, because a NOW
        // action starts before AddAction returns. The "run" line is logged before also is invoked,
        // so it is present even when also throws, cancels or resets.
        int id = _queue.AddAction(() =>
        {
            _events.Add("run " + name);
            also?.Invoke();
        }, onActionAdded: added => _names[added] = name, isAsyncAction: isAsync, name: name, groupId: group, start: start);
        return id;
    }

    [Fact]
    public void Actions_run_in_order_and_the_queue_resets_when_all_have_ended()
    {
        Add("a");
        Add("b");
        // Adding with LAST only queues: both actions are counted, yet no event has been raised.
        Assert.Equal(2, _queue._pTotalCount);
        Assert.Empty(_events);

        _queue.DoActions();

        Assert.Equal(["start a", "run a", "end a", "start b", "run b", "end b", "all ended"], _events);
        Assert.Equal(0, _queue._pTotalCount);
        Assert.True(_queue._pIsAllActionsEnded);
    }

    [Fact]
    public void NEXT_goes_before_every_waiting_action()
    {
        // The asynchronous action stays active after DoActions(1), so b and c are queued while
        // something is running. NEXT must then land in front of b.
        Add("running", isAsync: true);
        _queue.DoActions(1);
        Add("b");
        Add("c");

        Add("next", start: EActionStart.NEXT);
        // Drops the lines of "running", leaving just the starts made by the second DoActions to
        // compare.
        _events.Clear();
        _queue.DoActions();

        Assert.Equal(["run next", "run b", "run c"], _events.Where(e => e.StartsWith("run")));
    }

    [Fact]
    public void A_synchronous_NOW_action_starts_completes_and_resets_the_queue_inside_AddAction()
    {
        int id = -1;
        // While the handler runs, id still holds -1, because Add has not returned. A queue that
        // raised the event after returning would show the real id here and fail.
        _queue._pOnAllActionsEnded += () => Assert.Equal(-1, id);

        id = Add("now", start: EActionStart.NOW);

        Assert.True(id >= 0);
        Assert.Equal(["start now", "run now", "end now", "all ended"], _events);
        Assert.Equal(0, _queue._pTotalCount);
    }

    [Fact]
    public void A_NOW_action_runs_ahead_of_waiting_ones_and_the_queue_keeps_them()
    {
        Add("waiting");
        Add("now", start: EActionStart.NOW);

        Assert.Equal(["start now", "run now", "end now"], _events);
        // The ended "now" is still counted beside "waiting": the default policy removes ended
        // actions once all have ended.
        Assert.Equal(2, _queue._pTotalCount);

        _queue.DoActions();
        Assert.Equal("all ended", _events[^1]);
    }

    [Fact]
    public void An_asynchronous_action_stays_active_until_the_owner_reports_it()
    {
        // NOW runs the callback inside Add, but since the action is asynchronous the return of its
        // callback does not end it.
        int id = Add("load", isAsync: true, start: EActionStart.NOW);
        Assert.Equal(1, _queue._pActiveCount);
        Assert.False(_queue._pIsAllActionsEnded);

        _queue.OnActionComplete(id);

        Assert.Equal(["start load", "run load", "end load", "all ended"], _events);
        Assert.Equal(0, _queue._pActiveCount);
    }

    /// <summary>
    /// Expected starts are the limit less the actions already running: with 1 running and a limit
    /// of 2, one of the four synchronous actions starts. With none running the call starts 2,
    /// although the first has ended before the second begins.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)] // synchronous starts made by the call count towards the limit too
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(0, 0, 0)]
    public void DoActions_with_a_limit_counts_the_actions_already_running(int running, int maxActions, int expectedStarts)
    {
        for (int i = 0; i < running; i++) Add("async" + i, isAsync: true);
        // Starts exactly the asynchronous actions, which then hold their slots. With running at 0
        // the limit is 0 and the queue is still empty.
        _queue.DoActions(running);
        for (int i = 0; i < 4; i++) Add("sync" + i);
        _events.Clear();

        _queue.DoActions(maxActions);

        Assert.Equal(expectedStarts, _events.Count(e => e.StartsWith("run")));
    }

    [Fact]
    public void DoActions_with_a_time_budget_starts_until_the_budget_is_used_and_the_last_may_overrun()
    {
        float clock = 0f;
        // Time moves only when an action runs, which makes the outcome exact: the clock reads 0,
        // 0.4 and 0.8 before the first three starts, all under the budget of 1. The third takes it
        // to 1.2, so the fourth is not started.
        for (int i = 0; i < 5; i++) Add("a" + i, also: () => clock += 0.4f);

        _queue.DoActions(1f, () => clock);

        Assert.Equal(3, _events.Count(e => e.StartsWith("run")));
        Assert.Equal(1.2f, clock, 4);
    }

    [Fact]
    public void DoActions_asks_the_condition_before_each_start()
    {
        for (int i = 0; i < 4; i++) Add("a" + i);
        int asked = 0;

        // The first two answers are true and the third is false, hence three questions but two
        // starts, with two actions left waiting.
        _queue.DoActions(() => ++asked <= 2);

        Assert.Equal(3, asked);
        Assert.Equal(2, _events.Count(e => e.StartsWith("run")));
    }

    [Fact]
    public void Cancelling_a_waiting_action_ends_it_at_once_and_it_never_starts()
    {
        // Keeps one action active for the whole test, so neither the cancel nor the later run of c
        // can raise "all ended".
        Add("a", isAsync: true);
        _queue.DoActions(1);
        int b = Add("b");
        Add("c");
        _events.Clear();

        _queue.CancelAction(b);
        Assert.Equal(["end b"], _events);

        _queue.DoActions();
        Assert.Equal(["end b", "start c", "run c", "end c"], _events);
    }

    [Fact]
    public void Cancelling_an_active_action_ends_it_and_a_late_report_changes_nothing()
    {
        // UNMANAGED keeps the ended action in the queue. Otherwise it would be removed as soon as
        // all had ended, and its state could not be read after the late report.
        _queue.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        int id = Add("load", isAsync: true, start: EActionStart.NOW);
        using var log = new LogCapture();

        _queue.CancelAction(id);
        Assert.Equal(0, _queue._pActiveCount);
        Assert.Equal(["start load", "run load", "end load", "all ended"], _events);

        // A report for a cancelled action is accepted silently: the state stays CANCELLED, nothing
        // is logged and no second "end" is raised.
        _queue.OnActionComplete(id);
        Assert.Equal(EActionState.CANCELLED, _queue.GetActionState(id));
        Assert.Empty(log.All);
        Assert.Equal(4, _events.Count);
    }

    [Theory]
    [InlineData(EActionRemovePolicy.UNMANAGED)]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED)]
    public void Cancelling_an_action_that_has_ended_does_nothing(EActionRemovePolicy policy)
    {
        _queue.SetActionRemovePolicy(policy);
        // Stays active so that the queue never reaches "all ended". Under ON_ALL_ENDED that keeps
        // "done" in the queue, where its state can still be read.
        Add("keep", isAsync: true);
        int done = Add("done");
        _queue.DoActions();
        _events.Clear();

        _queue.CancelAction(done);

        Assert.Empty(_events);
        Assert.Equal(EActionState.COMPLETE, _queue.GetActionState(done));
        Assert.Equal(1, _queue._pActiveCount);
    }

    /// <summary>
    /// The last number is what remains at the end: UNMANAGED keeps each ended action, so 1 for the
    /// cancelled one alone and 2 with the active one, while the other policies leave 0.
    /// </summary>
    [Theory]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED, false, 0)]
    [InlineData(EActionRemovePolicy.ON_ONE_ENDED, false, 0)]
    [InlineData(EActionRemovePolicy.UNMANAGED, false, 1)]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED, true, 0)]
    [InlineData(EActionRemovePolicy.ON_ONE_ENDED, true, 0)]
    [InlineData(EActionRemovePolicy.UNMANAGED, true, 2)]
    public void Cancelling_the_last_waiting_action_reports_that_all_have_ended(EActionRemovePolicy policy, bool isOneActive, int expectedTotal)
    {
        _queue.SetActionRemovePolicy(policy);
        int active = isOneActive ? Add("active", isAsync: true, start: EActionStart.NOW) : -1;
        int waiting = Add("waiting");

        _queue.CancelAction(waiting);
        if (isOneActive)
        {
            // With another action still active, cancelling the last waiting one must not finish
            // the queue; the report for the active one does.
            Assert.False(_queue.IsAllActionsEnded());
            _queue.OnActionComplete(active);
        }
        // One more pump after everything has ended must not raise "all ended" a second time.
        _queue.DoActions();

        Assert.Equal(1, _events.Count(e => e == "all ended"));
        Assert.True(_queue.IsAllActionsEnded());
        Assert.Equal(expectedTotal, _queue._pTotalCount);
        Assert.DoesNotContain("run waiting", _events);
    }

    /// <summary>
    /// The totals are read after adding three actions, after the first has ended, and after all
    /// have ended. ON_ONE_ENDED drops the first at once (3, 2, 0), ON_ALL_ENDED waits for the last
    /// (3, 3, 0) and UNMANAGED keeps them (3, 3, 3).
    /// </summary>
    [Theory]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED, new[] { 3, 3, 0 })]
    [InlineData(EActionRemovePolicy.ON_ONE_ENDED, new[] { 3, 2, 0 })]
    [InlineData(EActionRemovePolicy.UNMANAGED, new[] { 3, 3, 3 })]
    public void Remove_policies_decide_when_ended_actions_leave_the_queue(EActionRemovePolicy policy, int[] totals)
    {
        _queue.SetActionRemovePolicy(policy);
        int first = Add("first", isAsync: true);
        Add("second", isAsync: true);
        Add("third");
        Assert.Equal(totals[0], _queue._pTotalCount);

        _queue.DoActions(1);
        _queue.OnActionComplete(first);
        Assert.Equal(totals[1], _queue._pTotalCount);

        // Starts second and third. The synchronous third ends within the call, so the report for
        // second is what ends the last action.
        _queue.DoActions();
        _queue.OnActionComplete(_names.Single(n => n.Value == "second").Key);
        Assert.Equal(totals[2], _queue._pTotalCount);
        Assert.Equal(["run first", "run second", "run third"], _events.Where(e => e.StartsWith("run")));
    }

    [Fact]
    public void Groups_under_ON_ONE_ENDED_end_when_their_actions_have_been_removed()
    {
        _queue.SetActionRemovePolicy(EActionRemovePolicy.ON_ONE_ENDED);
        int g1 = Add("g1", isAsync: true, group: "g");
        Add("g2", group: "g");
        Add("h1", isAsync: true, group: "h");

        _queue.DoActions(1);
        Assert.False(_queue.IsAllActionsEnded("g"));

        _queue.OnActionComplete(g1);
        // Runs g2 to its end and leaves h1 active, so group "g" has no actions left while "h"
        // still has one, which is the single action counted below.
        _queue.DoActions();

        Assert.True(_queue.IsAllActionsEnded("g"));
        Assert.False(_queue.IsAllActionsEnded("h"));
        // A group id that was never used counts as ended, just like one whose actions have been
        // removed.
        Assert.True(_queue.IsAllActionsEnded("never used"));
        Assert.Equal(1, _queue._pTotalCount);
    }

    [Fact]
    public void Cancelling_a_group_cancels_its_actions_in_order_and_leaves_the_others()
    {
        _queue.SetActionRemovePolicy(EActionRemovePolicy.ON_ONE_ENDED);
        Add("g1", isAsync: true, group: 7);
        Add("h1", group: "h");
        Add("g2", group: 7);
        Add("g3", group: 7);
        _queue.DoActions(1);
        _events.Clear();

        // The id reaches the queue boxed through Add's object parameter, so the group has to be
        // matched by value. The active g1 and the waiting g2 and g3 all end, in the order they
        // were added.
        _queue.CancelActions(7);
        _queue.CancelActions("unused");

        Assert.Equal(["end g1", "end g2", "end g3"], _events);
        Assert.True(_queue.IsAllActionsEnded(7));
        _queue.DoActions();
        Assert.Equal(["run h1"], _events.Where(e => e.StartsWith("run")));
    }

    [Fact]
    public void Ids_keep_rising_across_queues_and_resets()
    {
        var other = new ActionQueue();
        int a = _queue.AddAction(() => { });
        int b = other.AddAction(() => { });
        // Reset empties this queue but does not rewind the ids, which both queues draw from one
        // shared sequence: after a and b the next is a + 2.
        _queue.Reset();
        int c = _queue.AddAction(() => { });
        int d = other.AddAction(() => { }, start: EActionStart.NOW);

        Assert.Equal([a + 1, a + 2, a + 3], new[] { b, c, d });
    }

    [Fact]
    public void Ids_start_again_from_zero_when_the_engine_is_reset()
    {
        // Uses up an id first, so a sequence that was not restarted could not give 0 below.
        _queue.AddAction(() => { });
        // Creating a second host is what resets the engine, and with it the id sequence.
        using var host = new HeadlessHost();

        Assert.Equal(0, new ActionQueue().AddAction(() => { }));
    }

    [Fact]
    public void A_missing_callback_queues_nothing()
    {
        bool added = false;

        // With a null callback AddAction returns -1 and never calls the added callback, even for
        // NOW.
        int id = _queue.AddAction(null, _ => added = true, start: EActionStart.NOW);

        Assert.Equal(-1, id);
        Assert.False(added);
        Assert.Equal(0, _queue._pTotalCount);
    }

    [Fact]
    public void The_added_callback_hears_the_id_before_a_NOW_action_starts()
    {
        int id = Add("now", start: EActionStart.NOW);

        Assert.Equal("now", _names[id]);
        Assert.Equal("start now", _events[0]);
    }

    [Theory]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED, false)]
    [InlineData(EActionRemovePolicy.UNMANAGED, false)]
    [InlineData(EActionRemovePolicy.ON_ONE_ENDED, false)]
    [InlineData(EActionRemovePolicy.ON_ALL_ENDED, true)]
    [InlineData(EActionRemovePolicy.UNMANAGED, true)]
    public void A_NOW_action_that_its_added_callback_cancels_or_starts_is_not_started_again(EActionRemovePolicy policy, bool isStartedByCallback)
    {
        _queue.SetActionRemovePolicy(policy);
        int runs = 0;

        // The added callback runs once the action is queued but before NOW starts it. When it
        // returns, the action may have ended already, and may be gone from the queue or still in
        // it depending on the policy. AddAction must cope with both and still return the id.
        int id = _queue.AddAction(() => runs++, added =>
        {
            if (isStartedByCallback) _queue.DoActions();
            else _queue.CancelAction(added);
        }, start: EActionStart.NOW);

        Assert.True(id >= 0);
        // One run, made by the callback's own DoActions, or none when the callback cancelled the
        // action.
        Assert.Equal(isStartedByCallback ? 1 : 0, runs);
        Assert.True(_queue._pIsAllActionsEnded);
        Assert.Equal(0, _queue._pActiveCount);
    }

    [Fact]
    public void A_NOW_action_cancelled_by_its_added_callback_does_not_start_the_one_waiting_behind_it()
    {
        Add("waiting");

        // CancelAction itself is the added callback, so it receives the new id. With the NOW
        // action gone, "waiting" is first in line, and starting whatever comes first would wrongly
        // run it.
        _queue.AddAction(() => _events.Add("run now"), _queue.CancelAction, start: EActionStart.NOW);

        Assert.DoesNotContain(_events, e => e.StartsWith("run"));
        Assert.False(_queue._pIsAllActionsEnded);
    }

    [Fact]
    public void Wrong_reports_are_logged_and_change_nothing()
    {
        _queue.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        int waiting = Add("waiting");
        int done = Add("done", start: EActionStart.NOW);
        using var log = new LogCapture();

        // An id that is not in the queue gives a warning. One that is found but is not active
        // gives an error naming its state, and that state is left as it was.
        _queue.OnActionComplete(12345);
        _queue.OnActionComplete(waiting);
        _queue.OnActionComplete(done);

        Assert.Equal(["[ActionQueue:q] Failed to find action 12345"], log.Warnings);
        Assert.Equal(["[ActionQueue:q] Unexpected action state: WAITING", "[ActionQueue:q] Unexpected action state: COMPLETE"], log.Errors);
        Assert.Equal(EActionState.WAITING, _queue.GetActionState(waiting));
    }

    [Fact]
    public void An_unnamed_queue_logs_with_the_default_name()
    {
        using var log = new LogCapture();

        new ActionQueue().OnActionComplete(1);

        Assert.Equal(["[ActionQueue:unnamed queue] Failed to find action 1"], log.Warnings);
    }

    [Fact]
    public void Actions_queued_by_an_all_ended_handler_survive_the_reset()
    {
        bool queued = false;
        _queue._pOnAllActionsEnded += () =>
        {
            // The event is raised again when "follow-up" ends; without this guard each round would
            // queue another action and the total would not return to 0.
            if (queued) return;
            queued = true;
            Add("follow-up");
        };
        Add("first");

        // The limit of 1 keeps "follow-up" from starting in the same call. The total of 2 is the
        // ended "first" plus "follow-up", which was added before the queue could be cleared.
        _queue.DoActions(1);
        Assert.Equal(2, _queue._pTotalCount);
        _queue.DoActions();

        Assert.Equal(["run first", "run follow-up"], _events.Where(e => e.StartsWith("run")));
        Assert.Equal(0, _queue._pTotalCount);
    }

    [Fact]
    public void A_callback_that_resets_its_queue_leaves_the_active_count_sound()
    {
        // The action resets the queue while it is itself active. When its callback returns, ending
        // it must not lower the already cleared count again, or "next" would bring it from -1 to 0
        // instead of to 1.
        Add("resetter", also: _queue.Reset);
        _queue.DoActions();
        Assert.Equal(0, _queue._pActiveCount);

        Add("next", isAsync: true);
        _queue.DoActions(1);

        Assert.Equal(1, _queue._pActiveCount);
        Assert.Contains("run next", _events);
    }

    [Fact]
    public void An_action_cancelled_by_its_start_handler_does_not_run()
    {
        // Handlers run in the order they were attached, so the constructor's logs "start a" before
        // this one cancels the action.
        _queue._pOnActionStarted += _queue.CancelAction;

        Add("a");
        _queue.DoActions();

        Assert.Equal(["start a", "end a", "all ended"], _events);
    }

    [Fact]
    public void Pumped_each_frame_with_a_limit_of_two_the_queue_never_runs_more_than_two_at_once()
    {
        var running = new Dictionary<int, int>(); // id -> frame it started
        for (int i = 0; i < 6; i++)
        {
            int id = -1;
            // The callback captures the variable, not its value, and runs only from Pump, by which
            // time the real id has been assigned. Declaring id inside the loop gives each callback
            // its own.
            id = _queue.AddAction(() => running[id] = _host.FrameCount, isAsyncAction: true);
        }
        int most = 0;
        void Pump()
        {
            // Each action takes two frames, then the owner reports it.
            foreach (var (id, started) in running.ToArray())
            {
                // An action started in frame 5 is reported in frame 7.
                if (_host.FrameCount - started < 2) continue;
                running.Remove(id);
                _queue.OnActionComplete(id);
            }
            // Runs after the reports, so slots freed in this frame are filled in the same frame.
            // Six actions, two at a time for two frames each, take about six frames, well within
            // the 20 allowed.
            _queue.DoActions(2);
            most = Math.Max(most, _queue._pActiveCount);
        }
        FrameLoop.AddHook(FramePoint.BeforeUpdate, Pump);

        Assert.True(_host.RunUntil(() => _queue._pIsAllActionsEnded, maxFrames: 20));
        // Exactly 2 shows both that the limit holds and that the queue makes full use of it.
        Assert.Equal(2, most);
        Assert.Equal(0, _queue._pTotalCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_action_that_throws_ends_as_cancelled_is_logged_and_the_queue_goes_on(bool isAsync)
    {
        // With rethrowing on, the exception would leave DoActions as a HookException, and "next"
        // would not be started by this call.
        HookFailures.Rethrow = false; // as in the game
        using var log = new LogCapture();
        int bad = Add("bad", isAsync, also: () => throw new InvalidOperationException("boom"));
        Add("next");
        _queue.DoActions();

        // The failed action still gets its "end" line, even when asynchronous and without a report
        // from the owner, so the queue can move on to "next".
        Assert.Equal(["start bad", "run bad", "end bad", "start next", "run next", "end next", "all ended"], _events);
        Assert.True(_queue._pIsAllActionsEnded);
        Assert.Contains(log.Errors, m => m.StartsWith("[ActionQueue:q] ") && m.Contains("'bad'") && m.Contains("boom"));
        _queue.OnActionComplete(bad); // the owner's late report for it is as for any cancelled action
        Assert.DoesNotContain(log.Warnings, m => m.Contains("Unexpected"));
    }

    [Fact]
    public void In_tests_a_throwing_action_fails_the_test_after_it_has_ended()
    {
        // Keeps the action in the queue after it has ended, so its state can be read once the
        // exception has been caught.
        _queue.SetActionRemovePolicy(EActionRemovePolicy.UNMANAGED);
        int bad = Add("bad", also: () => throw new InvalidOperationException("boom"));
        Assert.Throws<HookException>(() => _queue.DoActions());
        Assert.Equal(EActionState.CANCELLED, _queue.GetActionState(bad));
    }
}
