using System.Collections.Concurrent;

namespace Forecourt.Engine;

/// <summary>
/// Work that may run off the main thread (a path search) and whose result is handed back on the main thread
/// at one fixed point, the start of each step (<see cref="FramePoint.StepStart"/>, after the frame's input). In the
/// app a <see cref="BackgroundJobWorker"/> runs the work; without a worker (the headless host) the work runs at
/// that same point, so a run repeats exactly and a job asked for in one step is answered at the start of the next.
/// A job owned by a scene is cancelled when the scene unloads; every job is cancelled on reset. A completion,
/// or work that throws, goes through <see cref="HookFailures"/>.
/// </summary>
public static class Jobs
{
    static readonly List<Job> _pending = new();
    static readonly ConcurrentQueue<Job> _finished = new();
    static readonly List<Job> _inline = new();
    static IJobWorker? _worker;

    /// <summary>Where work runs; null runs it on the main thread at the hand-back point.</summary>
    public static IJobWorker? Worker
    {
        get => _worker;
        set => _worker = value;
    }

    /// <summary>Jobs neither handed back nor cancelled.</summary>
    public static int PendingCount => _pending.Count;

    /// <summary>
    /// Runs <paramref name="work"/> (which should stop early when its token is cancelled) and hands its result to
    /// <paramref name="completed"/> on the main thread. Main thread only.
    /// </summary>
    public static JobHandle Run<T>(string name, Func<CancellationToken, T> work, Action<T> completed, Scene? owner = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(completed);
        var job = new Job<T>(work, completed, owner, name);
        _pending.Add(job);
        if (_worker is { } worker) worker.Post(job.Execute);
        else _inline.Add(job);
        return new JobHandle(job);
    }

    internal static void Finished(Job job) => _finished.Enqueue(job);

    /// <summary>The step's hand-back point: inline work runs, then every finished job's result is handed back in finishing order.</summary>
    internal static void DeliverResults()
    {
        // Only jobs asked for before this point: a completion that asks for more is answered next step.
        int count = _inline.Count;
        for (int i = 0; i < count; i++) _inline[i].Execute();
        _inline.RemoveRange(0, count);

        for (int n = _finished.Count; n > 0 && _finished.TryDequeue(out var job); n--)
        {
            if (job.Ended) continue; // cancelled while it ran
            _pending.Remove(job);
            job.HandBack();
        }
        _pending.RemoveAll(static j => j.Ended);
    }

    /// <summary>Cancels the jobs a scene owns (the scene is unloading).</summary>
    internal static void CancelOwnedBy(Scene scene)
    {
        foreach (var job in _pending)
            if (job.Owner == scene) job.Cancel();
        _pending.RemoveAll(static j => j.Ended);
        _inline.RemoveAll(static j => j.Ended);
    }

    internal static void Reset()
    {
        foreach (var job in _pending) job.Cancel();
        _pending.Clear();
        _inline.Clear();
        _finished.Clear();
        _worker = null;
    }
}
