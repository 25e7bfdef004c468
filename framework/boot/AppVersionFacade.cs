namespace KeltraEngine;

/// <summary>The application's version, from the build information's bundle version.</summary>
public static class AppVersionFacade
{
    public const string LOG_TAG = "[AppVersionFacade] ";

    public static string _pAppVersionString => TesselBuildInfo._pBundleVersion;

    /// <summary>The bundle version as two to four dotted numbers; null when it is not one (as the default "0").</summary>
    public static Version? _pAppVersion => Version.TryParse(_pAppVersionString, out var version) ? version : null;
}
