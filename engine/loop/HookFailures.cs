namespace Forecourt.Engine;

/// <summary>
/// What happens when a component hook or a frame hook throws. In the game the failure is logged and the
/// frame goes on with the next component, so one faulty component can't stop the station; tests on the
/// headless host rethrow so that a failing assertion inside a hook fails the test.
/// </summary>
public static class HookFailures
{
    public static bool Rethrow { get; set; }

    internal static void Report(object where, string hook, Exception e)
    {
        if (Rethrow) throw new HookException($"{hook} of {where} threw {e.GetType().Name}: {e.Message}", e);
        Log.Error($"{hook} of {where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", where);
    }

    /// <summary>Runs one hook of one component under the failure policy.</summary>
    internal static void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e) when (e is not HookException)
        {
            Report(c, name, e);
        }
    }
}

/// <summary>A hook's failure carried out of the frame loop (only when <see cref="HookFailures.Rethrow"/> is set).</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
