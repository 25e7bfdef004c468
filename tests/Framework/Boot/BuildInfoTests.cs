/*
 * Tests what the game learns about itself at start-up: build information, version, defines, boot
 * parameters, whether it ran from the main scene, and the screen sleep time-out. The constructor
 * points Assets.Root at an empty temporary folder and then makes the host, so a test chooses
 * whether a BuildInfo.txt exists by writing one before it reads a property. Much of what is read
 * is static, and the root path is set and cleared around each test. The job test also loads scenes
 * and steps a frame.
 */
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Boot;

public sealed class BuildInfoTests : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps a folder left behind by an interrupted run from supplying its
    /// asset to this one.
    /// </summary>
    readonly string _assets = Path.Combine(Path.GetTempPath(), "forecourt-tests", "buildinfo-" + Guid.NewGuid().ToString("N"));
    readonly BootHost _boot;

    public BuildInfoTests()
    {
        Directory.CreateDirectory(_assets);
        Assets.Root = _assets;
        _boot = new BootHost();
    }

    public void Dispose()
    {
        _boot.Dispose();
        // The root is cleared before the folder is deleted, so the static path does not go on
        // naming a missing directory.
        Assets.Root = null;
        Directory.Delete(_assets, recursive: true);
    }

    /// <summary>
    /// Call it before reading a property: the host is already built by then, and the tests expect
    /// the values to come from the text written here.
    /// </summary>
    void WriteBuildInfo(string text) => File.WriteAllText(Path.Combine(_assets, "BuildInfo.txt"), text);

    [Fact]
    public void Without_a_build_information_asset_every_property_reads_its_default()
    {
        Assert.Equal("NIMBRA", TesselBuildInfo._pAppName);
        Assert.Equal("1985-08-26 01:20:00", TesselBuildInfo._pBuildDate);
        Assert.Equal("Internal", TesselBuildInfo._pBuildId);
        Assert.Equal("0", TesselBuildInfo._pBundleVersion);
        Assert.Equal("#000", TesselBuildInfo._pColour);
        Assert.Equal("Web", TesselBuildInfo._pPlatform);
        Assert.Equal("Project Title", TesselBuildInfo._pTitle);
        Assert.Equal("", TesselBuildInfo._pBundleId);
        Assert.False(TesselBuildInfo._pSplitApk);
        // A missing width falls back to the screen's, whereas a width that is present but not a
        // number reads 0, as the next test shows.
        Assert.Equal(Screen.Width, TesselBuildInfo._pWidth);
        // The default bundle version has a single component, while System.Version needs at least
        // two, and the facade reads null.
        Assert.Null(AppVersionFacade._pAppVersion);
        Assert.Equal("", TesselBuildInfo.GetData());
    }

    [Fact]
    public void Lines_of_the_asset_are_read_as_keys_and_values_whatever_their_line_ends()
    {
        // The text mixes both line ends with a blank line and several odd entries. VERSION=1.2=3
        // keeps only what stands between the first two equals signs, WIDTH=wide parses to 0, and
        // LONELY has no equals sign, so it yields the caller's fallback.
        WriteBuildInfo("VERSION=1.2=3\r\nBUNDLE_ID=\nBUNDLE_VERSION=0.4.1\nTITLE=Forecourt\n\nPLATFORM=Linux\r\nSPLIT_APK=True\nWIDTH=wide\nHEIGHT=900\nEXPORT_FORMAT=AAB\nLONELY");

        Assert.Equal("1.2", TesselBuildInfo._pVersion);
        Assert.Equal("", TesselBuildInfo._pBundleId);
        Assert.Equal("Forecourt", TesselBuildInfo._pTitle);
        Assert.Equal("Linux", TesselBuildInfo._pPlatform);
        Assert.True(TesselBuildInfo._pSplitApk);
        Assert.Equal(0, TesselBuildInfo._pWidth);
        Assert.Equal(900, TesselBuildInfo._pHeight);
        Assert.True(TesselBuildInfo._pWantAab);
        Assert.False(TesselBuildInfo._pWantBitcode);
        Assert.Equal("fallback", TesselBuildInfo.GetVar("LONELY", "fallback"));
        Assert.Equal(new Version(0, 4, 1), AppVersionFacade._pAppVersion);
        Assert.Equal("0.4.1", AppVersionFacade._pAppVersionString);
        Assert.Contains("Tessel added key: VERSION", _boot.Log.All);
        Assert.Contains("Tessel added value: 1.2", _boot.Log.All);
    }

    /// <summary>
    /// Parts are separated by spaces and the key may match inside one: MY_LEVEL_3 with LEVEL_
    /// leaves 3. The first matching part wins, so LEVEL_1 LEVEL_2 gives 1. A part equal to the key
    /// leaves nothing after it, which still counts as found, while a null key gives the default x.
    /// </summary>
    [Theory]
    [InlineData("FOO LEVEL_3", "LEVEL_", "3")]
    [InlineData("FOO MY_LEVEL_3", "LEVEL_", "3")]
    [InlineData("FOO BAR", "LEVEL_", "x")]
    [InlineData("", "LEVEL_", "x")]
    [InlineData("FOO LEVEL_3", null, "x")]
    [InlineData("LEVEL_1 LEVEL_2", "LEVEL_", "1")]
    [InlineData("DEBUG", "DEBUG", "")]
    public void A_define_is_the_rest_of_the_first_part_that_contains_the_key_after_the_match(string defines, string? partialKey, string expected)
    {
        TesselBuildInfo.Initialize("DEFINES=" + defines);
        Assert.Equal(expected, TesselBuildInfo.GetDefine(partialKey, "x"));
    }

    /// <summary>
    /// Percent escapes are decoded before the path is judged, so %2e%2e/x is refused just like
    /// ../x. Web addresses pass with their scheme in either case, relative paths are placed under
    /// the data folder, and other schemes, rooted paths and parent steps give null.
    /// </summary>
    [Theory]
    [InlineData("a%20b.json", "/a b.json")]
    [InlineData("music/calm.ogg", "/music/calm.ogg")]
    [InlineData("http://example.org/a%20b", "http://example.org/a b")]
    [InlineData("HTTPS://example.org/x", "HTTPS://example.org/x")]
    [InlineData("httpx://example.org/x", null)]
    [InlineData("ftp://example.org/x", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("C:/Windows/win.ini", null)]
    [InlineData("../preferences.json", null)]
    [InlineData("saves/../../x", null)]
    [InlineData("%2e%2e/x", null)]
    [InlineData("..%2Fx", null)]
    [InlineData("%2F..%2Fx", null)]
    [InlineData(null, null)]
    public void A_url_stays_on_the_web_or_inside_the_data_folder(string? url, string? expected)
    {
        string? result = BootParams.ValidateURL(url);
        // An expected value that begins with a slash is relative to the data folder, whose
        // location depends on the machine, so the prefix is added here.
        if (expected is null) Assert.Null(result);
        else if (expected.StartsWith('/')) Assert.Equal(BootParams.FULL_DATA_PATH + expected, result);
        else Assert.Equal(expected, result);
    }

    [Fact]
    public void The_data_folder_url_is_a_file_url_of_the_packaged_data()
    {
        Assert.StartsWith("file:///", BootParams.FULL_DATA_PATH);
        Assert.EndsWith(DataPaths.ReadOnlyDataPath.Replace('\\', '/').TrimStart('/'), BootParams.FULL_DATA_PATH);
        Assert.DoesNotContain("file:////", BootParams.FULL_DATA_PATH);
        Assert.Null(BootParams.GetBootParam("lang", doValidate: true));
    }

    [Fact]
    public void The_boot_parameters_job_finishes_at_once_and_survives_scene_changes()
    {
        WebGLBootParams job = null!;
        _boot.Load(_ =>
        {
            var root = new SceneObject("Boot");
            root.AddComponent<InitialisationFacade>();
            job = new SceneObject("BootParams", root.Transform).AddComponent<WebGLBootParams>();
        });
        _boot.Host.Step();

        Assert.True(job._pIsFinished);
        Assert.Equal("lang=EN", job._editorBootParams);
        // This load uses the default Single mode, which replaces the boot scene, yet the job under
        // the facade's object must remain alive.
        _boot.Load(_ => new SceneObject("Station"), "Station");
        Assert.True(EngineObject.Alive(job));
    }

    [Fact]
    public void Running_from_the_main_scene_is_recorded_and_its_absence_is_warned_about()
    {
        Assert.False(RunFromMain._pDidRunFromMain);
        Assert.Contains("[RunFromMain] Did not run from Main", _boot.Log.Warnings);

        // No frame is stepped before the check, so the component must record itself as soon as it
        // is added.
        new SceneObject("Main").AddComponent<RunFromMain>();
        Assert.True(RunFromMain._pDidRunFromMain);
    }

    /// <summary>
    /// The two named settings map to negative values, and another number cast to the enum reaches
    /// the device unchanged, as 90 does.
    /// </summary>
    [Theory]
    [InlineData(SetScreenSleepTimeout.ESleepTimeout.NEVER_SLEEP, -1)]
    [InlineData(SetScreenSleepTimeout.ESleepTimeout.SYSTEM_SETTING, -2)]
    [InlineData((SetScreenSleepTimeout.ESleepTimeout)90, 90)]
    public void The_screen_sleep_time_out_is_set_at_creation(SetScreenSleepTimeout.ESleepTimeout timeout, int expected)
    {
        var obj = new SceneObject("Sleep");
        // An inactive object delays the component's wake-up, so the field can be set before it is
        // read. Added to an active object, the component would wake with its default value.
        obj.SetActive(false);
        obj.AddComponent<SetScreenSleepTimeout>()._sleepTimeout = timeout;
        obj.SetActive(true);
        Assert.Equal(expected, Device.SleepTimeout);
    }
}
