/*
 * Checks loading scenes from bundles, which are zip archives with a manifest, found in the package
 * folder or else the data folder. A test puts a bundle in place, starts the load through
 * LoadFromBundle, and steps frames with RunUntil until the callback has noted a result. The tuning
 * tells where the values came from: 2500 and 6 from the shipped bundle, 100 and 4 from the
 * built-in file. The helpers at the end build valid, altered or incomplete archives for the
 * refusal cases.
 */
using System.IO.Compression;
using System.Text;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Scenes;

public sealed class SceneBundleTests : SceneFixture
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Scenes", "Bundles", "Station.assetbundle");
    static readonly string ShippedSource = Path.Combine(AppContext.BaseDirectory, "Scenes", "Bundles", "Station", "StationTuning.json");

    string InPackage(byte[] bundle, string scene = "Station")
    {
        var path = Path.Combine(PackageFolder, SceneLoader.PLATFORM_FOLDER, scene + SceneBundle.FILE_EXTENSION);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bundle);
        return path;
    }

    static List<bool> LoadFromBundle(SceneLoader loader, string scene, bool additive = false)
    {
        // The callback may fill this list only after the method has returned, so callers step
        // frames until it has an entry. For a missing bundle it is filled already.
        var results = new List<bool>();
        loader.levelName = scene;
        loader.assetbundle = true;
        loader.loadAdditively = additive;
        loader.forceLoadIfAlreadyLoaded = true;
        loader.AttemptLoadLevel(results.Add);
        return results;
    }

    SceneLoader Loader()
    {
        DefaultSceneLoader.CheckCreateInstance();
        return DefaultSceneLoader._pInstance!;
    }

    [Fact]
    public void The_shipped_bundle_holds_its_source_file_as_it_is_now()
    {
        var bundle = SceneBundle.Read(File.ReadAllBytes(Shipped), "Station.assetbundle", out var error);

        Assert.Null(error);
        Assert.Equal(["Station"], bundle!.SceneNames);
        // Compares bytes, so an edit to the source file fails here until the bundle is built
        // again.
        Assert.Equal(File.ReadAllBytes(ShippedSource), bundle.Files["StationTuning.json"]);
    }

    [Fact]
    public void A_station_loaded_from_the_shipped_bundle_reads_its_values_and_keeps_them_after_the_bundle_is_gone()
    {
        InPackage(File.ReadAllBytes(Shipped));

        var results = LoadFromBundle(Loader(), "Station");
        Assert.True(RunUntil(() => results.Count > 0));

        Assert.Equal([true], results);
        var fromBundle = TuningIn("Station")!;
        Assert.Equal((2500, 6), (fromBundle.StartMoney, fromBundle.PumpCount));
        // The bundle's files cover the built-in ones only during the load. Left in place, they
        // would also feed the later load without the bundle.
        Assert.Empty(Assets.Overlays);
        Assert.Equal(["Station"], SceneLoader._pLoadedSceneNames);

        // The same scene without the bundle: the built-in values.
        DefaultSceneLoader.LoadLevel("Station", isAsync: false, isReload: true);
        Assert.Equal((100, 4), (TuningIn("Station")!.StartMoney, TuningIn("Station")!.PumpCount));
        // The object read from the bundle must not change when the same asset is read anew from
        // the built-in file.
        Assert.Equal(2500, fromBundle.StartMoney);
    }

    [Fact]
    public void A_bundle_in_the_data_folder_is_found_when_the_package_has_none()
    {
        // Only the data folder gets the file, so success proves that the search goes on after the
        // package folder.
        var path = Path.Combine(DataFolder, SceneLoader.PLATFORM_FOLDER, "Station" + SceneBundle.FILE_EXTENSION);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Shipped, path);

        var results = LoadFromBundle(Loader(), "Station");
        Assert.True(RunUntil(() => results.Count > 0));

        Assert.Equal([true], results);
        Assert.Equal(2500, TuningIn("Station")!.StartMoney);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Each row is a description, a way to make the bundle, and part of the expected error. The
    /// bytes are made through a function, so the shipped file is read when the case runs and not
    /// when the rows are listed.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Refused => new()
    {
        { "an entry changed after the manifest was made", () => Tamper(File.ReadAllBytes(Shipped), "StationTuning.json", """{ "_startMoney": 9999999 }"""), "does not match its SHA-256" },
        { "an entry the manifest does not list", () => AddEntry(File.ReadAllBytes(Shipped), "Extra.json", "{}"), "is not listed in the manifest" },
        { "no manifest", () => Zip(("StationTuning.json", "{}")), "has no manifest.json" },
        { "a newer format", () => Zip(("manifest.json", """{ "formatVersion": 2, "scenes": ["Station"], "entries": {} }""")), "format version 2" },
        { "an entry path leaving the folder", () => Zip(("manifest.json", """{ "formatVersion": 1, "scenes": ["Station"], "entries": {} }"""), ("../StationTuning.json", "{}")), "is not a relative path" },
        { "not a zip at all", () => Encoding.UTF8.GetBytes("hello"), "is damaged" },
        { "another scene's bundle", () => SceneBundle.Build(["Shop"], new Dictionary<string, byte[]> { ["StationTuning.json"] = "{}"u8.ToArray() }), "does not provide the scene [Station]" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bundle_that_fails_a_check_is_refused_with_a_message_and_nothing_of_it_is_used(string what, Func<byte[]> make, string reason)
    {
        // Gives the loader a scene to keep: after the refusal Shop must still be the one loaded
        // scene.
        DefaultSceneLoader.LoadLevel("Shop", isAsync: false);
        var path = InPackage(make());

        var results = LoadFromBundle(Loader(), "Station");
        Assert.True(RunUntil(() => results.Count > 0), what);

        Assert.Equal([false], results);
        Assert.Contains(Logs.Errors, e => e.Contains(reason, StringComparison.Ordinal));
        Assert.Null(SceneManager.GetSceneByName("Station"));
        Assert.Equal(["Shop"], SceneLoader._pLoadedSceneNames);
        Assert.Empty(Assets.Overlays);
        // Reads the asset after the refusal. The tampered row carries 9999999, so 100 shows that
        // no value from the bundle got through.
        Assert.Equal(100, Assets.Load<StationTuning>("StationTuning")!.StartMoney);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_missing_bundle_calls_back_false_at_once()
    {
        var results = LoadFromBundle(Loader(), "Station");

        // No frames are stepped: the result has to be there when the attempt returns, unlike the
        // other cases, which wait for it.
        Assert.Equal([false], results);
        Assert.Empty(SceneLoader._pLoadedSceneNames);
    }

    /// <summary>
    /// A path that climbs out of the folder, one with a backslash, and the name reserved for the
    /// bundle's own manifest.
    /// </summary>
    [Theory]
    [InlineData("../bad.json")]
    [InlineData("a\\bad.json")]
    [InlineData("manifest.json")]
    public void Building_a_bundle_refuses_entries_that_could_not_be_read_back(string entry)
    {
        Assert.Throws<ArgumentException>(() => SceneBundle.Build(["Station"], new Dictionary<string, byte[]> { [entry] = [] }));
    }

    static byte[] Zip(params (string Path, string Text)[] entries)
    {
        var output = new MemoryStream();
        // Disposing the archive writes the zip's directory, so it must happen before ToArray;
        // leaveOpen keeps the stream usable afterwards. Each entry is closed before the next, as
        // create mode allows one open entry at a time.
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, text) in entries)
                using (var stream = archive.CreateEntry(path).Open())
                    stream.Write(Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }

    static byte[] Rewrite(byte[] bundle, Action<ZipArchive> change)
    {
        // Starts from an empty stream and copies the bytes in, because a MemoryStream built over
        // an array cannot grow when the change makes the archive larger.
        var copy = new MemoryStream();
        copy.Write(bundle);
        using (var archive = new ZipArchive(copy, ZipArchiveMode.Update, leaveOpen: true)) change(archive);
        return copy.ToArray();
    }

    static byte[] Tamper(byte[] bundle, string entry, string text) => Rewrite(bundle, archive =>
    {
        // A zip may hold two entries of the same name, so the old one is deleted first. The
        // manifest stays as it was and still records the hash of the old content.
        archive.GetEntry(entry)!.Delete();
        using var stream = archive.CreateEntry(entry).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    });

    static byte[] AddEntry(byte[] bundle, string entry, string text) => Rewrite(bundle, archive =>
    {
        using var stream = archive.CreateEntry(entry).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    });
}
