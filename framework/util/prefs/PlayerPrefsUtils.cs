/*
 * Stores bools, 64-bit integers, doubles and dates through the int and string calls of the
 * preferences store. Bools become 1 or 0, while the other kinds pass through PrefsText as text. A
 * read gives the caller's default when there is no text or it does not parse, so a damaged entry
 * raises no error here.
 */
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Bool, 64-bit, double and date values in the preferences store (see <see cref="PrefsText"/> for their text forms).</summary>
public static class PlayerPrefsUtils
{
    /// <summary>True for any non-zero stored integer.</summary>
    public static bool GetBool(string saveKey, bool defaultValue) => PlayerPrefs.GetInt(saveKey, defaultValue ? 1 : 0) != 0;

    public static void SetBool(string saveKey, bool value) => PlayerPrefs.SetInt(saveKey, value ? 1 : 0);

    public static long GetLong(string saveKey, long defaultValue) =>
        PlayerPrefs.HasKey(saveKey) && PrefsText.TryParseLong(PlayerPrefs.GetString(saveKey), out var value) ? value : defaultValue;

    public static void SetLong(string saveKey, long value) => PlayerPrefs.SetString(saveKey, PrefsText.FormatLong(value));

    public static double GetDouble(string saveKey, double defaultValue) =>
        PlayerPrefs.HasKey(saveKey) && PrefsText.TryParseDouble(PlayerPrefs.GetString(saveKey), out var value) ? value : defaultValue;

    /// <summary>
    /// Keeps at most 15 significant digits: 0.1 + 0.2, held as 0.30000000000000004, reads back as
    /// 0.3.
    /// </summary>
    public static void SetDouble(string saveKey, double value) => PlayerPrefs.SetString(saveKey, PrefsText.FormatDouble(value));

    public static DateTime GetDateTime(string key, DateTime defaultValue) => ReadDateTime(PlayerPrefs.GetString(key), defaultValue);

    public static void SetDateTime(string key, DateTime value) => PlayerPrefs.SetString(key, PrefsText.FormatDateTime(value));

    /// <summary>Stores the date only; it reads back at midnight.</summary>
    public static void SetDate(string key, DateTime value) => PlayerPrefs.SetString(key, PrefsText.FormatDate(value));

    /// <summary>
    /// Null, empty and unparsable text give the default; SaveDataBackendExtensions reads through
    /// here too, so a change reaches its dates as well.
    /// </summary>
    internal static DateTime ReadDateTime(string? text, DateTime defaultValue) =>
        !string.IsNullOrEmpty(text) && PrefsText.TryParseDateTime(text, out var value) ? value : defaultValue;
}
