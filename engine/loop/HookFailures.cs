namespace Forecourt.Engine;

/// <summary>
/// What happens when code the engine calls back throws: a component hook, a frame hook, a UI listener, a tween
/// or job completion, an animation event, a GUI drawer, or a callback of a layer above. In the game the failure
/// is logged with its stack and the frame goes on with the next callback, so one faulty component can't stop
/// the station; tests on the headless host rethrow so that a failing assertion inside a callback fails the test.
/// </summary>
public static class HookFailures
{
    public static bool Rethrow { get; set; }

    /// <summary>Reports a failure of <paramref name="what"/> of <paramref name="where"/> (logged, or thrown as a <see cref="HookException"/> in tests).</summary>
    public static void Report(object where, string what, Exception e)
    {
        if (e is HookException) throw e;
        if (Rethrow) throw new HookException($"{what} of {where} threw {e.GetType().Name}: {e.Message}", e);
        Log.Error($"{what} of {where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", where);
    }

    /// <summary>
    /// Reports a failure of a subscriber or callback, named by its method after <paramref name="what"/> (such as
    /// "[BackButtonHandler] A back-button handler"); its target, or else its type, is where it failed.
    /// </summary>
    public static void Report(Delegate callback, string what, Exception e) =>
        Report(callback.Target ?? callback.Method.DeclaringType!, $"{what} {callback.Method.DeclaringType?.Name}.{callback.Method.Name}", e);

    /// <summary>Runs a callback under the failure policy; false when it threw (and the failure was logged).</summary>
    public static bool Call(object where, string what, Action callback)
    {
        try
        {
            callback();
            return true;
        }
        catch (Exception e) when (e is not HookException)
        {
            Report(where, what, e);
            return false;
        }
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

/// <summary>A callback's failure carried out of the frame loop (only when <see cref="HookFailures.Rethrow"/> is set).</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
