/*
 * Checks how JSON files become data assets: which fields are filled, what is reported for a faulty
 * file, how long a loaded asset is kept and which names are refused. A test writes a file through
 * Write into a temporary folder that the constructor has made Assets.Root, then loads it as
 * TuningData. PriceTier and TuningData give the loader private fields, nested arrays and an
 * excluded field to deal with. Root is static, so Dispose clears it before the folder is deleted.
 */
using Forecourt.Engine.Tests.Storage;

namespace Forecourt.Engine.Tests.AssetLoading;


#pragma warning disable CS0649 // the fields are set from JSON

[Serializable]
public sealed class PriceTier
{
    double[] _costs = [];
    /// <summary>
    /// Read access for the tests. The JSON key is the field name _costs, not this property's name.
    /// </summary>
    public double[] _pCosts => _costs;
}

/// <summary>Shaped like the game's designer data: private fields, nested records, a field the JSON must not reach.</summary>
public sealed class TuningData : DataAsset
{
    /// <summary>
    /// The initial values matter: a key missing from the JSON leaves them as they are, so a file
    /// without _carWashProbability gives 0.25.
    /// </summary>
    double _startMoney = 100;
    float _carWashProbability = 0.25f;
    int _heroCarInterval;
    PriceTier[] _pumpUpgradeCosts = [];
    public List<string> _comments = new();
    /// <summary>
    /// Kept out of the data by the attribute. A file that names it is faulty; the key is not
    /// silently skipped.
    /// </summary>
    [NonSerialized] int _runtimeOnly;

    public double StartMoney => _startMoney;
    public float CarWashProbability => _carWashProbability;
    public int HeroCarInterval => _heroCarInterval;
    public PriceTier[] PumpUpgradeCosts => _pumpUpgradeCosts;
    public int RuntimeOnly => _runtimeOnly;
}

public sealed class DataAssetTests : IDisposable
{
    readonly TempFolder _folder = new();

    public DataAssetTests() => Assets.Root = _folder.Path;

    public void Dispose()
    {
        Assets.Root = null;
        _folder.Dispose();
    }

    /// <summary>
    /// The name may contain folders, as in game/GameData, so the directory is created first; that
    /// does nothing when it already exists.
    /// </summary>
    void Write(string name, string json)
    {
        var path = Path.Combine(_folder.Path, name + Assets.FileExtension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void Json_keys_fill_the_fields_of_their_names_and_absent_keys_keep_the_class_defaults()
    {
        using var host = new HeadlessHost();
        // The comment and the commas after the last entries go beyond strict JSON, and the loader
        // has to accept both.
        Write("game/GameData", """
            {
              // designers may comment
              "_startMoney": 250.5,
              "_heroCarInterval": 30,
              "_pumpUpgradeCosts": [ { "_costs": [10, 20] }, { "_costs": [15] } ],
              "_comments": [ "Nice!", "Too slow" ],
            }
            """);

        var data = Assets.Load<TuningData>("game/GameData");

        Assert.NotNull(data);
        // The asset's name is the last part of the path, without folder or extension.
        Assert.Equal("GameData", data.Name);
        Assert.Equal(250.5, data.StartMoney);
        Assert.Equal(30, data.HeroCarInterval);
        Assert.Equal(0.25f, data.CarWashProbability);
        Assert.Equal([10.0, 20.0], data.PumpUpgradeCosts[0]._pCosts);
        Assert.Equal([15.0], data.PumpUpgradeCosts[1]._pCosts);
        Assert.Equal(["Nice!", "Too slow"], data._comments);
        Assert.Same(data, Assets.Load<TuningData>("game/GameData"));
    }

    [Fact]
    public void A_missing_name_gives_null_without_an_error()
    {
        using var log = new LogCapture();
        Assert.Null(Assets.Load<TuningData>("NoSuchAsset"));
        // A missing file is not a faulty one: even the throwing variant returns null.
        Assert.Null(Assets.LoadOrThrow<TuningData>("NoSuchAsset"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("truncated", "{\n  \"_startMoney\": 5,\n", 3, null)]
    [InlineData("garbage after a value", "{\n  \"_startMoney\": 5 x\n}", 2, null)]
    [InlineData("empty file", "", 1, null)]
    [InlineData("null", "null", 1, null)]
    [InlineData("an array, not an object", "[1, 2]", 1, null)]
    [InlineData("text for a number", "{\n  \"_startMoney\": \"lots\"\n}", 2, "_startMoney")]
    [InlineData("fraction for an int", "{\n  \"_startMoney\": 5,\n  \"_heroCarInterval\": 1.5\n}", 3, "_heroCarInterval")]
    [InlineData("int out of range", "{ \"_heroCarInterval\": 3000000000 }", 1, "_heroCarInterval")]
    [InlineData("null for a number", "{ \"_carWashProbability\": null }", 1, "_carWashProbability")]
    [InlineData("number for an array", "{\n\n  \"_pumpUpgradeCosts\": 4\n}", 3, "_pumpUpgradeCosts")]
    [InlineData("bad entry deep inside", "{\n  \"_pumpUpgradeCosts\": [\n    { \"_costs\": [1, 2] },\n    { \"_costs\": [1, \"x\"] }\n  ]\n}", 4, "_pumpUpgradeCosts[1]._costs[1]")]
    [InlineData("misspelt member", "{\n  \"_startMony\": 5\n}", 2, "_startMony")]
    [InlineData("member kept out of the data", "{ \"_runtimeOnly\": 5 }", 1, "_runtimeOnly")]
    [InlineData("engine's own name", "{ \"Name\": \"x\" }", 1, "Name")]
    public void A_faulty_file_is_an_error_naming_the_file_the_line_and_the_member(string what, string json, int line, string? member)
    {
        using var host = new HeadlessHost();
        Write("GameData", json);
        var path = Path.Combine(_folder.Path, "GameData.json");

        var e = Assert.Throws<AssetLoadException>(() => Assets.LoadOrThrow<TuningData>("GameData"));
        Assert.Equal(path, e.FilePath);
        // Written with Assert.True so that a failure shows which case it was and the whole
        // message.
        Assert.True(e.Line == line, $"{what}: {e.Message}");
        Assert.Equal(member, e.Member);
        Assert.StartsWith($"Asset '{path}' line {line}", e.Message);
        if (member is not null) Assert.Contains($"member '{member}'", e.Message);

        // The safe entry point logs the same text and gives nothing, not a half-filled default.
        using var log = new LogCapture();
        Assert.Null(Assets.Load<TuningData>("GameData"));
        Assert.Equal(e.Message, Assert.Single(log.Errors));
    }

    [Fact]
    public void Released_assets_are_read_again_and_a_new_root_sees_its_own_files()
    {
        using var host = new HeadlessHost();
        Write("GameData", """{ "_startMoney": 1 }""");
        var first = Assets.Load<TuningData>("GameData")!;
        Write("GameData", """{ "_startMoney": 2 }""");
        // The file on disk has changed, but the loaded object is handed out until ReleaseUnused
        // drops it.
        Assert.Same(first, Assets.Load<TuningData>("GameData"));

        Assets.ReleaseUnused();
        Assert.Equal(2, Assets.Load<TuningData>("GameData")!.StartMoney);

        using var other = new TempFolder();
        // The new folder is empty, so null also proves that what was loaded under the old root is
        // not served under the new one.
        Assets.Root = other.Path;
        Assert.Null(Assets.Load<TuningData>("GameData"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a/./b")]
    [InlineData("")]
    public void A_name_that_leaves_the_asset_folder_is_refused(string name)
    {
        // ThrowsAny also accepts subclasses of ArgumentException, so the rows need not fail with
        // the same exact type.
        Assert.ThrowsAny<ArgumentException>(() => Assets.Load<TuningData>(name));
    }
}
