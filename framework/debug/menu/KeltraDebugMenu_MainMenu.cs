using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The page the menu opens on: a button for every registered page, rebuilt each time the menu opens. Its two
/// columns tell where the game is (scene, time, quality) and how to steer the menu.
/// </summary>
public sealed class KeltraDebugMenu_MainMenu : KeltraDebugMenu_TwoInfoColumns
{
    public const string MENU_NAME = "MAIN DEBUG MENU";

    public KeltraDebugMenu_MainMenu() : base(MENU_NAME) => AddInfoTextFunction(State, Help, false);

    static string State()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("Active scene: ").Append(SceneManager.ActiveScene.Name).Append(NEW_LINE);
        text.Append("Loaded scenes: ").Append(string.Join(", ", SceneManager.LoadedScenes.Select(static s => s.Name))).Append(NEW_LINE);
        text.Append(c, $"Game time: {Time.Elapsed:F1} s (frame {Time.FrameCount}), time scale {Time.TimeScale:0.##}").Append(NEW_LINE);
        text.Append("Quality: ").Append(QualitySettings.LevelName).Append(NEW_LINE);
        text.Append("Version: ").Append(TesselBuildInfo._pVersion).Append(" (").Append(TesselBuildInfo._pBuildDate).Append(')');
        return text.ToString();
    }

    static string Help() =>
        "Click a button, or move with the arrow keys (Tab, Shift+Tab) and press Enter." + NEW_LINE
        + "Escape or \"...\" goes back a page; from this page it closes the menu." + NEW_LINE
        + "Drag or turn the wheel over a list to scroll it." + NEW_LINE
        + "The game keeps running while the menu is open.";
}
