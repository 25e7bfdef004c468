using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// "SCENE LOADER": a button per registered scene, in registration order; a press saves the game's progress
/// (through <see cref="SaveRoutines"/>) and then loads that scene in place of the loaded ones, through the
/// framework's scene loader. The menu stays open on the new scene.
/// </summary>
public sealed class KeltraDebugMenu_SceneLoader : KeltraDebugMenu
{
    public const string MENU_NAME = "SCENE LOADER";

    readonly List<KeltraDebugMenuButton> _sceneButtons = new();
    string _status = "";

    public KeltraDebugMenu_SceneLoader() : base(MENU_NAME) => AddInfoTextFunction(InfoText, false);

    protected override void OnPreShow()
    {
        // Scenes can be registered at any time, so the list is read afresh at each showing.
        foreach (var b in _sceneButtons) RemoveButton(b);
        _sceneButtons.Clear();
        foreach (var name in SceneManager.RegisteredNames.ToArray())
        {
            string scene = name;
            var button = new KeltraDebugMenuButton(this, Path.GetFileNameWithoutExtension(scene), () => Load(scene));
            _sceneButtons.Add(button);
            AddButton(button);
        }
    }

    /// <summary>Saves, then loads the scene replacing the loaded ones; the page tells how it went.</summary>
    public void Load(string sceneName)
    {
        SaveRoutines.SaveNow();
        _status = "Loading '" + sceneName + "'...";
        bool started = DefaultSceneLoader.LoadLevel(sceneName, isAsync: true, isAdditive: false, isReload: true, onComplete: ok =>
        {
            _status = ok ? "Loaded '" + sceneName + "'." : "Could not load '" + sceneName + "' (see the log).";
            Log.Info(KeltraDebugMenuManager.LOG_TAG + "Scene loader: " + _status);
            RefreshText();
        });
        if (!started && _status.StartsWith("Loading", StringComparison.Ordinal)) _status = "Could not load '" + sceneName + "' (see the log).";
        RefreshText();
        Log.Info(KeltraDebugMenuManager.LOG_TAG + "Scene loader: " + _status);
    }

    string InfoText()
    {
        var text = new StringBuilder();
        text.Append("Loaded scenes: ").Append(string.Join(", ", SceneManager.LoadedScenes.Select(static s => s.Name)));
        if (_status.Length > 0) text.Append(NEW_LINE).Append(_status);
        return text.ToString();
    }
}
