using System.Globalization;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The build's own description: the key=value lines the build writes into the "BuildInfo" text asset (date,
/// version, platform, defines ...). Every key has a default, so a missing asset or key is never an error.
/// </summary>
public static class TesselBuildInfo
{
    public const string ASSET_NAME = "BuildInfo";

    static List<string>? keys;
    static List<string>? values;
    static string? data;
    static int _width = -1;
    static int _height = -1;

    public static string _pAppName => GetVar("APP_NAME", "NIMBRA");
    public static string _pBambooVersion => GetVar("BAMBOO_VERSION", "0");
    public static string _pBuildDate => GetVar("BUILD_DATE", "1985-08-26 01:20:00");
    public static string _pBuildId => GetVar("BUILD_ID", "Internal");
    public static string _pBundleId => GetVar("BUNDLE_ID", "");
    public static string _pBundleVersion => GetVar("BUNDLE_VERSION", "0");
    public static string _pCertificate => GetVar("CERTIFICATE", "");
    public static string _pColour => GetVar("COLOR", "#000");
    public static string _pDefines => GetVar("DEFINES", "");
    public static string _pDeviceCapabilities => GetVar("DEVICE_CAPS", "");
    public static string _pExportFormat => GetVar("EXPORT_FORMAT", "");
    public static string _pOsVersion => GetVar("OS_VERSION", "");
    public static string _pPlatform => GetVar("PLATFORM", "Web");
    public static string _pProject => GetVar("PROJECT", "NIMBRA");
    public static string _pProjectCode => GetVar("PROJECT_CODE", "NIMBRA");
    public static string _pTitle => GetVar("TITLE", "Project Title");
    public static string _pVersion => GetVar("VERSION", "0");

    public static bool _pSplitApk => bool.TryParse(GetVar("SPLIT_APK", "false"), out bool split) && split;

    /// <summary>"WIDTH", else the screen's width; read once. A value that is not a whole number gives 0.</summary>
    public static int _pWidth => _width >= 0 ? _width : _width = WholeNumber("WIDTH", Screen.Width);

    public static int _pHeight => _height >= 0 ? _height : _height = WholeNumber("HEIGHT", Screen.Height);

    public static bool _pWantAab => _pExportFormat.ToLowerInvariant() == "aab";

    public static bool _pWantBitcode => _pExportFormat.ToLowerInvariant() == "bitcode";

    static int WholeNumber(string key, int fallback)
    {
        var text = GetVar(key, "");
        if (text.Length == 0) return fallback;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : 0;
    }

    /// <summary>Reads the asset once; without one every key reads its default.</summary>
    public static void Initialize()
    {
        if (keys is not null) return;
        Initialize(Assets.LoadText(ASSET_NAME) ?? "");
    }

    /// <summary>Reads key=value lines ("\r\n" or "\n"); a line without '=' is a key with an empty value, parts after a second '=' are ignored.</summary>
    public static void Initialize(string data)
    {
        keys = new List<string>();
        values = new List<string>();
        TesselBuildInfo.data = data ?? "";
        foreach (var line in TesselBuildInfo.data.Split('\n'))
        {
            var parts = line.TrimEnd('\r').Split('=');
            keys.Add(parts[0]);
            Log.Info("Tessel added key: " + parts[0]);
            if (parts.Length < 2)
            {
                values.Add("");
                continue;
            }
            values.Add(parts[1]);
            Log.Info("Tessel added value: " + parts[1]);
        }
    }

    /// <summary>The value of the first line with this key; the default when there is none or it is empty.</summary>
    public static string GetVar(string key, string defaultValue)
    {
        Initialize();
        int i = keys!.IndexOf(key);
        return i < 0 || values![i].Length == 0 ? defaultValue : values[i];
    }

    /// <summary>
    /// The rest of the first define (of the space-separated <see cref="_pDefines"/>) that contains
    /// <paramref name="partialKey"/>, after the match: "LEVEL_" in "FOO LEVEL_3" gives "3".
    /// </summary>
    public static string GetDefine(string? partialKey, string defaultValue)
    {
        if (partialKey is null) return defaultValue;
        foreach (var define in _pDefines.Split(' '))
        {
            int at = define.IndexOf(partialKey, StringComparison.Ordinal);
            if (at >= 0) return define[(at + partialKey.Length)..];
        }
        return defaultValue;
    }

    /// <summary>The whole text, or null before it was read.</summary>
    public static string? GetData() => data;

    /// <summary>Forgets what was read. Run by every engine reset.</summary>
    internal static void ResetStatics()
    {
        keys = null;
        values = null;
        data = null;
        _width = _height = -1;
    }
}
