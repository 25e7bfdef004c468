using System.Collections;
using Forecourt.Engine;

/// <summary>
/// A scene-wide host for routines that run over several frames on behalf of plain classes, which can't run
/// them themselves. A routine begun again while it still runs is stopped first, so it never runs twice.
/// </summary>
public class CorountineHelper : Component
{
    public const string DEBUG_LOG_PREFIX = "[CorountineHelper] ";

    readonly record struct Running(IEnumerator Routine, Coroutine Coroutine);

    static CorountineHelper? _instance;

    // Finished routines are dropped at the next begin, so over hours of play the list holds only what runs.
    static readonly List<Running> _activeCoroutines = new();
    static readonly Predicate<Running> _sIsFinished = static r => r.Coroutine.IsDone;

    public static CorountineHelper? _pInstance => Alive(_instance) ? _instance : null;
    public static bool _pExists => _pInstance is not null;

    /// <summary>Routines begun and not yet seen to end.</summary>
    internal static int ActiveCount => _activeCoroutines.Count;

    internal static void ResetStatics()
    {
        _instance = null;
        _activeCoroutines.Clear();
    }

    protected override void Awake()
    {
        if (_pInstance is null) _instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the registered host's end clears the registration; a stray second host's does not.
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Runs the routine on this host, going on from where the routine object now stands; a routine that is
    /// already running is stopped first. Null when this host can't run routines (it is inactive).
    /// </summary>
    public Coroutine? BeginCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _activeCoroutines.RemoveAll(_sIsFinished);
        int i = _activeCoroutines.FindIndex(r => ReferenceEquals(r.Routine, routine));
        if (i >= 0)
        {
            var running = _activeCoroutines[i];
            running.Coroutine.Owner.StopCoroutine(running.Coroutine);
            _activeCoroutines.RemoveAt(i);
        }
        var coroutine = StartCoroutine(routine);
        if (coroutine is not null && !coroutine.IsDone) _activeCoroutines.Add(new Running(routine, coroutine));
        return coroutine;
    }
}
