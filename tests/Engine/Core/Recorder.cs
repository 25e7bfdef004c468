namespace Forecourt.Engine.Tests.Core;

/// <summary>
/// Appends "object:Hook" to one shared journal, so order tests compare against a table of lines.
/// <see cref="Do"/> runs after each entry with the hook's name, to act from inside a hook.
/// </summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();

    public Action<string>? Do;

    /// <summary>The journal so far, then empties it.</summary>
    public static string[] Take()
    {
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }

    void Note(string hook)
    {
        Journal.Add($"{Name}:{hook}");
        Do?.Invoke(hook);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnEndOfFrame() => Note("OnEndOfFrame");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>A second recording type, for look-ups by type.</summary>
public sealed class OtherRecorder : Recorder;

/// <summary>Each test gets a fresh engine on the headless host and an empty journal.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;

    protected EngineTest(float fixedDeltaTime = 1f / 60f, int seed = 0)
    {
        Host = new HeadlessHost(fixedDeltaTime, seed);
        Recorder.Journal.Clear();
    }

    /// <summary>A new root object with a recorder.</summary>
    protected static Recorder Make(string name, Transform? parent = null)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        return obj.AddComponent<Recorder>();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Recorder.Journal.Clear();
        GC.SuppressFinalize(this);
    }
}
