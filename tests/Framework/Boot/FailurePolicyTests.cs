/*
 * Runs one throwing method through several of the framework's calls into foreign code and checks
 * what becomes of the exception. A single table supplies a label, the action that raises the
 * failure and the expected start of the log line, and both theories use it. They differ in the
 * fixture: with rethrowing off the failure ends up in the log, and by default it comes out as a
 * HookException.
 */
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

/// <summary>
/// Every way the framework calls code it does not own follows the one failure policy: in the game the failure is
/// logged in one format (the caller's tag, the method, the exception and its stack), in tests it fails the test.
/// </summary>
public sealed class FailurePolicyTests
{
    static void Broken() => throw new InvalidOperationException("broken");

    /// <summary>
    /// The rows that pass a lambda stop before the method name, as a lambda has no fixed name to
    /// expect.
    /// </summary>
    public static TheoryData<string, Action, string> Callers => new()
    {
        { "a callback", () => Callbacks.Invoke(Broken, "[Saves] "), "[Saves] Callback FailurePolicyTests.Broken" },
        { "a callback with an argument", () => Callbacks.Invoke<int>(_ => Broken(), 1, "[Saves] "), "[Saves] Callback " },
        { "an auto event's subscriber", () => { var e = new AutoEvent(); e._pOnEvent += Broken; e.OnEvent(); }, "[AutoEvent] Subscriber FailurePolicyTests.Broken" },
        { "a back-button handler", RaiseBackButton, "[BackButtonHandler] A back-button handler " },
    };

    static void RaiseBackButton()
    {
        BackButtonHandler.DOnDeviceBackButtonPressed handler = (ref bool _) => Broken();
        BackButtonHandler._pOnDeviceBackButtonPressed += handler;
        try
        {
            new SceneObject("Back").AddComponent<BackButtonHandler>().OnDeviceBackButtonPressed();
        }
        finally
        {
            // The event is static and the raise throws when failures are rethrown, so without the
            // finally the handler would stay subscribed for later tests.
            BackButtonHandler._pOnDeviceBackButtonPressed -= handler;
        }
    }

    [Theory]
    [MemberData(nameof(Callers))]
    public void In_the_game_the_failure_is_logged_once_with_the_tag_the_method_and_the_stack(string caller, Action raise, string start)
    {
        using var f = new FrameworkFixture(rethrowHookFailures: false);
        raise();
        var error = Assert.Single(f.Log.Errors);
        Assert.True(error.StartsWith(start), $"{caller}: {error}");
        Assert.Contains(" threw InvalidOperationException: broken\n", error);
        Assert.Contains("at Forecourt.Framework.Tests.Boot.FailurePolicyTests.Broken", error);
    }

    [Theory]
    [MemberData(nameof(Callers))]
    public void In_tests_the_failure_fails_the_test(string caller, Action raise, string start)
    {
        // The shared table has three columns, so the parameter must exist even though no log text
        // is checked here.
        _ = start;
        using var f = new FrameworkFixture();
        var thrown = Assert.Throws<HookException>(raise);
        Assert.True(thrown.InnerException is InvalidOperationException { Message: "broken" }, caller);
    }
}
