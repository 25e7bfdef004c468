/*
 * Checks how GlobalDefines.DoubleToFormattedString turns an amount and a colour into display text,
 * and the table of magnitude suffixes. Group separators come from the current culture, so the
 * constructor pins en-US and Dispose puts the earlier culture back around each case. The German
 * check switches culture inside its test and relies on the same Dispose.
 */
using System.Globalization;
using System.Text;
using Forecourt.Engine;
using GameDefines;

namespace Forecourt.Game.Tests.Economy;

public sealed class MoneyFormatTests : IDisposable
{
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public MoneyFormatTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    const string White = "<#FFFFFFFF>";

    /// <summary>
    /// From 1,000,000 up, the amount is divided by the power of 1000 that leaves 1,000 to 999,999
    /// before rounding: 3.3e24 / 1e21 gives 3,300 with "ab". Negative amounts are never scaled.
    /// </summary>
    public static TheoryData<double, string> Amounts => new()
    {
        { 0, "0" + White },
        { 999_999, "999,999" + White },
        { 1_000_000, "1,000" + White + "K" },
        { 2.5e9, "2,500" + White + "M" },
        { 7.25e12, "7,250" + White + "B" },
        { 1e15, "1,000" + White + "T" },
        { 1e18, "1,000" + White + "Q" },
        { 1e21, "1,000" + White + "aa" },
        { 3.3e24, "3,300" + White + "ab" },
        { 1e60, "1,000" + White + "an" },
        { 9.99e62, "999,000" + White + "an" },
        // Rounding comes after the band is chosen, halves away from zero.
        { 999_999.6, "1,000,000" + White },
        { 999_999_999, "1,000,000" + White + "K" },
        { 2.5, "3" + White },
        { 1_000_500, "1,001" + White + "K" },
        { -2.5, "-3" + White },
        { -0.4, "0" + White },
        { -5e12, "-5,000,000,000,000" + White },
        { 1e63, "MAXIMUM" },
        { double.PositiveInfinity, "MAXIMUM" },
        { double.NaN, "MAXIMUM" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Money_shows_in_whole_units_with_a_colour_tag_and_its_magnitude_suffix(double amount, string expected)
    {
        Assert.Equal(expected, GlobalDefines.DoubleToFormattedString(amount, Color.White, null));

        // Given a builder, the method appends and returns null; MAXIMUM is still returned and
        // leaves the builder untouched.
        var sb = new StringBuilder("$");
        string? returned = GlobalDefines.DoubleToFormattedString(amount, Color.White, sb);
        if (expected == "MAXIMUM")
        {
            Assert.Equal("MAXIMUM", returned);
            Assert.Equal("$", sb.ToString());
        }
        else
        {
            Assert.Null(returned);
            Assert.Equal("$" + expected, sb.ToString());
        }
    }

    [Fact]
    public void The_colour_tag_is_red_green_blue_alpha_clamped_and_rounded_and_groups_follow_the_culture()
    {
        // 1.5 clamps to FF, 0.5 x 255 = 127.5 rounds to 128 (80 hex), -1 clamps to 00, and 0.2 x
        // 255 = 51 is 33 hex.
        var colour = new Color(1.5f, 0.5f, -1f, 0.2f);
        Assert.Equal("12,345<#FF800033>", GlobalDefines.DoubleToFormattedString(12_345, colour));

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("12.345<#FFFFFFFF>K", GlobalDefines.DoubleToFormattedString(12_345_000, Color.White));
    }

    [Fact]
    public void The_suffix_table_runs_from_none_to_an()
    {
        // Entry i stands for 1000^i, so entry 19 means 1e57 and serves amounts up to 1e63, where
        // MAXIMUM takes over.
        Assert.Equal(20, GlobalDefines.DOUBLE_STRING_PREFIX.Count);
        Assert.Equal(["", "K", "M", "B", "T", "Q", "aa"], GlobalDefines.DOUBLE_STRING_PREFIX.Take(7));
        Assert.Equal("an", GlobalDefines.DOUBLE_STRING_PREFIX[19]);
    }
}
