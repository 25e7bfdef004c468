using System.Collections.Concurrent;

namespace Forecourt.Engine;

/// <summary>
/// One background thread that runs posted work one item after another, in the order posted: jobs that share
/// data (the path-finder's grid) never overlap. Dispose lets the running item finish and drops the rest.
/// </summary>
public sealed class BackgroundJobWorker : IJobWorker, IDisposable
{
    readonly BlockingCollection<Action> _queue = new();
    readonly Thread _thread;

    public BackgroundJobWorker(string name = "Forecourt jobs")
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!_queue.IsAddingCompleted) _queue.Add(work);
    }

    void Loop()
    {
        foreach (var work in _queue.GetConsumingEnumerable()) work();
    }

    public void Dispose()
    {
        if (_queue.IsAddingCompleted) return;
        _queue.CompleteAdding();
        while (_queue.TryTake(out _)) { }
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
