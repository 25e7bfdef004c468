using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Calls user callbacks one by one, so one that throws can't cost the others their turn (a save, a completion).
/// The failure is logged; a test host that rethrows hook failures gets the exception.
/// </summary>
public static class Callbacks
{
    public static void InvokeEach(Action? callbacks, string logTag)
    {
        if (callbacks is null) return;
        if (callbacks.HasSingleTarget)
        {
            Invoke(callbacks, logTag);
            return;
        }
        foreach (var callback in callbacks.GetInvocationList()) Invoke((Action)callback, logTag);
    }

    public static void Invoke(Action callback, string logTag)
    {
        try
        {
            callback();
        }
        catch (Exception e) when (!HookFailures.Rethrow)
        {
            Log.Error($"{logTag}Callback {callback.Method.DeclaringType?.Name}.{callback.Method.Name} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", callback.Target);
        }
    }
}
