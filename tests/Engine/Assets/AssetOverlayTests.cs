/*
 * Checks how files mounted in memory stand in front of the asset folder. The constructor points
 * Assets at a temporary folder holding a GameData.json with start money 100, and the tests mount
 * other amounts over it, so the number read back tells which source answered. Assets.Root and the
 * mounts are static state, which is why Dispose has to undo them after each test.
 */
using System.Text;
using Forecourt.Engine.Tests.Storage;

namespace Forecourt.Engine.Tests.AssetLoading;

public sealed class AssetOverlayTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly HeadlessHost _host = new();

    public AssetOverlayTests()
    {
        Assets.Root = _folder.Path;
        File.WriteAllText(_folder.File("GameData.json"), """{ "_startMoney": 100 }""");
    }

    /// <summary>
    /// The folder is deleted last, once Assets no longer points at it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Assets.Root = null;
        _folder.Dispose();
    }

    /// <summary>
    /// Keys are entry paths with their extension, while Load takes the name without it. A path
    /// given twice makes ToDictionary throw.
    /// </summary>
    static Dictionary<string, byte[]> Files(params (string Path, string Json)[] files) =>
        files.ToDictionary(f => f.Path, f => Encoding.UTF8.GetBytes(f.Json));

    [Fact]
    public void A_mounted_file_stands_in_for_the_built_in_one_until_it_is_unmounted_and_what_was_read_stays()
    {
        var builtIn = Assets.Load<TuningData>("GameData")!;
        // GameData has already been loaded from the folder, so mounting must also keep the earlier
        // object from being handed out again.
        var overlay = Assets.Mount("Station.assetbundle", Files(("GameData.json", """{ "_startMoney": 900 }""")));

        var fromBundle = Assets.Load<TuningData>("GameData")!;
        Assert.Equal(900, fromBundle.StartMoney);
        Assert.True(Assets.Exists("GameData"));

        overlay.Unmount();

        Assert.Equal(100, Assets.Load<TuningData>("GameData")!.StartMoney);
        Assert.Equal(900, fromBundle.StartMoney);
        Assert.Equal(100, builtIn.StartMoney);
        Assert.False(overlay.IsMounted);
        overlay.Unmount(); // a second unmount is harmless
    }

    [Fact]
    public void The_newest_mount_wins_and_names_it_lacks_come_from_older_mounts_or_the_root()
    {
        using var older = Assets.Mount("old", Files(("GameData.json", """{ "_startMoney": 1 }"""), ("sub/Extra.json", """{ "_startMoney": 2 }""")));
        using var newer = Assets.Mount("new", Files(("GameData.json", """{ "_startMoney": 3 }""")));

        Assert.Equal(3, Assets.Load<TuningData>("GameData")!.StartMoney);
        Assert.Equal(2, Assets.Load<TuningData>("sub/Extra")!.StartMoney);
        Assert.Null(Assets.Load<TuningData>("Missing"));

        // Taking away the top mount uncovers the older one with 1, not the folder's 100.
        newer.Unmount();
        Assert.Equal(1, Assets.Load<TuningData>("GameData")!.StartMoney);
    }

    [Fact]
    public void A_faulty_file_in_an_overlay_is_reported_with_its_source_and_entry()
    {
        using var overlay = Assets.Mount("Station.assetbundle", Files(("GameData.json", "{\n  \"_startMoney\": \"lots\"\n}")));

        var e = Assert.Throws<AssetLoadException>(() => Assets.LoadOrThrow<TuningData>("GameData"));

        Assert.Equal("Station.assetbundle!GameData.json", e.FilePath);
        Assert.Equal("_startMoney", e.Member);
        Assert.Equal(2, e.Line);
    }

    [Theory]
    [InlineData("../GameData.json")]
    [InlineData("/etc/GameData.json")]
    [InlineData("a\\GameData.json")]
    [InlineData("C:GameData.json")]
    [InlineData("a//GameData.json")]
    public void An_entry_path_that_could_leave_the_asset_folder_is_refused_and_nothing_is_mounted(string path)
    {
        // The good entry comes first, so the empty overlay list shows that one bad path refuses
        // the whole mount.
        Assert.Throws<ArgumentException>(() => Assets.Mount("bad", Files(("GameData.json", "{}"), (path, "{}"))));
        Assert.Empty(Assets.Overlays);
    }

    [Fact]
    public void An_engine_reset_unmounts_every_overlay()
    {
        var overlay = Assets.Mount("x", Files(("GameData.json", """{ "_startMoney": 5 }""")));

        FrameLoop.Reset();

        Assert.Empty(Assets.Overlays);
        Assert.False(overlay.IsMounted);
        // The reset leaves Root alone, so the folder's own file answers again.
        Assert.Equal(100, Assets.Load<TuningData>("GameData")!.StartMoney);
    }
}
