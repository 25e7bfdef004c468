namespace Forecourt.Game.Tests.Simulation;

/// <summary>
/// How long cars stay in each task, noted step by step: the longest stay per kind of task, and the longest a car
/// holds a pump (from its turn-in until it drives off). A stay still going on counts as far as it has got.
/// </summary>
sealed class TaskWatch
{
    readonly Dictionary<Car, (JobBase? Job, float Since)> _tasks = new();
    readonly Dictionary<Car, float> _atPump = new();
    readonly Dictionary<Type, (float Seconds, string Where)> _longest = new();
    (float Seconds, string Where) _longestAtPump;

    public float LongestAtPump => _longestAtPump.Seconds;

    public float Longest<T>() where T : JobBase => _longest.TryGetValue(typeof(T), out var l) ? l.Seconds : 0f;

    public void Note(IEnumerable<Car> cars, float now)
    {
        foreach (var car in cars)
        {
            var job = car._pCurrentJob;
            if (!_tasks.TryGetValue(car, out var task) || task.Job != job) _tasks[car] = task = (job, now);
            if (job is not null)
            {
                var kind = job.GetType();
                if (now - task.Since > _longest.GetValueOrDefault(kind).Seconds) _longest[kind] = (now - task.Since, Where(car));
            }
            bool atPump = car._pCurrentArea is AreaPump && job is JobEnterGasStation or null;
            if (!atPump) _atPump.Remove(car);
            else if (!_atPump.TryAdd(car, now) && now - _atPump[car] > _longestAtPump.Seconds) _longestAtPump = (now - _atPump[car], Where(car));
        }
        foreach (var gone in _tasks.Keys.Where(c => !c.SceneObject.ActiveSelf).ToList())
        {
            _tasks.Remove(gone);
            _atPump.Remove(gone);
        }
    }

    static string Where(Car car) => $"{car._pCurrentArea?.Name ?? "the road"} at ({car.Transform.Position.X:0.0}, {car.Transform.Position.Z:0.0})";

    public override string ToString() =>
        string.Join("; ", _longest.OrderBy(l => l.Key.Name).Select(l => $"{l.Key.Name} {l.Value.Seconds:0.0} s ({l.Value.Where})")) +
        $"; at a pump {_longestAtPump.Seconds:0.0} s ({_longestAtPump.Where})";
}
