namespace Forecourt.Engine;

/// <summary>
/// The scheduler behind <see cref="Component.StartCoroutine"/>. Routines run in every step of a frame, after the
/// updates (yielding null waits for the next step); those waiting for the end of the frame run once, after the steps.
/// </summary>
internal static class Coroutines
{
    static readonly List<Coroutine> _running = new();

    internal static void Reset() => _running.Clear();

    internal static int RunningCount => _running.Count;

    internal static void Start(Coroutine co)
    {
        co.Advance();
        if (co.IsDone) co.Owner.ForgetCoroutine(co);
        else _running.Add(co);
    }

    internal static void RunStep() => Run(endOfFrame: false);

    internal static void RunEndOfFrame() => Run(endOfFrame: true);

    static void Run(bool endOfFrame)
    {
        // Coroutines started during this pass wait for the next one.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            // An owner destroyed or deactivated this frame runs no more steps, even before its removal.
            if (co.Owner.IsDestroyed || !co.Owner.SceneObject.ActiveInHierarchy)
            {
                co.Stop();
                continue;
            }
            if (endOfFrame ? !co.WaitsForEndOfFrame : co.WaitsForEndOfFrame || !co.ReadyInFramePhase()) continue;
            co.Advance();
        }
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            if (co.IsDone)
            {
                co.Owner.ForgetCoroutine(co);
                continue;
            }
            _running[w++] = co;
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}
