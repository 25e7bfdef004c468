/*
 * Opens the debug menu's system info, build info, quality, device analyser and scene loader pages
 * and compares their text and buttons with exact expectations. Each test makes a MenuFixture,
 * opens the menu, clicks buttons by label and reads the shown page back through menu.Page. Device
 * figures, the quality level, registered scenes and save routines are static state, so each test
 * puts back what it changed in a finally block. Without that, a changed figure or a left-over
 * scene could alter what a later test sees.
 */
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

public sealed class BuiltInPageTests
{
    /// <summary>
    /// Cuts each line just after its first ": ", so "DeviceType: Desktop" becomes "DeviceType: "
    /// and values that differ between machines drop out of the comparison. A line without ": "
    /// gives index -1 and keeps just its first character, which still makes the comparison fail;
    /// empty lines are removed first, so the slice stays in range.
    /// </summary>
    static string[] Labels(string text) =>
        text.Split(KeltraDebugMenu.NEW_LINE, StringSplitOptions.RemoveEmptyEntries).Select(l => l[..(l.IndexOf(": ", StringComparison.Ordinal) + 2)]).ToArray();

    [Fact]
    public void System_info_shows_the_machine_in_two_columns_and_build_info_the_builds_own_lines()
    {
        using var menu = new MenuFixture();
        // Set before the page is opened, so that one value in the text is known whatever machine
        // runs the test.
        Device.Type = DeviceType.Desktop;
        try
        {
            menu.Open();
            menu.Click(KeltraDebugMenu_SystemInfo.MENU_NAME);
            var info = (KeltraDebugMenu_SystemInfo)menu.Page!;

            // The comparison is exact in order and count, so MaxTextureSize has to appear twice in
            // this column, after NpotSupport's neighbours and again after ProcessorType.
            Assert.Equal(["DeviceModel: ", "DeviceName: ", "DeviceType: ", "MaxTextureSize: ", "NpotSupport: ", "OperatingSystem: ", "ProcessorCount: ",
                "ProcessorType: ", "MaxTextureSize: ", "SystemMemorySize: ", "SupportedRenderTargetCount: ", "Supports3DTextures: ",
                "SupportsAccelerometer: ", "SupportsComputeShaders: ", "SupportsGyroscope: "], Labels(info._pDebugText));
            Assert.Equal(["SupportsImageEffects: ", "SupportsLocationService: ", "SupportsRenderTextures: ", "SupportsRenderToCubemap: ",
                "SupportsShadows: ", "SupportsSparseTextures: ", "SupportsVibration: ", "GraphicsDeviceID: ", "GraphicsDeviceName: ",
                "GraphicsDeviceType: ", "GraphicsDeviceVendor: ", "GraphicsDeviceVendorID: ", "GraphicsDeviceVersion: ", "GraphicsMemorySize: ",
                "GraphicsMultiThreaded: ", "GraphicsShaderLevel: "], Labels(info._pSecondColumnText));
            Assert.Contains("DeviceType: Desktop" + KeltraDebugMenu.NEW_LINE, info._pDebugText);
            Assert.Contains("SupportsAccelerometer: False", info._pDebugText);
            Assert.Equal(["...", "QUALITY", "DEVICE ANALYSER"], menu.Labels);

            // The build info button sits on the main page, and Click throws for a label the shown
            // page lacks, so Escape has to go back first.
            menu.Tap(Key.Escape);
            menu.Click(KeltraDebugMenu_BuildInfo.MENU_NAME);
            Assert.Equal(["AppName: ", "BambooVersion: ", "BuildDate: ", "BuildId: ", "BundleId: ", "BundleVersion: ", "Certificate: ", "Defines: ",
                "DeviceCapabilities: ", "OsVersion: ", "Platform: ", "ProjectCode: ", "SplitApk: ", "Title: ", "Version: "], Labels(menu.Page!._pDebugText));
            Assert.Contains("SplitApk: False", menu.Page._pDebugText);
            Assert.Equal(["..."], menu.Labels);
        }
        finally
        {
            Device.ClearFigures();
        }
    }

    [Fact]
    public void The_quality_page_switches_the_level_and_says_when_the_command_line_fixed_it()
    {
        using var menu = new MenuFixture();
        try
        {
            menu.Open();
            menu.Click(KeltraDebugMenu_SystemInfo.MENU_NAME);
            menu.Click(KeltraDebugMenu_SystemInfo.QUALITY_MENU_NAME);
            // The levels follow the two fixed buttons in index order: Low is 0, Medium 1 and High
            // 2. The override further down relies on that numbering.
            Assert.Equal(["...", "Refresh Info", "Low", "Medium", "High"], menu.Labels);
            Assert.Equal("Level:\tHigh", menu.Page!._pDebugText);

            menu.Click("Low");
            Assert.Equal("Low", QualitySettings.LevelName);
            Assert.Equal("Level:\tLow", menu.Page._pDebugText);

            // Index 2 is High. The press on Medium that follows must therefore leave the level at
            // High, and the text gains a second line saying why.
            QualitySettings.Override(2);
            menu.Click("Medium");
            Assert.Equal("Level:\tHigh" + KeltraDebugMenu.NEW_LINE + "Fixed for this run by the command line.", menu.Page._pDebugText);
        }
        finally
        {
            QualitySettings.ResetToDefaults();
        }
    }

    [Fact]
    public void The_device_analyser_scores_once_and_shows_whole_numbers()
    {
        using var menu = new MenuFixture();
        Device.ProcessorCount = 8;
        Device.SystemMemoryMB = 8000;
        Device.GraphicsMemoryMB = 2000;
        try
        {
            menu.Open();
            menu.Click(KeltraDebugMenu_SystemInfo.MENU_NAME);
            menu.Click(KeltraDebugMenu_SystemInfo.ANALYSER_MENU_NAME);
            // A second analyser works from the same figures, so the test holds no score of its
            // own. It has to calculate before ProcessorCount changes below, or it would describe
            // another machine.
            var expected = new DeviceAnalyser();
            expected.CalculateScores();
            string text = menu.Page!._pDebugText;
            // The casts drop the fraction, so a score of 7.9 would show as 7, not 8. The lines are
            // parted by \n\r here.
            Assert.Equal($"OVERALL SCORE: {(int)expected._pOverallScore}\n\rProcessor Score: {(int)expected._pProcessorScore}\n\rRAM Score: {(int)expected._pRAMScore}\n\rGraphics RAM Score: {(int)expected._pGraphicsRAMScore}", text);

            // Scores are reckoned once: a changed machine shows the first scores until the page is made anew.
            Device.ProcessorCount = 1;
            menu.Click("Refresh Info");
            Assert.Equal(text, menu.Page._pDebugText);
        }
        finally
        {
            Device.ClearFigures();
        }
    }

    [Fact]
    public void The_scene_loader_lists_every_registered_scene_and_saves_before_it_loads_one()
    {
        using var menu = new MenuFixture();
        var journal = new Journal();
        // The count is taken when the scene is built, not when it is registered, so "saves before:
        // 1" in the journal proves that the save had already run by then.
        SceneManager.Register("Forecourt", s => journal.Add("built Forecourt, saves before: " + journal.Lines.Count(l => l == "saved")));
        SceneManager.Register("Car wash", _ => { });
        // A named local function rather than a lambda, so that the same routine can be handed to
        // Unregister in the finally block.
        void Save() => journal.Add("saved");
        SaveRoutines.Register(Save);
        try
        {
            menu.Open();
            menu.Click(KeltraDebugMenu_SceneLoader.MENU_NAME);
            // Other buttons on the page are filtered out, but the order of these two is kept, so
            // the list must follow the order of registration.
            Assert.Equal(["Forecourt", "Car wash"], menu.Labels.Where(l => l is "Forecourt" or "Car wash"));

            menu.Click("Forecourt");
            // The load may need several frames, so the host runs until the page reports it, up to
            // the limit of 200. The last argument is read after the wait and shows the page's
            // final text if the limit is reached.
            Assert.True(menu.Host.RunUntil(() => menu.Page!._pDebugText.Contains("Loaded 'Forecourt'."), 200), menu.Page!._pDebugText);

            Assert.Equal(["saved", "built Forecourt, saves before: 1"], journal.Lines);
            Assert.Equal("Forecourt", SceneManager.ActiveScene.Name);
            // The menu lives on over the new scene.
            Assert.IsType<KeltraDebugMenu_SceneLoader>(menu.Page);
        }
        finally
        {
            SaveRoutines.Unregister(Save);
            SceneManager.Unregister("Forecourt");
            SceneManager.Unregister("Car wash");
        }
    }
}
