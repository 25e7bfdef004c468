using System.Globalization;

namespace KeltraEngine;

/// <summary>
/// Text forms of the values the preferences store has no kind for. Everything is written in the invariant
/// culture, so a save survives a change of the player's locale; reading tries the invariant form first and the
/// current culture only when that fails (saves written by older builds used it).
/// </summary>
/// <remarks>
/// Numbers are read without group separators: "12,5" written where ',' is the decimal separator must not come
/// back as 125 where it groups thousands.
/// </remarks>
public static class PrefsText
{
    const string DateFormat = "yyyy-MM-dd";
    static readonly string[] _dateTimeFormats = ["o", DateFormat];

    /// <summary>General format with at most 15 significant digits: 12.5, 2.5E+16.</summary>
    public static string FormatDouble(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    public static bool TryParseDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        || double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value);

    public static string FormatLong(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Also reads a current-culture minus sign (some cultures write U+2212).</summary>
    public static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)
        || long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);

    /// <summary>The round-trip form, with the time of day and the kind of time.</summary>
    public static string FormatDateTime(DateTime value) => value.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The date alone: the time of day is dropped.</summary>
    public static string FormatDate(DateTime value) => value.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryParseDateTime(string? text, out DateTime value) =>
        DateTime.TryParseExact(text, _dateTimeFormats, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value)
        || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
}
