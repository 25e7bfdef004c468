/*
 * Checks the order, limits, pausing, cancelling and deadline of a web request queue without any
 * network. Fake requests write their name to a shared list when sent and end only when a test
 * calls Finish, so the test decides how long each one stays in flight. The queue's own events go
 * to a second list as text. Queued requests leave on Update, while results are handled directly
 * inside Finish.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Net;

public sealed class WebRequestQueueTests : IDisposable
{
    /// <summary>A request that records its sends and reports only when told to.</summary>
    sealed class FakeRequest(string name, List<string> sent) : IWebRequest
    {
        public event Action? _pOnResult;
        /// <summary>
        /// An event without handlers is null, which counts as 0. The tests use this to see whether
        /// the queue has let go of a request.
        /// </summary>
        public int Listeners => _pOnResult?.GetInvocationList().Length ?? 0;
        public void Send() => sent.Add(name);
        public void Finish() => _pOnResult?.Invoke();
        public override string ToString() => name;
    }

    /// <summary>
    /// The deadline test steps this host to move engine time on; the other tests only call Update.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly WebRequestQueue _queue = new("test queue");
    readonly List<string> _sent = new();
    readonly List<string> _events = new();

    public WebRequestQueueTests()
    {
        _queue._pOnRequestSent += id => _events.Add("sent " + id);
        _queue._pOnResponseReceived += id => _events.Add("received " + id);
        _queue._pOnAllResponsesReceived += () => _events.Add("all received");
    }

    public void Dispose() => _host.Dispose();

    FakeRequest Request(string name) => new(name, _sent);

    [Fact]
    public void With_the_default_limit_requests_go_one_after_another()
    {
        var a = Request("a");
        var b = Request("b");
        var c = Request("c");
        _queue.SendRequest(a);
        _queue.SendRequest(b);
        _queue.SendRequest(c);

        _queue.Update();
        // The second Update finds "a" still in flight and must not send "b".
        _queue.Update();
        Assert.Equal(["a"], _sent);

        a.Finish();
        _queue.Update();
        Assert.Equal(["a", "b"], _sent);
        b.Finish();
        _queue.Update();
        c.Finish();

        Assert.Equal(["a", "b", "c"], _sent);
        // No Update follows the last Finish, so the final event is raised while that result is
        // being handled.
        Assert.Equal("all received", _events[^1]);
        Assert.True(_queue.IsAllResponsesReceived(null));
    }

    /// <summary>
    /// The columns are the limit and the number expected in flight out of five requests. A limit of
    /// -1 means no limit, so all five go at once.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(-1, 5)]
    public void At_most_the_limit_is_in_flight(int limit, int inFlight)
    {
        _queue.SetMaxConcurrentDownloads(limit);
        var requests = Enumerable.Range(0, 5).Select(i => Request("r" + i)).ToArray();
        foreach (var r in requests) _queue.SendRequest(r);

        _queue.Update();
        _queue.Update();

        Assert.Equal(inFlight, _sent.Count);
        requests[0].Finish();
        _queue.Update();
        // One finished request frees one place: a limit of 2 gives 3 sent in total and a limit of
        // 3 gives 4. Without a limit the count stays at 5.
        Assert.Equal(Math.Min(5, inFlight + 1), _sent.Count);
    }

    [Fact]
    public void Now_sends_at_once_and_Next_goes_before_the_waiting_ones()
    {
        var running = Request("running");
        _queue.SendRequest(running);
        _queue.Update();
        _queue.SendRequest(Request("waiting"));

        var now = Request("now");
        // This goes out without an Update and although "running" already fills the only place.
        _queue.SendRequestNow(now);
        Assert.Equal(["running", "now"], _sent);

        _queue.SendRequestNext(Request("next"));
        running.Finish();
        // Both must end before a place is free, since "now" counts as in flight too. The single
        // place then goes to "next", and "waiting" stays behind.
        now.Finish();
        _queue.Update();
        Assert.Equal(["running", "now", "next"], _sent);
    }

    [Fact]
    public void Two_pausers_hold_the_queue_until_both_have_withdrawn()
    {
        // Each pauser is known by its own object, so withdrawing the first leaves the second one's
        // pause in force.
        object first = new(), second = new();
        _queue.PauseRequests(true, first);
        _queue.PauseRequests(true, second);
        _queue.SendRequest(Request("a"));

        _queue.PauseRequests(false, first);
        _queue.Update();
        Assert.Empty(_sent);

        _queue.PauseRequests(false, second);
        _queue.Update();
        Assert.Equal(["a"], _sent);
    }

    [Fact]
    public void Cancelling_everything_forgets_the_waiting_and_lets_a_sent_request_finish_unheard()
    {
        using var log = new LogCapture();
        var sent = Request("sent");
        _queue.SendRequest(sent);
        _queue.Update();
        _queue.SendRequest(Request("waiting"));

        // Passing null cancels across all groups. "waiting" is dropped unsent, and "sent" can't be
        // recalled, so its late result has to pass without a listener or a warning.
        _queue.CancelRequests(null);
        _queue.Update();
        sent.Finish();

        Assert.Equal(["sent"], _sent);
        Assert.Equal(0, sent.Listeners);
        Assert.Empty(log.Warnings);
        Assert.True(_queue.IsAllResponsesReceived(null));
    }

    [Fact]
    public void A_request_sent_again_is_listened_to_once_and_reports_its_new_id()
    {
        var request = Request("again");
        int first = _queue.SendRequestNow(request);
        request.Finish();
        // The queue unsubscribes when the result arrives. Were the handler left on, the second
        // send would add another and one Finish would be reported twice.
        Assert.Equal(0, request.Listeners);

        int second = _queue.SendRequestNow(request);
        Assert.Equal(1, request.Listeners);
        request.Finish();

        Assert.NotEqual(first, second);
        Assert.Equal([$"received {first}", $"received {second}"], _events.Where(e => e.StartsWith("received", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_request_past_the_deadline_is_named_once_and_keeps_its_place_until_it_ends()
    {
        using var log = new LogCapture();
        _queue._requestDeadline = 1f;
        var slow = Request("slow");
        _queue.SendRequest(slow);
        _queue.SendRequest(Request("next"));
        _queue.Update();

        // The 130 frames carry engine time past the deadline of 1 second and go on after it, so a
        // warning repeated per frame would show up as more than one.
        for (int i = 0; i < 130; i++)
        {
            _host.Step();
            _queue.Update();
        }

        // Its transfer may still run: sending the next one would break the limit of one at a time.
        Assert.Equal(["slow"], _sent);
        Assert.Single(log.Warnings, w => w.StartsWith("[WebRequestQueue] A request gave no result within 1 seconds", StringComparison.Ordinal));

        // The late result still counts: it frees the place for "next" and removes the listener.
        slow.Finish();
        _queue.Update();
        Assert.Equal(["slow", "next"], _sent);
        Assert.Equal(0, slow.Listeners);
    }

    [Fact]
    public void A_group_reports_all_received_once_each_of_its_requests_has_ended()
    {
        var group = new object();
        var a = Request("a");
        // Without a limit, one Update puts all three requests in flight.
        _queue.SetMaxConcurrentDownloads(-1);
        _queue.SendRequest(a, group);
        int cancelled = _queue.SendRequest(Request("b"), group);
        _queue.SendRequest(Request("other"));
        _queue.Update();

        a.Finish();
        Assert.False(_queue.IsAllResponsesReceived(group));
        _queue.CancelRequest(cancelled);
        // "b" was sent and never finishes, yet cancelling it is enough to complete the group.
        // Asking with null covers all groups, and there "other" is still open.
        Assert.True(_queue.IsAllResponsesReceived(group));
        Assert.False(_queue.IsAllResponsesReceived(null));
    }
}
