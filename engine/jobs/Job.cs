namespace Forecourt.Engine;

/// <summary>One piece of work of <see cref="Jobs"/>: run on a worker, then handed back on the main thread.</summary>
internal abstract class Job
{
    readonly CancellationTokenSource _cancel = new();
    Exception? _failure;

    protected Job(Scene? owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public Scene? Owner { get; }
    public string Name { get; }

    /// <summary>Main thread only: handed back or cancelled.</summary>
    public bool Ended { get; private set; }

    protected CancellationToken Token => _cancel.Token;

    /// <summary>Worker side: runs the work and queues the job to be handed back.</summary>
    public void Execute()
    {
        try
        {
            if (!_cancel.IsCancellationRequested) Work();
        }
        catch (Exception e)
        {
            _failure = e;
        }
        Jobs.Finished(this);
    }

    protected abstract void Work();
    protected abstract void Complete();

    /// <summary>Main thread: the result to its callback, or the failure to the failure policy.</summary>
    public void HandBack()
    {
        if (Ended) return;
        Ended = true;
        _cancel.Dispose();
        if (_failure is OperationCanceledException) return;
        if (_failure is not null) HookFailures.Report(this, "the work", _failure);
        else HookFailures.Call(this, "the completion", Complete);
    }

    public void Cancel()
    {
        if (Ended) return;
        Ended = true;
        _cancel.Cancel();
    }

    public override string ToString() => $"job '{Name}'";
}

internal sealed class Job<T>(Func<CancellationToken, T> work, Action<T> completed, Scene? owner, string name) : Job(owner, name)
{
    T _result = default!;

    protected override void Work() => _result = work(Token);
    protected override void Complete() => completed(_result);
}
