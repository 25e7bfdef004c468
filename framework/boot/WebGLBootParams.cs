using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>The boot job that would wait for a hosting web page's parameters; on the desktop it has none to wait for.</summary>
public class WebGLBootParams : InitialisationObject
{
    public new const string LOG_TAG = "[WebGLBootParams] ";
    public const string DEFAULT_JAVASCRIPT_GET_BOOT_PARAMS = "GetBootParams";
    public const string DEFAULT_EDITOR_BOOT_PARAMS = "lang=EN";

    public string _editorBootParams = DEFAULT_EDITOR_BOOT_PARAMS;

    protected override void Awake()
    {
        base.Awake();
        SceneManager.DontDestroyOnLoad(SceneObject);
    }

    protected override void startInitialising() => _currentState = InitialisationState.FINISHED;
}
