namespace Forecourt.Engine;

/// <summary>A job given to <see cref="Jobs.Run{T}"/>; cancelling it means its completion never runs.</summary>
public readonly struct JobHandle
{
    readonly Job? _job;

    internal JobHandle(Job job) => _job = job;

    /// <summary>Neither handed back nor cancelled yet.</summary>
    public bool IsPending => _job is { Ended: false };

    /// <summary>Asks the work to stop (through its token) and drops its result. Does nothing once it has ended.</summary>
    public void Cancel() => _job?.Cancel();
}
