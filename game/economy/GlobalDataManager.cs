using System.Globalization;
using Forecourt.Engine;
using GameDefines;

/// <summary>
/// Loads the three data assets at creation and answers the game's questions of them: service times, the top
/// level, the area panel's level lines, remarks; and wipes all progress. The scene holds one, created before
/// the currency controller, so a first start finds the start money.
/// </summary>
public class GlobalDataManager : Component
{
    public const string DEBUG_LOG_PREFIX = "[GlobalDataManager] ";

    public const string UPGRADE_DATA_NAME = "UpgradeData";
    public const string GAME_DATA_NAME = "GameData";
    public const string COMMENT_DATA_NAME = "CommentData";

    static UpgradeData? _upgradeData;
    static GameData? _gameData;
    static CommentData? _commentData;

    public static UpgradeData? _pUpgradeData => _upgradeData;
    public static GameData? _pGameData => _gameData;
    public static CommentData? _pCommentData => _commentData;

    /// <summary>Loads whatever is not loaded yet; a faulty or missing file is logged (with its file and field) and left out.</summary>
    protected override void Awake()
    {
        Try(() => _upgradeData ??= Load<UpgradeData>(UPGRADE_DATA_NAME, static d => d.FindFault()));
        Try(() => _gameData ??= Load<GameData>(GAME_DATA_NAME, static d => d.FindFault()));
        Try(() => _commentData ??= Load<CommentData>(COMMENT_DATA_NAME, static d => d.FindFault()));
    }

    /// <summary>
    /// Loads and checks all three data assets, for the start-up check that keeps the game from starting on a
    /// broken file; with the station's <paramref name="layout"/>, the upgrade tables must also hold a price tier for
    /// each of its areas.
    /// </summary>
    /// <exception cref="AssetLoadException">A file is missing, can't be read, or breaks the tables' shape or sense; the message names the file and the field.</exception>
    public static void LoadDataAssets(StationLayout? layout = null)
    {
        if (_upgradeData is { } loaded && layout is not null && loaded.FindFault(layout) is { } fault)
            throw new AssetLoadException(Assets.PathOf(UPGRADE_DATA_NAME), fault.Member, null, fault.Problem);
        _upgradeData ??= Load<UpgradeData>(UPGRADE_DATA_NAME, d => d.FindFault(layout));
        _gameData ??= Load<GameData>(GAME_DATA_NAME, static d => d.FindFault());
        _commentData ??= Load<CommentData>(COMMENT_DATA_NAME, static d => d.FindFault());
    }

    static T Load<T>(string name, Func<T, DataFault?> findFault) where T : DataAsset
    {
        var path = Assets.PathOf(name);
        var asset = Assets.LoadOrThrow<T>(name) ?? throw new AssetLoadException(path, null, null, "is missing; the game needs it to start");
        if (findFault(asset) is { } fault)
        {
            // Not kept: a corrected file is read afresh by the next load.
            Assets.ReleaseUnused();
            throw new AssetLoadException(path, fault.Member, null, fault.Problem);
        }
        return asset;
    }

    static void Try(Action load)
    {
        try
        {
            load();
        }
        catch (AssetLoadException e)
        {
            Log.Error(DEBUG_LOG_PREFIX + e.Message);
        }
    }

    public static bool IsAreaMaxLevel(AreaBase? area)
    {
        if (area is null || _upgradeData?.SpeedLevelsFor(area._pType) is not { } speeds) return false;
        return area._pLevel >= speeds.Length - 1;
    }

    /// <summary>Seconds of service at the area's level; 0 for no area or a kind without levels. Read every frame.</summary>
    public static float GetJobTimeForArea(AreaBase? area)
    {
        if (area is null || _upgradeData?.SpeedLevelsFor(area._pType) is not { Length: > 0 } speeds) return 0f;
        return speeds[ClampLevel(area._pLevel, speeds.Length)];
    }

    /// <summary>
    /// What the area does at its level, from the tables: "LVL 1: fill-up 6.0 s" for a pump, "LVL 1: $5 a customer,
    /// 4.0 s" for a till, "LVL 1: $15 a wash, 12.0 s" for a car wash; null for no area or another kind.
    /// </summary>
    public static string? GetFormattedTextForCurrentAreaPanel(AreaBase? area) => area is null ? null : LevelLine(area._pType, area._pLevel, area._pLevel);

    /// <summary>
    /// What the next level changes, from the tables: "LVL 2: fill-up 6.0 s > 5.4 s" for a pump at level 0, "LVL 2: $5 >
    /// $8 a customer, 4.0 s > 3.6 s" for a till; a locked area's line says what buying it gives ("LVL 1: fill-up 6.0 s").
    /// </summary>
    public static string? GetFormattedTextForUpgradeAreaPanel(AreaBase? area) =>
        area is null ? null : LevelLine(area._pType, area._pLevel == -1 ? 0 : area._pLevel, area._pLevel + 1);

    /// <summary>The line of level <paramref name="to"/>, with each number that changes from level <paramref name="from"/> as "old > new".</summary>
    static string? LevelLine(EAreaType type, int from, int to)
    {
        var culture = CultureInfo.CurrentCulture;
        var speeds = _upgradeData?.SpeedLevelsFor(type);
        string time = speeds is { Length: > 0 } ? Change(speeds[ClampLevel(from, speeds.Length)], speeds[ClampLevel(to, speeds.Length)], "0.0", "", " s", culture) : "";
        string head = string.Format(culture, "LVL {0}: ", to + 1);
        switch (type)
        {
            case EAreaType.PUMP:
                return head + "fill-up " + time;
            case EAreaType.PAY:
            case EAreaType.CAR_WASH:
                var rewards = _upgradeData?.RewardLevelsFor(type);
                string pay = rewards is { Length: > 0 } ? Change(rewards[ClampLevel(from, rewards.Length)], rewards[ClampLevel(to, rewards.Length)], "#,0.##", "$", "", culture) : "";
                return head + pay + (type == EAreaType.PAY ? " a customer, " : " a wash, ") + time;
            default:
                return null;
        }
    }

    /// <summary>"6.0 s > 5.4 s", or the one value where the level changes nothing.</summary>
    static string Change(double from, double to, string format, string prefix, string suffix, CultureInfo culture)
    {
        string a = prefix + from.ToString(format, culture) + suffix, b = prefix + to.ToString(format, culture) + suffix;
        return a == b ? b : a + " > " + b;
    }

    /// <summary>The panel's title: the area's kind and its number among its kind, "PUMP 2", "TILL 1", "CAR WASH 1".</summary>
    public static string GetAreaTitle(AreaBase? area)
    {
        if (area is null) return "";
        string kind = area._pType switch { EAreaType.PUMP => "PUMP", EAreaType.PAY => "TILL", EAreaType.CAR_WASH => "CAR WASH", _ => area.Name.ToUpperInvariant() };
        var list = GameController._pInstance is { } controller ? area._pType switch
        {
            EAreaType.PUMP => controller._areaPumps,
            EAreaType.PAY => controller._areaPays,
            EAreaType.CAR_WASH => controller._areaCarWashes,
            _ => null,
        } : null;
        int index = list is null ? -1 : Array.IndexOf(list, area);
        return index < 0 ? kind : kind + " " + (index + 1).ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// A level outside a table reads its nearest end: a locked area (-1) the first entry, a saved level beyond a
    /// table the designers shortened the last.
    /// </summary>
    static int ClampLevel(int level, int length) => Math.Clamp(level, 0, length - 1);

    public static string? GetRandomComment() => _commentData?.GetRandomComment();

    /// <summary>Wipes every saved key, then gives the money back as the start money (listeners are told once).</summary>
    public static void Reset()
    {
        SaveManager.DeleteAllData();
        if (CurrencyController._pInstance is not { } currency) return;
        currency._pMoney = 0;
        currency.AddMoney(_gameData?._pStartMoney ?? 0, EMoneyAddedAction.INITIAL);
    }

    internal static void ResetStatics()
    {
        _upgradeData = null;
        _gameData = null;
        _commentData = null;
    }
}
