/*
 * Shows facts about the device in two columns and builds two sub-pages, one to switch quality and
 * one to rate the device. The constructor wires everything once: the column functions go to the
 * two-column base, while the sub-pages are plain menus whose text functions and buttons live in
 * this class. The columns and the quality text read the engine afresh on each call, whereas the
 * device scores are worked out once and kept in analyser.
 */
using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// "SYSTEM INFO": the machine and its graphics card in two columns, read each time the page is shown, with the
/// quality switch ("QUALITY") and the device rating ("DEVICE ANALYSER") as sub-pages.
/// </summary>
public sealed class KeltraDebugMenu_SystemInfo : KeltraDebugMenu_TwoInfoColumns
{
    public const string MENU_NAME = "SYSTEM INFO";
    public const string QUALITY_MENU_NAME = "QUALITY";
    public const string ANALYSER_MENU_NAME = "DEVICE ANALYSER";

    /// <summary>
    /// Stays null until the analyser page first asks for its text, so building the menu does not
    /// pay for the rating.
    /// </summary>
    DeviceAnalyser? analyser;

    public KeltraDebugMenu_SystemInfo() : base(MENU_NAME)
    {
        // The overload with two functions comes from the two-column base; the sub-pages below use
        // the one with a single function.
        AddInfoTextFunction(LeftColumn, RightColumn, false);
        _pQualityMenu = new KeltraDebugMenu(QUALITY_MENU_NAME);
        _pQualityMenu.AddInfoTextFunction(QualityText, true);
        // The position in Names is the level number given to SetQualityLevel. The names are read
        // only here, so the buttons stay as they were when the page was built.
        for (int i = 0; i < QualitySettings.Names.Count; i++)
        {
            // Each button needs its own copy: a for loop has a single variable, and lambdas
            // capturing i would all see its final value, one past the last level.
            int level = i;
            _pQualityMenu.AddButton(new KeltraDebugMenuButton(_pQualityMenu, QualitySettings.Names[i], () => SetQuality(level)));
        }
        _pAnalyserMenu = new KeltraDebugMenu(ANALYSER_MENU_NAME);
        _pAnalyserMenu.AddInfoTextFunction(AnalyserText, true);
        // Both sub-pages must exist by now, since these buttons take the page itself to open and
        // not a function to run.
        AddButton(new KeltraDebugMenuButton(this, _pQualityMenu));
        AddButton(new KeltraDebugMenuButton(this, _pAnalyserMenu));
    }

    public KeltraDebugMenu _pQualityMenu { get; }

    public KeltraDebugMenu _pAnalyserMenu { get; }

    void SetQuality(int level)
    {
        QualitySettings.SetQualityLevel(level);
        // The text is stored, not read while drawing, so without this the page would go on naming
        // the previous level after a press.
        _pQualityMenu.RefreshText();
    }

    static string QualityText()
    {
        // Reads the level back from the engine instead of trusting the button pressed, so the text
        // stays right when a press had no effect.
        string text = "Level:" + TAB + QualitySettings.LevelName;
        // Under --quality a press changes nothing; say why.
        return QualitySettings.IsOverridden ? text + NEW_LINE + "Fixed for this run by the command line." : text;
    }

    string AnalyserText()
    {
        // Only the first call calculates. Later calls, those from the refresh button included,
        // print the scores already held.
        if (analyser is null)
        {
            analyser = new DeviceAnalyser();
            analyser.CalculateScores();
        }
        return "OVERALL SCORE: " + Whole(analyser._pOverallScore) + NEW_LINE
            + "Processor Score: " + Whole(analyser._pProcessorScore) + NEW_LINE
            + "RAM Score: " + Whole(analyser._pRAMScore) + NEW_LINE
            + "Graphics RAM Score: " + Whole(analyser._pGraphicsRAMScore);
    }

    /// <summary>
    /// The cast drops the fraction and does not round: 87.9 reads "87".
    /// </summary>
    static string Whole(float score) => ((int)score).ToString(CultureInfo.InvariantCulture);

    static string LeftColumn()
    {
        // Processor, memory and sensor facts come from Device, graphics facts from its Graphics
        // object, fetched once for the whole column.
        var g = Device.Graphics;
        var text = new StringBuilder();
        AppendInfoLine(text, "DeviceModel: ", Device.Model);
        AppendInfoLine(text, "DeviceName: ", Device.Name);
        AppendInfoLine(text, "DeviceType: ", Device.Type);
        AppendInfoLine(text, "MaxTextureSize: ", g.MaxTextureSize);
        AppendInfoLine(text, "NpotSupport: ", g.NpotSupport);
        AppendInfoLine(text, "OperatingSystem: ", Device.OperatingSystem);
        AppendInfoLine(text, "ProcessorCount: ", Device.ProcessorCount);
        AppendInfoLine(text, "ProcessorType: ", Device.ProcessorType);
        AppendInfoLine(text, "MaxTextureSize: ", g.MaxTextureSize);
        // Printed as a bare number with no unit, like GraphicsMemorySize in the other column.
        AppendInfoLine(text, "SystemMemorySize: ", Device.SystemMemoryMB);
        AppendInfoLine(text, "SupportedRenderTargetCount: ", g.RenderTargetCount);
        AppendInfoLine(text, "Supports3DTextures: ", g.Supports3DTextures);
        AppendInfoLine(text, "SupportsAccelerometer: ", Device.SupportsAccelerometer);
        AppendInfoLine(text, "SupportsComputeShaders: ", g.SupportsComputeShaders);
        AppendInfoLine(text, "SupportsGyroscope: ", Device.SupportsGyroscope);
        return text.ToString();
    }

    /// <summary>
    /// Carries on the list from LeftColumn. The two texts are measured and scrolled separately, so
    /// they need not have the same number of lines, and a new line can go into either.
    /// </summary>
    static string RightColumn()
    {
        var g = Device.Graphics;
        var text = new StringBuilder();
        AppendInfoLine(text, "SupportsImageEffects: ", g.SupportsImageEffects);
        AppendInfoLine(text, "SupportsLocationService: ", Device.SupportsLocationService);
        AppendInfoLine(text, "SupportsRenderTextures: ", g.SupportsRenderTextures);
        AppendInfoLine(text, "SupportsRenderToCubemap: ", g.SupportsRenderToCubemap);
        AppendInfoLine(text, "SupportsShadows: ", g.SupportsShadows);
        AppendInfoLine(text, "SupportsSparseTextures: ", g.SupportsSparseTextures);
        AppendInfoLine(text, "SupportsVibration: ", Device.SupportsVibration);
        AppendInfoLine(text, "GraphicsDeviceID: ", g.DeviceId);
        AppendInfoLine(text, "GraphicsDeviceName: ", g.DeviceName);
        AppendInfoLine(text, "GraphicsDeviceType: ", g.DeviceType);
        AppendInfoLine(text, "GraphicsDeviceVendor: ", g.DeviceVendor);
        AppendInfoLine(text, "GraphicsDeviceVendorID: ", g.VendorId);
        AppendInfoLine(text, "GraphicsDeviceVersion: ", g.DeviceVersion);
        AppendInfoLine(text, "GraphicsMemorySize: ", Device.GraphicsMemoryMB);
        AppendInfoLine(text, "GraphicsMultiThreaded: ", g.MultiThreaded);
        AppendInfoLine(text, "GraphicsShaderLevel: ", g.ShaderLevel);
        return text.ToString();
    }

}
