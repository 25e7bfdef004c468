/*
 * Checks how requests from several sources resolve to one bool, which the class reads and writes
 * through the two delegates that Make passes. Each test uses its own instance; _state holds the
 * result and _sets counts the writes.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Screens;

public sealed class BooleanStateRequestsTests
{
    bool _state;
    int _sets;

    /// <summary>
    /// False is the default state, and fields chooses what tells requests apart: the source alone,
    /// or source and priority together.
    /// </summary>
    BooleanStateRequests Make(BooleanStateRequests.ERequestField fields = BooleanStateRequests.ERequestField.SOURCE) =>
        new(s =>
        {
            _state = s;
            _sets++;
        }, () => _state, false, fields);

    [Fact]
    public void The_state_holds_while_any_source_asks_and_one_withdrawal_per_source_lifts_it()
    {
        var requests = Make();
        object a = new(), b = new();

        requests.RequestState(true, a, 0, true);
        requests.RequestState(true, a, 0, true);
        requests.RequestState(true, b, 0, true);
        Assert.True(_state);

        requests.RequestState(false, a, 0, true);
        Assert.True(_state);
        requests.RequestState(false, b, 0, true);
        Assert.False(_state);
        // One write to true and one to false: requests that leave the result unchanged do not call
        // the setter.
        Assert.Equal(2, _sets);
    }

    [Fact]
    public void The_highest_priority_decides_and_a_tie_at_the_top_goes_to_the_default()
    {
        var requests = Make(BooleanStateRequests.ERequestField.SOURCE | BooleanStateRequests.ERequestField.PRIORITY);
        object a = new(), b = new();

        requests.RequestState(true, a, 1, true);
        requests.RequestState(true, a, 5, false);
        Assert.False(_state);
        Assert.Equal(2, requests._pRequestCount);

        // At priority 5 one source asks for false and the other for true, so the tie gives the
        // default, false. Withdrawing the first one's request below leaves the other alone at the
        // top, and the state turns true.
        requests.RequestState(true, b, 5, true);
        Assert.False(requests.GetDesiredState());

        requests.RequestState(false, a, 5, false);
        Assert.True(_state);
    }

    [Fact]
    public void A_null_source_is_refused_with_an_error()
    {
        using var log = new LogCapture();
        var requests = Make();

        requests.RequestState(true, null, 0, true);

        Assert.False(_state);
        Assert.Contains("[BooleanStateRequests] Can not add request with null source!", log.Errors);
    }

    [Fact]
    public void Each_request_can_be_visited_and_removed_on_the_way()
    {
        var requests = Make();
        object a = new(), b = new();
        requests.RequestState(true, a, 0, true);
        requests.RequestState(true, b, 0, true);

        // Each visit withdraws the request being visited, so the walk must tolerate its collection
        // shrinking.
        requests.ForEachStateRequest((source, _, _) => requests.RequestState(false, source, 0, true));

        Assert.Equal(0, requests._pRequestCount);
        Assert.False(_state);
    }
}
