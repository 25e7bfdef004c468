using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>
/// The quality level the window opens with, for what can only be chosen then (whether the window has samples for
/// multisampling): the command line's, else the level the last run ended on (kept in the preferences store), else
/// the highest. So a level the game switches to during a run (the one its fidelity facade decides at boot among
/// them) applies in full from the next start.
/// </summary>
public static class StartQuality
{
    public const string PreferenceKey = "QualityLevel";

    public static int Level()
    {
        if (QualitySettings.IsOverridden) return QualitySettings.StartLevel;
        int stored = QualitySettings.IndexOf(PlayerPrefs.GetString(PreferenceKey, ""));
        return stored >= 0 ? stored : QualitySettings.StartLevel;
    }

    public static void Remember(int level) => PlayerPrefs.SetString(PreferenceKey, QualitySettings.Names[level]);

    /// <summary>Multisampling belongs to the highest level only.</summary>
    public static bool Multisampling(int level) => level >= QualitySettings.Names.Count - 1;
}
