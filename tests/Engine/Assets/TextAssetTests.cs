/*
 * Checks that Assets.LoadText returns a file's text unchanged apart from its byte order mark,
 * keeps it until ReleaseUnused, and treats missing and forbidden names differently.
 */
using Forecourt.Engine.Tests.Storage;

namespace Forecourt.Engine.Tests.AssetLoading;

public sealed class TextAssetTests : IDisposable
{
    readonly TempFolder _folder = new();

    public TextAssetTests() => Assets.Root = _folder.Path;

    public void Dispose()
    {
        Assets.Root = null;
        _folder.Dispose();
    }

    [Fact]
    public void A_text_asset_is_read_as_it_is_without_its_byte_order_mark_and_kept_until_released()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(_folder.Path, "BuildInfo.txt");
        // File.WriteAllText adds no byte order mark by itself, so the leading character puts one
        // in the file. The mixed line endings must come back untouched.
        File.WriteAllText(path, "\uFEFFVERSION=1.0\r\nPLATFORM=Linux\n");

        Assert.Equal("VERSION=1.0\r\nPLATFORM=Linux\n", Assets.LoadText("BuildInfo"));

        // The new content stays unseen until the kept text is released.
        File.WriteAllText(path, "VERSION=2.0");
        Assert.Equal("VERSION=1.0\r\nPLATFORM=Linux\n", Assets.LoadText("BuildInfo"));
        Assets.ReleaseUnused();
        Assert.Equal("VERSION=2.0", Assets.LoadText("BuildInfo"));
    }

    [Fact]
    public void A_missing_text_asset_gives_null_and_a_name_leaving_the_folder_is_refused()
    {
        using var host = new HeadlessHost();
        Assert.Null(Assets.LoadText("BuildInfo"));
        Assert.Throws<ArgumentException>(() => Assets.LoadText("../BuildInfo"));
    }
}
