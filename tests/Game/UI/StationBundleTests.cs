/*
 * Starts the whole game with a scene bundle already in its data folder and checks which game data
 * the station opens with. Each test builds a bundle whose GameData.json starts the player on 5000,
 * writes it to disk and then waits in StartInRealTime for the in-game screen. The file has to be
 * written before the game loads, and the balance shown tells which data won: $5,000 from the
 * bundle or $50 as shipped.
 */
using System.Text;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

/// <summary>The real game started with a scene bundle for the station in its data folder.</summary>
public sealed class StationBundleTests : IDisposable
{
    readonly GameBoot _game = new();

    public void Dispose() => _game.Dispose();

    void BundleInDataFolder(byte[] bundle)
    {
        var path = Path.Combine(_game.Run.Game.DataFolder, SceneLoader.PLATFORM_FOLDER, StationScene.SceneName + SceneBundle.FILE_EXTENSION);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bundle);
    }

    static byte[] GameData(int startMoney)
    {
        var shipped = File.ReadAllText(Path.Combine(DataPaths.ReadOnlyDataPath, "GameData.json"));
        var changed = shipped.Replace("\"_startMoney\": 50", "\"_startMoney\": " + startMoney, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so a change in how the
        // shipped file writes this setting fails here and not as a puzzling balance later.
        Assert.NotEqual(shipped, changed);
        return Encoding.UTF8.GetBytes(changed);
    }

    /// <summary>The bundle is read on a worker thread, so the frames keep pace with real time until the station shows.</summary>
    void StartInRealTime()
    {
        _game.Load();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a station that never shows into the failed assertion below, not an
        // endless loop. The pattern also holds while there is no screen instance yet.
        while (ScreenInGame._pInstance is not { _pIsShowing: true } && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _game.Host.Step();
            Thread.Sleep(TimeSpan.FromSeconds(_game.Host.FixedDeltaTime));
        }
        Assert.True(ScreenInGame._pInstance is { _pIsShowing: true }, "the in-game screen never showed");
    }

    [Fact]
    public void A_bundle_for_the_station_sets_the_data_the_station_starts_with()
    {
        BundleInDataFolder(SceneBundle.Build([StationScene.SceneName], new Dictionary<string, byte[]> { ["GameData.json"] = GameData(5000) }));

        StartInRealTime();

        Assert.StartsWith("$5,000<", _game.InGame._moneyText!.Value);
        Assert.Empty(Assets.Overlays);
    }

    [Fact]
    public void A_bundle_that_is_refused_leaves_the_station_as_shipped_with_a_message()
    {
        var bundle = SceneBundle.Build([StationScene.SceneName], new Dictionary<string, byte[]> { ["GameData.json"] = GameData(5000) });
        // XOR with 0xFF flips all eight bits, so this byte is sure to differ while the bundle
        // keeps its length.
        bundle[^30] ^= 0xFF;
        BundleInDataFolder(bundle);

        StartInRealTime();

        Assert.StartsWith("$50<", _game.InGame._moneyText!.Value);
        Assert.Contains(_game.Run.Game.Log.Errors, e => e.Contains("Station.assetbundle"));
    }
}
