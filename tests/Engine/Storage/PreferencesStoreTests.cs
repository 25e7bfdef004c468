/*
 * Checks that PreferencesStore keeps its values through reopening, interrupted saves, damaged or
 * missing files and refused writes. Tests work on real files in a temporary folder: one store
 * saves, the test may then spoil or remove files, and a new store on the same path shows what a
 * restart would load. Three files matter: the main file, the backup holding the state before the
 * latest good save, and the temporary file a save writes first. LogCapture is opened just before
 * the step under test, so that its warnings and errors can be counted.
 */
using System.Text;

namespace Forecourt.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Nothing exists at this path until a store saves, so a test that opens a store first starts
    /// with no values.
    /// </summary>
    readonly string _path;

    public PreferencesStoreTests() => _path = _folder.File("preferences.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>A store with two saves behind it, so the file holds "new" and the backup holds "old".</summary>
    PreferencesStore SavedTwice()
    {
        var store = new PreferencesStore(_path);
        store.SetString("MONEY", "old");
        store.SetInt("PUMP_AREA_LEVEL_0", 1);
        Assert.True(store.Save());
        // Both values change between the saves, so a test can tell from either key which file was
        // loaded: old and 1 from the backup, new and 2 from the main file.
        store.SetString("MONEY", "new");
        store.SetInt("PUMP_AREA_LEVEL_0", 2);
        Assert.True(store.Save());
        return store;
    }

    [Fact]
    public void Kinds_stay_apart_and_survive_a_reopen()
    {
        var store = new PreferencesStore(_path);
        store.SetInt("level", 3);
        store.SetFloat("sfv_0", 0.1f);
        // Quotes, letters outside ASCII and angle brackets are characters a JSON writer may
        // escape, and they must come back unchanged.
        store.SetString("MONEY", "12.5 \"quoted\" ünïcode <tag>");
        // JSON has no number for NaN or infinity, so these values need a form of their own in the
        // file.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var reopened = new PreferencesStore(_path);
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal(0.1f, reopened.GetFloat("sfv_0"));
        Assert.Equal("12.5 \"quoted\" ünïcode <tag>", reopened.GetString("MONEY"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.False(reopened.HasKey("gone"));

        // A read of another kind sees the default, not a conversion.
        Assert.Equal(0, reopened.GetInt("MONEY"));
        // The caller's default of 7 comes back, not 0.1 cut to 0, because the key holds a float.
        Assert.Equal(7, reopened.GetInt("sfv_0", 7));
        Assert.Equal("", reopened.GetString("level"));
        Assert.Equal(-1f, reopened.GetFloat("missing", -1f));

        // Setting another kind replaces the value.
        reopened.SetString("level", "three");
        Assert.Equal(PreferenceKind.String, reopened.KindOf("level"));
        Assert.Equal(0, reopened.GetInt("level"));

        // The backup still holds the earlier values after this save. A file with no keys must
        // therefore count as good, or the reopened store would bring them back.
        reopened.DeleteAll();
        Assert.True(reopened.Save());
        Assert.Empty(new PreferencesStore(_path).Keys);
    }

    [Fact]
    public void Every_save_of_one_store_writes_just_its_values_whatever_the_save_before_it_wrote()
    {
        // One store writes every save through the same buffer: no save may carry bytes or keys of an earlier one.
        var store = new PreferencesStore(_path);
        // The changes build on one another in this order. The file grows past 300,000 characters
        // and then shrinks again, which would show leftover bytes from a longer save.
        var steps = new (string What, Action Change)[]
        {
            ("a few keys", () => { store.SetString("MONEY", "12345678.25"); store.SetInt("PUMP_AREA_LEVEL_0", 9); store.SetFloat("sfv_0", 0.5f); }),
            ("a shorter value", () => store.SetString("MONEY", "7")),
            ("a key deleted", () => store.DeleteKey("PUMP_AREA_LEVEL_0")),
            ("a value larger than any save before", () => store.SetString("NOTE", new string('n', 300_000))),
            ("that value gone again", () => store.DeleteKey("NOTE")),
            ("a key sorted first", () => store.SetInt("AAA", 1)),
        };
        foreach (var (what, change) in steps)
        {
            change();
            Assert.True(store.Save(), what);
            // A spoilt main file would be replaced from the backup with a warning, so having no
            // warnings shows that the main file itself was read.
            using var log = new LogCapture();
            var reopened = new PreferencesStore(_path);
            Assert.Empty(log.Warnings);
            Assert.Equal(store.Keys.Order(StringComparer.Ordinal), reopened.Keys.Order(StringComparer.Ordinal));
            // A getter of the wrong kind returns its default in both stores, so all the getters
            // can be compared for a key whatever its kind.
            foreach (var key in store.Keys)
                Assert.True(store.KindOf(key) == reopened.KindOf(key) && store.GetString(key) == reopened.GetString(key)
                    && store.GetInt(key) == reopened.GetInt(key) && store.GetFloat(key) == reopened.GetFloat(key), $"{key} after {what}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_interrupted_before_the_new_file_is_in_place_loses_nothing(bool oldFileAlreadyTheBackup)
    {
        var store = SavedTwice();
        // These bytes are the last good save. They must turn up unchanged, in the main file or in
        // the backup, depending on where the save stopped.
        var fileBefore = File.ReadAllBytes(_path);
        store.SetString("MONEY", "newest");
        // StopAt ends the save at a chosen point. BeforeRename leaves the main file in place with
        // the temporary file beside it; AfterBackup has already made the main file the backup, so
        // nothing exists at the main path.
        store.StopAt = oldFileAlreadyTheBackup ? SafeFile.WriteStop.AfterBackup : SafeFile.WriteStop.BeforeRename;
        store.Save();

        Assert.Equal(fileBefore, File.ReadAllBytes(oldFileAlreadyTheBackup ? store.BackupPath : _path));
        Assert.Equal(!oldFileAlreadyTheBackup, File.Exists(_path));
        Assert.True(File.Exists(store.TempPath));

        // The temporary file was complete, so the next start takes it: nothing of the last save is lost.
        using var log = new LogCapture();
        var reopened = new PreferencesStore(_path);
        Assert.Equal("newest", reopened.GetString("MONEY"));
        Assert.Equal(2, reopened.GetInt("PUMP_AREA_LEVEL_0"));
        // The closing quote ties the match to the main path, since a longer name such as the
        // backup's would go on after it.
        Assert.Contains(log.Warnings, w => w.Contains(_path + "'") && w.Contains(reopened.TempPath));

        // The next full save uses up the temporary file, so a later start cannot take it for a
        // newer state.
        Assert.True(reopened.Save());
        Assert.False(File.Exists(reopened.TempPath));
        Assert.Equal("newest", new PreferencesStore(_path).GetString("MONEY"));
    }

    [Fact]
    public void A_save_interrupted_while_writing_the_temporary_file_keeps_the_last_saved_state()
    {
        var store = SavedTwice();
        store.SetString("MONEY", "newest");
        store.StopAt = SafeFile.WriteStop.BeforeRename;
        store.Save();
        var temp = File.ReadAllBytes(store.TempPath);
        // Stopping before the rename leaves a complete temporary file; cutting it in half imitates
        // a stop in the middle of writing.
        File.WriteAllBytes(store.TempPath, temp[..(temp.Length / 2)]);

        using var log = new LogCapture();
        var reopened = new PreferencesStore(_path);
        // An incomplete temporary file is passed over without a warning, because the main file is
        // still good and nothing saved was lost.
        Assert.Equal("new", reopened.GetString("MONEY"));
        Assert.Empty(log.Warnings);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // The truncated case drops the last nine characters, the value "5" and the three closing
        // braces, so the text ends right after the colon and its space.
        var good = Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "MONEY": { "kind": "string", "value": "5" } } }""");
        var random = new byte[512];
        // A fixed seed keeps the bytes the same from run to run, so a failure can be repeated.
        new Random(1234).NextBytes(random);
        // Several cases are valid JSON with wrong content: a value that does not match its kind,
        // 1e40 where a float ends near 3.4e38, a key given twice. One such entry condemns the
        // whole file; loading the rest would hide the damage.
        return new TheoryData<string, byte[]>
        {
            { "truncated", good[..(good.Length - 9)] },
            { "random bytes", random },
            { "empty", [] },
            { "int holding text", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "PUMP_AREA_LEVEL_0": { "kind": "int", "value": "2" } } }""") },
            { "int holding a fraction", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "PUMP_AREA_LEVEL_0": { "kind": "int", "value": 2.5 } } }""") },
            { "string holding a number", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "MONEY": { "kind": "string", "value": 5 } } }""") },
            { "float out of range", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "sfv_0": { "kind": "float", "value": 1e40 } } }""") },
            { "unknown kind", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "MONEY": { "kind": "double", "value": 5 } } }""") },
            { "repeated key", Encoding.UTF8.GetBytes("""{ "version": 1, "values": { "MONEY": { "kind": "string", "value": "1" }, "MONEY": { "kind": "string", "value": "2" } } }""") },
            { "other JSON", Encoding.UTF8.GetBytes("""[1, 2, 3]""") },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_backup_restored(string what, byte[] damaged)
    {
        SavedTwice();
        File.WriteAllBytes(_path, damaged);

        using var log = new LogCapture();
        var store = new PreferencesStore(_path);

        Assert.Equal("old", store.GetString("MONEY"));
        Assert.Equal(1, store.GetInt("PUMP_AREA_LEVEL_0"));
        // The wildcard allows for anything that follows the suffix in the name; Single requires
        // exactly one file moved aside.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "preferences.json" + PreferencesStore.DamagedSuffix + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // One warning has to tell the whole story: what was damaged, where it went and what was
        // restored.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"'{_path}' is damaged", warning);
        Assert.Contains($"moved it to '{aside}'", warning);
        Assert.Contains($"restored the backup '{store.BackupPath}'", warning);

        // The next save puts a good file back, and the one moved aside stays.
        Assert.True(store.Save(), what);
        Assert.Equal("old", new PreferencesStore(_path).GetString("MONEY"));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_damaged_file_without_a_usable_backup_starts_empty_and_keeps_both_files()
    {
        SavedTwice();
        File.WriteAllText(_path, "{ \"version\": 1, \"val");
        // The backup is not JSON at all, so neither file can be loaded and the store has only an
        // empty start left.
        File.WriteAllText(_path + PreferencesStore.BackupSuffix, "garbage");

        using var log = new LogCapture();
        var store = new PreferencesStore(_path);

        Assert.Empty(store.Keys);
        Assert.Contains(log.Warnings, w => w.Contains($"'{_path}' is damaged (not valid JSON at line 1)") && w.EndsWith("started empty."));
        Assert.Contains(log.Warnings, w => w.Contains($"backup '{store.BackupPath}' is damaged"));
        // Both files are kept under damaged names, so their contents can still be looked at by
        // hand.
        Assert.Equal(2, Directory.GetFiles(_folder.Path, "*" + PreferencesStore.DamagedSuffix + "*").Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_directory_in_place_of_the_file_is_moved_aside_with_a_warning_and_saves_work_again(bool withBackup)
    {
        if (withBackup) SavedTwice();
        // A directory cannot be created where a file of that name exists, so the saved file has to
        // go first.
        if (File.Exists(_path)) File.Delete(_path);
        Directory.CreateDirectory(_path);
        // The file inside shows later that the directory was moved with its contents and not
        // emptied or deleted.
        File.WriteAllText(Path.Combine(_path, "inside.txt"), "kept");

        using var log = new LogCapture();
        var store = new PreferencesStore(_path);

        Assert.Contains(log.Warnings, w => w.Contains($"'{_path}' is damaged") && w.Contains("directory"));
        // Without a backup the key is missing and GetString gives its default, the empty string.
        Assert.Equal(withBackup ? "old" : "", store.GetString("MONEY"));
        store.SetString("MONEY", "after");
        Assert.True(store.Save());
        Assert.Equal("after", new PreferencesStore(_path).GetString("MONEY"));
        var aside = Assert.Single(Directory.GetDirectories(_folder.Path, "preferences.json" + PreferencesStore.DamagedSuffix + "*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
    }

    [Fact]
    public void A_missing_file_falls_back_to_the_backup()
    {
        SavedTwice();
        // Only the main file goes. The store must not mistake this for a first run and start empty
        // while a backup exists.
        File.Delete(_path);

        using var log = new LogCapture();
        var store = new PreferencesStore(_path);

        Assert.Equal("old", store.GetString("MONEY"));
        Assert.Contains(log.Warnings, w => w.Contains($"'{_path}' is missing") && w.Contains(store.BackupPath));
    }

    [Fact]
    public void A_backup_always_holds_a_good_earlier_state()
    {
        var store = SavedTwice();
        // The backup has the same format as the main file, so a store can be opened on it directly
        // to read it.
        var backup = new PreferencesStore(store.BackupPath);
        Assert.Equal("old", backup.GetString("MONEY"));

        // The file was spoilt while the game ran: it must not become the backup, nor vanish.
        File.WriteAllText(_path, "spoilt");
        using var log = new LogCapture();
        store.SetString("MONEY", "newer");
        // Save checks the file on disk before making it the backup. The spoilt one is moved aside,
        // and the backup keeps its older good state.
        Assert.True(store.Save());
        Assert.Equal("old", new PreferencesStore(store.BackupPath).GetString("MONEY"));
        Assert.Single(Directory.GetFiles(_folder.Path, "preferences.json" + PreferencesStore.DamagedSuffix + "*"));
        // The store opened on the backup above logs into the same capture, so a single warning
        // also shows that the backup opened without complaint.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_refused_save_keeps_the_values_says_why_logs_each_reason_once_and_clears_when_a_save_succeeds()
    {
        // A plain file stands where the store needs a folder, so saving fails while setting and
        // reading values in memory still work.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var store = new PreferencesStore(Path.Combine(blocker, "preferences.json"));
        store.SetInt("level", 4);

        using var log = new LogCapture();
        // Five refusals for the same reason give one error, so a game that keeps retrying does not
        // flood the log.
        for (int i = 0; i < 5; i++) Assert.False(store.Save());
        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"Could not save preferences to '{store.FilePath}': ", error);
        Assert.EndsWith(store.SaveProblem!, error);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(4, store.GetInt("level"));

        // With the blocker gone, the same store can create the folder and save; the value set
        // before the failures is written without being set again.
        File.Delete(blocker);
        Assert.True(store.Save());
        Assert.Null(store.SaveProblem);
        Assert.Equal(4, new PreferencesStore(store.FilePath).GetInt("level"));
    }

    [Fact]
    public void An_entry_larger_than_a_megabyte_is_dropped_at_the_start_with_a_warning_and_the_rest_is_kept()
    {
        var store = SavedTwice();
        // Key and value count together: JUNK is 4 + 1,048,576 = 1,048,580 bytes, just over the
        // limit, while FITS is 4 + 1,048,572 = 1,048,576, exactly on it. Save writes both; the
        // limit is applied when a store opens the file.
        store.SetString("JUNK", new string('x', PreferencesStore.MaxEntryBytes));
        store.SetString("FITS", new string('y', PreferencesStore.MaxEntryBytes - 4));
        Assert.True(store.Save());

        using var log = new LogCapture();
        var reopened = new PreferencesStore(_path);

        Assert.False(reopened.HasKey("JUNK"));
        Assert.True(reopened.HasKey("FITS"));
        Assert.Equal("new", reopened.GetString("MONEY"));
        Assert.Equal($"Preferences key 'JUNK' in '{_path}' holds 1,048,580 bytes, more than the 1,048,576 a preference may; dropped it.", Assert.Single(log.Warnings));
        // The next save writes the file without it.
        Assert.True(reopened.Save());
        // The two large entries together take 2,097,156 bytes, more than twice the limit of
        // 1,048,576, so a file below that cannot still hold both.
        Assert.True(new FileInfo(_path).Length < 2 * PreferencesStore.MaxEntryBytes);
    }
}
