namespace Forecourt.Game.Tests.Simulation;

/// <summary>The tasks one car or customer ran, in order, as seen frame by frame: a step is noted when it changes.</summary>
sealed class Timeline
{
    readonly List<string> _steps = new();

    public IReadOnlyList<string> Steps => _steps;

    /// <summary>Notes the task the mover runs now ("-" for none), unless it is the one noted last; nothing while it is back in its pool.</summary>
    public void Note(Moveable mover)
    {
        if (!mover.SceneObject.ActiveSelf) return;
        var job = mover switch { Car car => car._pCurrentJob, Character customer => customer._pCurrentJob, _ => null };
        string step = job?.GetType().Name ?? "-";
        if (_steps.Count == 0 || _steps[^1] != step) _steps.Add(step);
    }
}
