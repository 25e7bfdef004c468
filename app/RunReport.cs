using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// The report of a run, written once at exit as one JSON object: how long it ran, what the station did (cars,
/// customers, washes), the money, the level of every area, the most cars and customers out of their pools at
/// once and what the start paid for the time away; with autoplay, when the second pump, every area and every top
/// level were reached. It only reads what the game counted; the run plays the same with or without it.
/// </summary>
public sealed class RunReport(Autoplay? autoplay = null, StartTimes? start = null)
{
    readonly Stopwatch _wall = Stopwatch.StartNew();
    double? _startMoney;

    /// <summary>Before each frame: the balance the station opened with is taken as soon as there is one (the boot scene loads the station later).</summary>
    public void BeforeFrame()
    {
        if (_startMoney is null && CurrencyController._pInstance is { } currency) _startMoney = currency._pMoney;
    }

    /// <summary>Null when the report can be written at <paramref name="path"/>, else why not.</summary>
    public static string? Problem(string path) => WritablePath.Problem(path);

    /// <summary>Writes the report to <paramref name="path"/> ("-" for standard output); false (said on standard error) when it could not be written.</summary>
    public bool Finish(int frames, string path)
    {
        string json = ToJson(frames, _wall.Elapsed.TotalSeconds);
        if (path == "-")
        {
            Console.Out.WriteLine(json);
            return true;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, json + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"forecourt: the report could not be written to '{path}' ({e.Message}).");
            return false;
        }
    }

    string ToJson(int frames, double wallSeconds)
    {
        var controller = GameController._pInstance;
        // Null until the station has loaded (a boot scene loads it some frames in): no station, no balance.
        double? money = CurrencyController._pInstance?._pMoney;
        double earned = StationStats._pMoneyEarned;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            Number(json, "simulated_seconds", Math.Round((double)Time.Elapsed, 3));
            json.WriteNumber("frames", frames);
            Number(json, "wall_seconds", Math.Round(wallSeconds, 3));
            Number(json, "first_frame_ms", start?.FirstFrameMs is { } first ? Math.Round(first, 1) : null);
            Number(json, "playable_ms", start?.PlayableMs is { } playable ? Math.Round(playable, 1) : null);
            json.WriteNumber("cars_spawned", StationStats._pCarsSpawned);
            json.WriteNumber("hero_cars", StationStats._pHeroCars);
            json.WriteNumber("cars_refuelled", StationStats._pCarsRefuelled);
            json.WriteNumber("cars_washed", StationStats._pCarsWashed);
            json.WriteNumber("cars_left_unserved", StationStats._pCarsLeftUnserved);
            json.WriteNumber("customers_paid", StationStats._pCustomersPaid);
            Number(json, "money", money);
            Number(json, "money_earned", earned);
            // Money leaves the balance only by purchases and sales, so what was spent is what came in less what is
            // left and what the stations were sold with.
            Number(json, "money_spent", money is { } left ? Math.Max(0, (_startMoney ?? left) + earned - left - StationStats._pMoneyLeftAtSales) : null);
            if (controller is null)
            {
                json.WriteNull("area_levels");
            }
            else
            {
                json.WriteStartObject("area_levels");
                Levels(json, "pumps", controller._areaPumps);
                Levels(json, "tills", controller._areaPays);
                Levels(json, "car_washes", controller._areaCarWashes);
                json.WriteEndObject();
            }
            json.WriteNumber("most_cars_out", StationStats._pMostCarsOut);
            json.WriteNumber("most_customers_out", StationStats._pMostCustomersOut);
            // What the start paid for the time since the last save: 0 and 0 when it paid nothing.
            var offline = OfflineEarnings._pInstance?._pGrant;
            Number(json, "offline_seconds", Math.Round(offline?._pSecondsAway ?? 0, 3));
            Number(json, "offline_earnings", offline?._pAmount ?? 0);
            // Null before the station has loaded, as the balance.
            var franchise = Franchise._pInstance;
            Number(json, "lifetime_earnings", franchise?._pLifetimeEarnings);
            Number(json, "stars", franchise?._pStars);
            Number(json, "franchises", franchise?._pFranchises);
            if (autoplay is not null)
            {
                json.WriteNumber("purchases", autoplay.Purchases);
                Seconds(json, "second_pump_at", autoplay.SecondPumpAt);
                Seconds(json, "all_bought_at", autoplay.AllBoughtAt);
                Seconds(json, "all_top_level_at", autoplay.AllTopLevelAt);
                json.WriteStartArray("runs");
                foreach (var run in autoplay.Runs)
                {
                    json.WriteStartObject();
                    Seconds(json, "started_at", run.StartedAt);
                    Seconds(json, "all_bought_at", run.AllBoughtAt);
                    Seconds(json, "all_top_level_at", run.AllTopLevelAt);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>JSON has no infinities or NaN: a number that is not finite (or none) is written as null.</summary>
    static void Number(Utf8JsonWriter json, string name, double? value)
    {
        if (value is { } v && double.IsFinite(v)) json.WriteNumber(name, v);
        else json.WriteNull(name);
    }

    static void Seconds(Utf8JsonWriter json, string name, double? seconds)
    {
        Number(json, name, seconds is { } s ? Math.Round(s, 1) : null);
    }

    /// <summary>One level per area in save order; an empty place in the station's list shows as null.</summary>
    static void Levels(Utf8JsonWriter json, string name, AreaBase?[]? areas)
    {
        json.WriteStartArray(name);
        foreach (var area in areas ?? [])
        {
            if (area is null) json.WriteNullValue();
            else json.WriteNumberValue(area._pLevel);
        }
        json.WriteEndArray();
    }
}
