using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Calls user callbacks one by one, so one that throws can't cost the others their turn (a save, a completion).
/// A failure goes through <see cref="HookFailures"/>: logged in the game, thrown in tests.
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
        catch (Exception e) when (e is not HookException)
        {
            HookFailures.Report(callback, logTag + "Callback", e);
        }
    }

    /// <summary>The same for callbacks that take an argument; no closure is made for the call.</summary>
    public static void InvokeEach<T>(Action<T>? callbacks, T argument, string logTag)
    {
        if (callbacks is null) return;
        if (callbacks.HasSingleTarget)
        {
            Invoke(callbacks, argument, logTag);
            return;
        }
        foreach (var callback in callbacks.GetInvocationList()) Invoke((Action<T>)callback, argument, logTag);
    }

    public static void Invoke<T>(Action<T> callback, T argument, string logTag)
    {
        try
        {
            callback(argument);
        }
        catch (Exception e) when (e is not HookException)
        {
            HookFailures.Report(callback, logTag + "Callback", e);
        }
    }
}
