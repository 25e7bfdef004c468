using System.Reflection;

namespace Forecourt.Engine;

/// <summary>Delivers a clip event to the components of the playing object by method name.</summary>
internal static class AnimationEventDispatch
{
    // Method look-ups by component type; they never change during a run, so nothing needs resetting.
    static readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    public static void Send(Component owner, string functionName)
    {
        bool received = false;
        var components = owner.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || Find(c.GetType(), functionName) is not { } method) continue;
            received = true;
            // Each receiver on its own: one that throws must not cost the others their event.
            try
            {
                method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            catch (Exception e) when (e is not HookException)
            {
                HookFailures.Report(c, $"Animation event '{functionName}'", e);
            }
        }
        if (!received) Log.Warning($"Animation event '{functionName}' on '{owner.Name}' has no receiver.", owner);
    }

    static MethodInfo? Find(Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var method)) return method;
        for (var t = type; t is not null && method is null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        _methods[(type, name)] = method;
        return method;
    }
}
