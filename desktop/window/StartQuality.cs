using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>
/// The quality level the window opens with, for what can only be chosen then (whether the window has samples for
/// multisampling): the command line's, else the level the last run ended on (kept in the preferences store), else
/// the highest. So a level the game switches to during a run applies in full from the next start. Once the
/// renderer is known, a software one starts the run at Medium.
/// </summary>
public static class StartQuality
{
    public const string PreferenceKey = "QualityLevel";

    /// <summary>Where a software renderer starts: sun shadows on a small map, each pixel shaded once.</summary>
    public const int SoftwareRendererLevel = 1;

    public static int Level()
    {
        if (QualitySettings.IsOverridden) return QualitySettings.StartLevel;
        int stored = QualitySettings.IndexOf(PlayerPrefs.GetString(PreferenceKey, ""));
        return stored >= 0 ? stored : QualitySettings.StartLevel;
    }

    public static void Remember(int level) => PlayerPrefs.SetString(PreferenceKey, QualitySettings.Names[level]);

    /// <summary>Multisampling belongs to the highest level only.</summary>
    public static bool Multisampling(int level) => level >= QualitySettings.Names.Count - 1;

    /// <summary>
    /// Renderers that draw on the processor: Mesa's (llvmpipe, softpipe, swrast), Windows' fallback and Apple's.
    /// They draw the station at High at a fraction of the frame rate of the lower levels.
    /// </summary>
    public static bool IsSoftwareRenderer(string deviceName) =>
        SoftwareRenderers.Any(name => deviceName.Contains(name, StringComparison.OrdinalIgnoreCase));

    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "Software Rasterizer", "Basic Render Driver", "GDI Generic", "Apple Software Renderer"];

    /// <summary>The level the run starts at on this renderer: Medium on a software one unless the command line chose.</summary>
    public static void ChooseFor(string deviceName)
    {
        if (QualitySettings.IsOverridden || !IsSoftwareRenderer(deviceName)) return;
        QualitySettings.SetQualityLevel(Math.Min(SoftwareRendererLevel, QualitySettings.Level), applyExpensiveChanges: false);
    }
}
