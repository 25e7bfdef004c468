/*
 * Checks the BuildInfo.txt that the build leaves in the assets folder next to the app, by loading
 * it into the static TesselBuildInfo and comparing the parsed values with the app assembly and the
 * current platform.
 */
using System.Globalization;
using System.Reflection;
using KeltraEngine;

namespace Forecourt.App.Tests;

public class BuildInfoFileTests
{
    [Fact]
    public void The_build_writes_its_date_version_platform_and_defines_beside_the_app()
    {
        string path = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll)!, "assets", "BuildInfo.txt");
        Assert.True(File.Exists(path), path + " was not written by the build");
        TesselBuildInfo.Initialize(File.ReadAllText(path));

        string version = Assembly.LoadFrom(AppProcess.AppDll).GetName().Version!.ToString(3);
        Assert.Equal(version, TesselBuildInfo._pVersion);
        Assert.Equal(version, TesselBuildInfo._pBundleVersion);
        Assert.Equal(new Version(version), AppVersionFacade._pAppVersion);
        Assert.Equal(OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux", TesselBuildInfo._pPlatform);
        Assert.True(DateTime.TryParseExact(TesselBuildInfo._pBuildDate, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.Equal("", TesselBuildInfo.GetDefine("NET10_0", "missing"));
        Assert.Equal("Forecourt", TesselBuildInfo._pTitle);
    }
}
