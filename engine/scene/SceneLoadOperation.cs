namespace Forecourt.Engine;

/// <summary>
/// A scene load spread over frames. Progress climbs to 0.9 while "loading"; the scene is built (activated)
/// only once <see cref="AllowSceneActivation"/> is true, then progress is 1, <see cref="IsDone"/> is set
/// and <see cref="Completed"/> fires once. A coroutine that yields the operation resumes once it is done.
/// </summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(string sceneName, SceneLoadMode mode, int loadFrames)
    {
        SceneName = sceneName;
        Mode = mode;
        FramesLeft = Math.Max(1, loadFrames);
        TotalFrames = FramesLeft;
    }

    public string SceneName { get; }
    public SceneLoadMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene, once activated.</summary>
    public Scene? Scene { get; internal set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal int FramesLeft;
    internal int TotalFrames;
    Action<SceneLoadOperation>? _completed;

    /// <summary>Raised once when the scene has been activated. Subscribing after that calls back at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        var cb = _completed;
        _completed = null;
        cb?.Invoke(this);
    }
}
