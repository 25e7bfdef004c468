using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Gives a plain object a per-frame callback: a component on a scene object that survives scene changes.</summary>
public sealed class UpdateForwarder : Component
{
    public Action? OnUpdateFunction;

    protected override void Awake() => SceneManager.DontDestroyOnLoad(SceneObject);

    protected override void Update() => OnUpdateFunction?.Invoke();
}
