using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace GameDefines;

/// <summary>The save keys of the game's progress and the short on-screen form of money amounts.</summary>
public static class GlobalDefines
{
    public const string SK_PUMP_AREA_LEVEL = "PUMP_AREA_LEVEL_";
    public const string SK_PAY_AREA_LEVEL = "PAY_AREA_LEVEL_";
    public const string SK_CARWASH_AREA_LEVEL = "CARWASH_AREA_LEVEL_";
    public const string SK_MONEY = "MONEY";

    /// <summary>When the game last saved: UTC, invariant round-trip text ("2026-12-23T18:05:12.0000000Z").</summary>
    public const string SK_LAST_SAVE_UTC = "LAST_SAVE_UTC";
    /// <summary>
    /// The latest <see cref="SK_LAST_SAVE_UTC"/> ever stored, in the same form: a save made with the clock turned
    /// back writes an earlier last save but leaves this, so time away is never counted twice. Saves without it
    /// count from their last save.
    /// </summary>
    public const string SK_LATEST_SAVE_UTC = "LATEST_SAVE_UTC";
    /// <summary>Money earned in play per second over the last minutes of play at that save: invariant decimal text.</summary>
    public const string SK_EARN_RATE = "EARN_RATE";
    /// <summary>1 once the first-minute guide has done its work (int).</summary>
    public const string SK_GUIDE_DONE = "GUIDE_DONE";

    /// <summary>Money earned in play and while away, over every station sold and this one; spending never lowers it (text).</summary>
    public const string SK_LIFETIME_EARNINGS = "LIFETIME_EARNINGS";
    /// <summary>Stars owned, from franchise sales (int).</summary>
    public const string SK_STARS = "STARS";
    /// <summary>Stations sold (int).</summary>
    public const string SK_FRANCHISES = "FRANCHISES";

    // The statistics page's counters: numbers as int, money and seconds as invariant text.
    public const string SK_STAT_TIME_PLAYED = "STAT_TIME_PLAYED";
    public const string SK_STAT_CARS_SERVED = "STAT_CARS_SERVED";
    public const string SK_STAT_CUSTOMERS_PAID = "STAT_CUSTOMERS_PAID";
    public const string SK_STAT_WASHES = "STAT_WASHES";
    /// <summary>Money earned by this station since it was last sold.</summary>
    public const string SK_STAT_STATION_EARNINGS = "STAT_STATION_EARNINGS";
    public const string SK_STAT_BEST_EARN_RATE = "STAT_BEST_EARN_RATE";

    public const string MAXIMUM_TEXT = "MAXIMUM";

    static readonly string[] _doubleStringPrefix =
        ["", "K", "M", "B", "T", "Q", "aa", "ab", "ac", "ad", "ae", "af", "ag", "ah", "ai", "aj", "ak", "al", "am", "an"];

    // Powers of ten as literals: 1000 multiplied up twenty times drifts off 1e63 and would misplace the last band.
    static readonly double[] _divisors =
        [1e0, 1e3, 1e6, 1e9, 1e12, 1e15, 1e18, 1e21, 1e24, 1e27, 1e30, 1e33, 1e36, 1e39, 1e42, 1e45, 1e48, 1e51, 1e54, 1e57];
    static readonly double[] _limits =
        [1e6, 1e9, 1e12, 1e15, 1e18, 1e21, 1e24, 1e27, 1e30, 1e33, 1e36, 1e39, 1e42, 1e45, 1e48, 1e51, 1e54, 1e57, 1e60, 1e63];

    /// <summary>The magnitude suffixes, from none (below a million) to "an".</summary>
    public static IReadOnlyList<string> DOUBLE_STRING_PREFIX => _doubleStringPrefix;

    /// <summary>
    /// The amount in whole units with the current culture's group separators, then a rich-text colour tag and the
    /// magnitude suffix: 999,999 in full, 1,000,000 as "1,000" with "K", 2.5e9 as "2,500" with "M". Negative amounts
    /// are shown in full; 1e63 and more (and NaN) give "MAXIMUM". With <paramref name="sb"/> the text is appended to
    /// it (no allocation) and null is returned, except "MAXIMUM", which is returned and not appended.
    /// </summary>
    public static string? DoubleToFormattedString(double value, Color valueColour, StringBuilder? sb = null)
    {
        int band = 0;
        while (band < _limits.Length && !(_limits[band] > value)) band++;
        if (band == _limits.Length) return MAXIMUM_TEXT;

        // Halves away from zero (2.5 is 3, not 2), after the band is chosen; + 0.0 turns -0 into 0.
        double whole = Math.Round(value / _divisors[band], MidpointRounding.AwayFromZero) + 0.0;
        Span<char> number = stackalloc char[64];
        if (!whole.TryFormat(number, out int length, "N0", CultureInfo.CurrentCulture))
            return Append(sb, whole.ToString("N0", CultureInfo.CurrentCulture), valueColour, _doubleStringPrefix[band]);
        return Append(sb, number[..length], valueColour, _doubleStringPrefix[band]);
    }

    static string? Append(StringBuilder? sb, ReadOnlySpan<char> number, Color colour, string suffix)
    {
        Span<char> tag = stackalloc char[11];
        "<#".CopyTo(tag);
        WriteHex(tag[2..], colour.R);
        WriteHex(tag[4..], colour.G);
        WriteHex(tag[6..], colour.B);
        WriteHex(tag[8..], colour.A);
        tag[10] = '>';
        if (sb is not null)
        {
            sb.Append(number).Append(tag).Append(suffix);
            return null;
        }
        return string.Concat(number, tag, suffix);
    }

    static void WriteHex(Span<char> into, float channel)
    {
        const string digits = "0123456789ABCDEF";
        int b = (int)Math.Round(Math.Clamp(float.IsNaN(channel) ? 0f : channel, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        into[0] = digits[b >> 4];
        into[1] = digits[b & 15];
    }
}
