/*
 * Checks how the coroutine host starts, resumes, counts and drops routines, and which host counts
 * as the instance. Counting records a number each time it is resumed, so the list shows how often
 * and in what order a routine ran.
 */
using System.Collections;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.UI;

public sealed class CorountineHelperTests : IDisposable
{
    readonly HeadlessHost _host = StationView.NewHost();
    readonly List<int> _steps = new();

    public void Dispose() => _host.Dispose();

    IEnumerator Counting(int steps)
    {
        for (int i = 1; i <= steps; i++)
        {
            _steps.Add(i);
            yield return null;
        }
    }

    static CorountineHelper Host(string name = "Coroutines") => new SceneObject(name).AddComponent<CorountineHelper>();

    [Fact]
    public void A_routine_begun_again_while_it_runs_goes_on_from_where_it_stands_and_never_runs_twice()
    {
        var helper = Host();
        var routine = Counting(10);
        helper.BeginCoroutine(routine);
        _host.RunFrames(2);

        // The same enumerator is passed again, not a new one. Beginning runs a step at once: 1 on
        // the first call, 2 and 3 in the frames, 4 on this call, then 5 and 6. If it ran twice,
        // each later frame would add two numbers.
        helper.BeginCoroutine(routine);
        _host.RunFrames(2);

        Assert.Equal([1, 2, 3, 4, 5, 6], _steps);
        Assert.Equal(1, CorountineHelper.ActiveCount);
    }

    [Fact]
    public void Finished_routines_do_not_pile_up_over_a_long_session()
    {
        var helper = Host();
        for (int i = 0; i < 500; i++)
        {
            helper.BeginCoroutine(Counting(2));
            _host.Step();
        }

        // Each routine ends within a couple of frames of its start, so only the latest few may
        // still be counted after 500.
        Assert.InRange(CorountineHelper.ActiveCount, 1, 3);
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_is_not_kept()
    {
        var helper = Host();
        // With no steps the routine ends on its first resume, inside the call itself, so the
        // returned handle is already done and nothing is added to the count.
        var done = helper.BeginCoroutine(Counting(0));

        Assert.True(done!.IsDone);
        Assert.Equal(0, CorountineHelper.ActiveCount);
    }

    [Fact]
    public void The_first_host_stays_registered_until_it_is_destroyed_itself()
    {
        var first = Host("First");
        var second = Host("Second");
        Assert.Same(first, CorountineHelper._pInstance);

        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Same(first, CorountineHelper._pInstance);

        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.False(CorountineHelper._pExists);
    }

    [Fact]
    public void An_inactive_host_runs_nothing()
    {
        var helper = Host();
        helper.SceneObject.SetActive(false);

        // An iterator's body does not run until it is first resumed, so the empty list shows that
        // not even the first step was taken.
        Assert.Null(helper.BeginCoroutine(Counting(3)));
        Assert.Empty(_steps);
        Assert.Equal(0, CorountineHelper.ActiveCount);
    }
}
