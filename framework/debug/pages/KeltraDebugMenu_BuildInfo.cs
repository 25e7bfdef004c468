/*
 * Lists the values of TesselBuildInfo as one label and value per line. The constructor hands Text
 * to the base page, which calls it for the page's text; the page itself keeps no copy of the
 * values.
 */
using System.Text;

namespace KeltraEngine;

/// <summary>"BUILD INFO": what the build wrote about itself (version, date, platform, defines ...), read each time the page is shown.</summary>
public sealed class KeltraDebugMenu_BuildInfo : KeltraDebugMenu
{
    public const string MENU_NAME = "BUILD INFO";

    /// <summary>
    /// The false leaves out the refresh button.
    /// </summary>
    public KeltraDebugMenu_BuildInfo() : base(MENU_NAME) => AddInfoTextFunction(Text, false);

    static string Text()
    {
        // The lines run alphabetically by label, which is the order to keep when adding one. Each
        // goes through the inherited AppendInfoLine, so the layout of a line is decided there and
        // not here.
        var text = new StringBuilder();
        AppendInfoLine(text, "AppName: ", TesselBuildInfo._pAppName);
        AppendInfoLine(text, "BambooVersion: ", TesselBuildInfo._pBambooVersion);
        AppendInfoLine(text, "BuildDate: ", TesselBuildInfo._pBuildDate);
        AppendInfoLine(text, "BuildId: ", TesselBuildInfo._pBuildId);
        AppendInfoLine(text, "BundleId: ", TesselBuildInfo._pBundleId);
        AppendInfoLine(text, "BundleVersion: ", TesselBuildInfo._pBundleVersion);
        AppendInfoLine(text, "Certificate: ", TesselBuildInfo._pCertificate);
        AppendInfoLine(text, "Defines: ", TesselBuildInfo._pDefines);
        AppendInfoLine(text, "DeviceCapabilities: ", TesselBuildInfo._pDeviceCapabilities);
        AppendInfoLine(text, "OsVersion: ", TesselBuildInfo._pOsVersion);
        AppendInfoLine(text, "Platform: ", TesselBuildInfo._pPlatform);
        AppendInfoLine(text, "ProjectCode: ", TesselBuildInfo._pProjectCode);
        AppendInfoLine(text, "SplitApk: ", TesselBuildInfo._pSplitApk);
        AppendInfoLine(text, "Title: ", TesselBuildInfo._pTitle);
        AppendInfoLine(text, "Version: ", TesselBuildInfo._pVersion);
        return text.ToString();
    }
}
