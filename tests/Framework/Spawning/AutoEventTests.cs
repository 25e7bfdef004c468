/*
 * Checks the AutoEvent family, which keeps two kinds of subscriber: those called on every raise
 * and those called once and then dropped. The tests subscribe handlers that record their calls,
 * raise the event with OnEvent, and compare the record. Together they cover the order of calls,
 * subscribing during a raise, unsubscribing, passing of arguments and handlers that throw.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Spawning;

public sealed class AutoEventTests
{
    [Fact]
    public void A_kept_subscriber_hears_every_raise_and_a_one_shot_subscriber_only_the_next()
    {
        var calls = new List<string>();
        var e = new AutoEvent<int>();
        e._pOnEvent += n => calls.Add("kept " + n);
        e._pOnNextEvent += n => calls.Add("once " + n);

        e.OnEvent(1);
        e.OnEvent(2);

        Assert.Equal(["kept 1", "once 1", "kept 2"], calls);
        Assert.True(e._pHasSubscribers);
    }

    [Fact]
    public void A_one_shot_subscriber_added_while_the_one_shots_run_waits_for_the_next_raise()
    {
        var calls = new List<string>();
        var e = new AutoEvent();
        e._pOnNextEvent += () =>
        {
            calls.Add("first");
            // This subscribes while the one-shots are being run. The new handler must be neither
            // called in this raise nor lost when the used ones are dropped.
            e._pOnNextEvent += () => calls.Add("second");
        };

        e.OnEvent();
        Assert.Equal(["first"], calls);
        e.OnEvent();
        Assert.Equal(["first", "second"], calls);
        e.OnEvent();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Unsubscribed_handlers_are_not_called()
    {
        int kept = 0, once = 0;
        // Named functions are used because removal needs an equal delegate, and a lambda written
        // out a second time would not match the first.
        void Kept(string a, int b) => kept++;
        void Once(string a, int b) => once++;
        var e = new AutoEvent<string, int>();
        e._pOnEvent += Kept;
        e._pOnNextEvent += Once;
        e._pOnEvent -= Kept;
        e._pOnNextEvent -= Once;

        e.OnEvent("x", 1);

        Assert.Equal((0, 0), (kept, once));
        Assert.False(e._pHasSubscribers);
    }

    [Fact]
    public void Every_variant_hands_its_arguments_over_in_order()
    {
        var seen = new List<string>();
        var three = new AutoEvent<int, string, bool>();
        var four = new AutoEvent<int, int, int, int>();
        // The values differ from one another, so arguments handed over in the wrong order would
        // change the text.
        three._pOnNextEvent += (a, b, c) => seen.Add($"{a} {b} {c}");
        four._pOnEvent += (a, b, c, d) => seen.Add($"{a}{b}{c}{d}");

        three.OnEvent(7, "pumps", true);
        four.OnEvent(1, 2, 3, 4);

        Assert.Equal(["7 pumps True", "1234"], seen);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_and_the_one_shots_still_run_once()
    {
        // With rethrowing off, the subscriber's exception goes to the log instead of ending the
        // test.
        using var host = new HeadlessHost(rethrowHookFailures: false);
        using var log = new LogCapture();
        var calls = new List<string>();
        var e = new AutoEvent();
        // The failing handler is subscribed first, so the later ones are reached only if its
        // exception is contained. It stays subscribed, hence one logged error for each of the two
        // raises.
        e._pOnEvent += () => throw new InvalidOperationException("broken listener");
        e._pOnEvent += () => calls.Add("kept");
        e._pOnNextEvent += () => calls.Add("once");

        e.OnEvent();
        e.OnEvent();

        Assert.Equal(["kept", "once", "kept"], calls);
        Assert.Equal(2, log.Errors.Count(m => m.Contains("threw InvalidOperationException: broken listener")));
    }
}
