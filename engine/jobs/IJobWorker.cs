namespace Forecourt.Engine;

/// <summary>Where the work of <see cref="Jobs"/> runs. Without a worker, work runs on the main thread at the step's hand-back point.</summary>
public interface IJobWorker
{
    /// <summary>Runs the work some time later, off the main thread. Must not throw.</summary>
    void Post(Action work);
}
