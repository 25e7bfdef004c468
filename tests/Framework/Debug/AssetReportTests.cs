/*
 * Drives the asset report debug page through its menu: snapshots and their differences, saving a
 * report to disk, and unloading cached assets. Open registers a page with a fixed clock and clicks
 * into it, and the tests then read results from the page's debug text. The caller owns the
 * returned menu and disposes it.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

public sealed class AssetReportTests
{
    /// <summary>
    /// A fixed time makes labels and file names predictable; its single-digit parts also show the
    /// zero padding, as in 07-03-25 14:05:09.
    /// </summary>
    static readonly DateTime Now = new(2025, 3, 7, 14, 5, 9, DateTimeKind.Local);

    static (MenuFixture Menu, KeltraDebugMenu_AssetReport Page) Open()
    {
        var menu = new MenuFixture();
        var page = new KeltraDebugMenu_AssetReport(() => Now);
        // A page already registered under this name is removed first, so that the click below
        // opens the one with the fixed clock.
        KeltraDebugMenuManager.UnregisterRootDebugMenu(KeltraDebugMenu_AssetReport.MENU_NAME);
        KeltraDebugMenuManager.RegisterRootDebugMenu(page);
        menu.Open();
        menu.Click(KeltraDebugMenu_AssetReport.MENU_NAME);
        return (menu, page);
    }

    [Fact]
    public void Three_slots_keep_snapshots_and_each_difference_tells_what_came_and_went_since_its_own()
    {
        var (menu, page) = Open();
        using (menu)
        {
            Assert.Equal(["...", "Show asset report", "Save asset report to file", "Unload unused assets",
                "Save snapshot 1", "Diff with snapshot 1", "Save snapshot 2", "Diff with snapshot 2", "Save snapshot 3", "Diff with snapshot 3"], menu.Labels);

            // Slot 2 holds no snapshot yet, so there is nothing to compare and the text is empty.
            menu.Click("Diff with snapshot 2");
            Assert.Equal("", page._pDebugText);

            var first = new SceneObject("First car");
            menu.Click("Save snapshot 1");
            Assert.Contains("Save snapshot 1\n07-03-25 14:05:09", menu.Labels);
            new SceneObject("Second car").AddComponent<AudioListener>();
            menu.Click("Save snapshot 2");
            EngineObject.Destroy(first);
            menu.Host.Step();

            menu.Click("Diff with snapshot 1");
            Assert.Contains("+ Components: AudioListener x 1", page._pDebugText);
            menu.Click("Diff with snapshot 2");
            // Snapshot 2 was taken after the listener was added, so it is no difference there. It
            // also counted both cars, and one has since gone, hence 2 -> 1 below.
            Assert.DoesNotContain("AudioListener", page._pDebugText);
            Assert.Contains("~ Scene objects: Untitled 2 -> 1", page._pDebugText);
            menu.Click("Diff with snapshot 3");
            Assert.Equal("", page._pDebugText);
        }
    }

    [Fact]
    public void A_saved_report_lands_in_the_data_folder_under_its_time_and_a_failed_write_says_so()
    {
        var (menu, page) = Open();
        using (menu)
        {
            menu.Click("Save asset report to file");
            string path = Path.Combine(DataPaths.PersistentDataPath, "asset_report_07-03-25_14.05.09.txt");
            Assert.Equal("File saved to \"" + path + "\"", page._pDebugText);
            Assert.StartsWith("Asset report 07-03-25 14:05:09", File.ReadAllText(path));

            // A folder where the file should go: the write fails, and the page does not claim it saved.
            File.Delete(path);
            Directory.CreateDirectory(path);
            menu.Click("Save asset report to file");
            Assert.StartsWith("Could not save the asset report to \"" + path + "\"", page._pDebugText);
            Assert.Contains(menu.Log.Errors, e => e.Contains("Could not save the asset report"));
        }
    }

    [Fact]
    public void Unloading_reports_how_many_cached_assets_were_let_go()
    {
        var (menu, page) = Open();
        using (menu)
        {
            Assert.NotNull(Assets.Load<System.Text.Json.Nodes.JsonObject>("GameData"));
            Assert.NotNull(Assets.Load<System.Text.Json.Nodes.JsonObject>("UpgradeData"));
            // Counted instead of assumed to be 2, as other assets may be cached too, and taken
            // before the click empties the cache.
            int cached = Assets.LoadedDataAssets.Count();

            menu.Click("Unload unused assets");

            Assert.Equal("Assets unloaded: " + cached, page._pDebugText);
            Assert.Empty(Assets.LoadedDataAssets);
        }
    }
}
