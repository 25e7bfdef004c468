/*
 * Runs SafeFile's writes against real files and checks three outcomes: a replace, a refusal, and a
 * temporary name that is already taken. xUnit makes a new instance of the class for each test, so
 * the tests share no folder, and Dispose ends the folder's use after each one. LogCapture is
 * opened just before the write under test, so Assert.Single sees that write's messages and not
 * those of the setup.
 */
namespace Forecourt.Engine.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_write_creates_its_folder_replaces_the_file_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_folder.Path, "cache", "deep", "file.txt");
        SafeFile.WriteAll(path, "first");
        SafeFile.WriteAll(path, "second");

        Assert.Equal("second", File.ReadAllText(path));
        // A temporary file left beside the target would show up here as a second name.
        Assert.Equal(["file.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_refused_write_names_the_file_and_leaves_the_old_one()
    {
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "old");
        var path = Path.Combine(blocker, "file.txt"); // its folder can't be made

        using var log = new LogCapture();
        Assert.False(SafeFile.TryWriteAll(path, "new"));
        Assert.StartsWith($"Could not write '{path}'", Assert.Single(log.Errors));
        Assert.Equal("old", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_directory_under_the_temporary_name_is_moved_aside_with_a_warning_and_the_write_goes_on()
    {
        var path = _folder.File("file.txt");
        SafeFile.WriteAll(path, "old");
        var temp = SafeFile.TempPathFor(path);
        Directory.CreateDirectory(temp);
        // The file inside lets the last asserts tell a move from a delete.
        File.WriteAllText(Path.Combine(temp, "inside.txt"), "kept");

        using var log = new LogCapture();
        SafeFile.WriteAll(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        // The wildcard stands for whatever follows the suffix in the new name, which the test
        // doesn't fix.
        var aside = Assert.Single(Directory.GetDirectories(_folder.Path, "file.txt.tmp" + SafeFile.AsideSuffix + "*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains($"'{temp}' was in the way of writing '{path}' (a directory); moved it to '{aside}'", Assert.Single(log.Warnings));
    }
}
