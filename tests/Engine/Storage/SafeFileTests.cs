/*
 * Runs SafeFile against real files in a temporary folder. xUnit makes a new instance for each test
 * and disposes it afterwards, so the tests share no files.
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
        // Listing the whole folder shows any leftover file, whatever its name.
        Assert.Equal(["file.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_refused_write_names_the_file_and_leaves_the_old_one()
    {
        var path = _folder.File("file.txt");
        SafeFile.WriteAll(path, "old");
        // A directory that already holds this name makes creating the file fail before the old
        // content is touched.
        Directory.CreateDirectory(SafeFile.TempPathFor(path)); // the temporary file can't be created

        using var log = new LogCapture();
        Assert.False(SafeFile.TryWriteAll(path, "new"));
        Assert.StartsWith($"Could not write '{path}'", Assert.Single(log.Errors));
        Assert.Equal("old", File.ReadAllText(path));
    }
}
