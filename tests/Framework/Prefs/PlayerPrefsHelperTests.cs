/*
 * Checks that preferences survive a change of locale and a restart, that unreadable values fall
 * back to a default, and that cached preferences touch the store only when needed. Each case works
 * in its own temporary data folder, set before the host starts. Tests write through the
 * PlayerPrefsUtils helpers, or put raw text in with PlayerPrefs to imitate older or damaged data,
 * and then read it back. The culture and the data folder are state outside the class, so Dispose
 * puts both back.
 */
using System.Globalization;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Prefs;

public sealed class PlayerPrefsHelperTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "forecourt-tests", "prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured while the object is built, before a test can call Use, so Dispose restores the
    /// culture the run began with.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    HeadlessHost _host;

    public PlayerPrefsHelperTests()
    {
        // Must come before the host is created, so that its preferences belong to the temporary
        // folder and not to the usual data folder.
        DataPaths.SetDataDirectory(_folder);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The host ends while the override still points at the temporary folder; only then is the
        // folder deleted. It may not exist if nothing was saved.
        _host.Dispose();
        CultureInfo.CurrentCulture = _culture;
        DataPaths.ResetOverrides();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    static void Use(string culture) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);

    /// <summary>Saves, ends the run and opens the file again, as a restart of the game would.</summary>
    void Restart()
    {
        PlayerPrefs.Save();
        _host.Dispose();
        _host = new HeadlessHost();
    }

    /// <summary>
    /// Each pair is the writer's culture, then the reader's. German text for -1234.5 is "-1234,5",
    /// and en-US takes that comma for a group separator, so text in the writer's culture would not
    /// survive the change.
    /// </summary>
    public static TheoryData<string, string> CulturePairs => new()
    {
        { "de-DE", "en-US" },
        { "en-US", "de-DE" },
        { "sv-SE", "en-US" }, // writes a Unicode minus sign in its own form
        { "en-US", "fi-FI" },
    };

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void Numbers_and_dates_read_back_the_same_after_the_locale_changes(string writer, string reader)
    {
        // The UTC kind is part of the check: it has to come back along with the clock time.
        var when = new DateTime(2024, 11, 3, 17, 45, 12, DateTimeKind.Utc);
        Use(writer);
        PlayerPrefsUtils.SetDouble("d", -1234.5);
        PlayerPrefsUtils.SetDouble("big", 2.5e16);
        // Beyond the range of a 32-bit integer, so the value would not survive being stored as an
        // int.
        PlayerPrefsUtils.SetLong("l", -9_000_000_000);
        PlayerPrefsUtils.SetDateTime("t", when);
        PlayerPrefsUtils.SetDate("day", when);
        Restart();

        Use(reader);
        Assert.Equal(-1234.5, PlayerPrefsUtils.GetDouble("d", 0));
        Assert.Equal(2.5e16, PlayerPrefsUtils.GetDouble("big", 0));
        // Looks at the stored text itself: a dot as decimal sign whatever the writer's culture, in
        // exponent form.
        Assert.Equal("2.5E+16", PlayerPrefs.GetString("big"));
        Assert.Equal(-9_000_000_000, PlayerPrefsUtils.GetLong("l", 0));
        Assert.Equal(when, PlayerPrefsUtils.GetDateTime("t", default));
        Assert.Equal(DateTimeKind.Utc, PlayerPrefsUtils.GetDateTime("t", default).Kind);
        Assert.Equal(new DateTime(2024, 11, 3), PlayerPrefsUtils.GetDateTime("day", default));
    }

    [Fact]
    public void Values_older_builds_wrote_in_the_players_culture_still_read()
    {
        Use("sv-SE");
        // Swedish form, with the Unicode minus (U+2212) and a decimal comma. An invariant parse
        // alone does not accept it, so the reader must also try the current culture.
        PlayerPrefs.SetString("d", "−12,5");
        PlayerPrefs.SetString("l", "−42");
        PlayerPrefs.SetString("t", new DateTime(2024, 5, 1, 8, 30, 0).ToString(CultureInfo.CurrentCulture));

        Assert.Equal(-12.5, PlayerPrefsUtils.GetDouble("d", 0));
        Assert.Equal(-42, PlayerPrefsUtils.GetLong("l", 0));
        Assert.Equal(new DateTime(2024, 5, 1, 8, 30, 0), PlayerPrefsUtils.GetDateTime("t", default));
    }

    [Fact]
    public void A_decimal_comma_is_never_read_as_a_thousands_separator()
    {
        Use("en-US");
        PlayerPrefs.SetString("d", "12,5");

        // In en-US a parse that allows group separators would turn "12,5" into 125. The text has
        // to count as unreadable, which gives the default.
        Assert.Equal(-1, PlayerPrefsUtils.GetDouble("d", -1));
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("text", "plenty")]
    [InlineData("empty", "")]
    public void Missing_or_unreadable_values_give_the_default(string key, string? stored)
    {
        // A null row leaves the key unwritten, so the three rows cover an absent key, text that is
        // no number or date, and an empty string.
        if (stored is not null) PlayerPrefs.SetString(key, stored);
        var fallback = new DateTime(2000, 1, 1);

        Assert.Equal(7, PlayerPrefsUtils.GetLong(key, 7));
        Assert.Equal(0.5, PlayerPrefsUtils.GetDouble(key, 0.5));
        Assert.Equal(fallback, PlayerPrefsUtils.GetDateTime(key, fallback));
        Assert.True(PlayerPrefsUtils.GetBool(key, true));
    }

    [Fact]
    public void A_bool_is_any_non_zero_integer()
    {
        PlayerPrefsUtils.SetBool("on", true);
        PlayerPrefs.SetInt("two", 2);
        PlayerPrefsUtils.SetBool("off", false);

        Assert.Equal(1, PlayerPrefs.GetInt("on"));
        Assert.True(PlayerPrefsUtils.GetBool("two", false));
        // The default is true here, so a false result can only come from the stored value.
        Assert.False(PlayerPrefsUtils.GetBool("off", true));
    }

    [Fact]
    public void A_cached_preference_reads_the_store_once_and_writes_only_changes()
    {
        int reads = 0, writes = 0, defaults = 0;
        var value = new PlayerPrefsValue<int>("volume",
            (key, fallback) => { reads++; return PlayerPrefs.GetInt(key, fallback); },
            (key, v) => { writes++; PlayerPrefs.SetInt(key, v); },
            () => { defaults++; return 80; });

        Assert.Equal(80, value._pValue);
        Assert.Equal(80, value._pValue);
        // With no key in the store the value comes from the default factory, without calling the
        // reader. The second get is served from the cache, so the factory runs once.
        Assert.Equal((0, 1), (reads, defaults));

        // Equal to the cached default, so nothing is written. Of the two assignments of 30 only
        // the first is a change.
        value._pValue = 80;
        Assert.Equal(0, writes);
        value._pValue = 30;
        value._pValue = 30;
        Assert.Equal(1, writes);

        // A second object on the same key has its own empty cache. It shares the reads counter,
        // which goes from 0 to 1 over two gets.
        var fresh = new PlayerPrefsValue<int>("volume", (k, d) => { reads++; return PlayerPrefs.GetInt(k, d); }, PlayerPrefs.SetInt, 5);
        Assert.Equal(30, fresh._pValue);
        Assert.Equal(30, fresh._pValue);
        Assert.Equal(1, reads);

        fresh.Delete();
        Assert.False(PlayerPrefs.HasKey("volume"));
        // Delete drops the cached 30 as well as the key; otherwise this would still return 30.
        Assert.Equal(5, fresh._pValue);
        Assert.Equal(5, fresh._pDefaultValue);
    }

    [Fact]
    public void A_cached_preference_made_with_a_value_does_not_touch_the_store_until_it_changes()
    {
        var value = new PlayerPrefsValue<string>("Pat", "name", PlayerPrefs.GetString, PlayerPrefs.SetString, "nobody");

        Assert.Equal("Pat", value._pValue);
        // The initial value lives only in the object. Code that reads the key directly does not
        // see it until a different value is assigned.
        Assert.False(PlayerPrefs.HasKey("name"));
        value._pValue = "Sam";
        Assert.Equal("Sam", PlayerPrefs.GetString("name"));
    }

    /// <summary>
    /// Stores strings only: the other setters drop their value and the other getters return the
    /// default. Dates can therefore round-trip only if they are kept as text.
    /// </summary>
    sealed class MemoryBackend : ISaveDataBackend
    {
        readonly Dictionary<string, string> _strings = new();
        public string _pSaveDataBackendId => "memory";
        public bool HasKey(string key) => _strings.ContainsKey(key);
        public bool GetBool(string key, bool defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => defaultValue;
        public long GetLong(string key, long defaultValue) => defaultValue;
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public double GetDouble(string key, double defaultValue) => defaultValue;
        public string? GetString(string key, string? defaultValue) => _strings.GetValueOrDefault(key, defaultValue!);
        public void SetBool(string key, bool value) { }
        public void SetInt(string key, int value) { }
        public void SetLong(string key, long value) { }
        public void SetFloat(string key, float value) { }
        public void SetDouble(string key, double value) { }
        public void SetString(string key, string value) => _strings[key] = value;
        public void DeleteKey(string key) => _strings.Remove(key);
        public void Save() { }
    }

    [Fact]
    public void Any_save_back_end_keeps_dates_the_same_way()
    {
        var backend = new MemoryBackend();
        var when = new DateTime(2025, 2, 28, 23, 59, 59);

        // These date methods are not part of the back end but extensions over it, so an
        // implementation gets them by storing strings correctly.
        backend.SetDateTime("t", when);
        backend.SetDate("day", when);

        Assert.Equal(when, backend.GetDateTime("t", default));
        Assert.Equal(when.Date, backend.GetDateTime("day", default));
        Assert.Equal(DateTime.MinValue, backend.GetDateTime("missing", DateTime.MinValue));
    }
}
