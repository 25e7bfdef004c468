/*
 * Stores dates as PrefsText strings in any back-end, sharing the reading rule of PlayerPrefsUtils.
 */
namespace KeltraEngine;

/// <summary>The date helpers of <see cref="PlayerPrefsUtils"/> over any save back-end.</summary>
public static class SaveDataBackendExtensions
{
    /// <summary>
    /// Null is passed as the back-end's default so that an absent key can fall through to the
    /// caller's defaultValue.
    /// </summary>
    public static DateTime GetDateTime(this ISaveDataBackend backend, string key, DateTime defaultValue) =>
        PlayerPrefsUtils.ReadDateTime(backend.GetString(key, null), defaultValue);

    public static void SetDateTime(this ISaveDataBackend backend, string key, DateTime value) =>
        backend.SetString(key, PrefsText.FormatDateTime(value));

    public static void SetDate(this ISaveDataBackend backend, string key, DateTime value) =>
        backend.SetString(key, PrefsText.FormatDate(value));
}
