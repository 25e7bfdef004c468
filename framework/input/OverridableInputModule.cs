using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>The UI input module with an <see cref="OverridableInput"/> beside it as its source of touches.</summary>
public class OverridableInputModule : UiInputModule
{
    protected override void Awake()
    {
        InputOverride = GetComponent<OverridableInput>() ?? SceneObject.AddComponent<OverridableInput>();
    }
}
