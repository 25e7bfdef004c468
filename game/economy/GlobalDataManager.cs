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

    /// <summary>"LVL 1" for a pump, "LVL 1 - SPEED + $5" for a till or car wash at level 0; null for no area or another kind.</summary>
    public static string? GetFormattedTextForCurrentAreaPanel(AreaBase? area) => LevelLine(area, area?._pLevel ?? 0, next: false);

    /// <summary>The next level's line: "LVL 2 - SPEED +" for a pump, "LVL 2 - SPEED + $8" for a till or car wash at level 0.</summary>
    public static string? GetFormattedTextForUpgradeAreaPanel(AreaBase? area) => LevelLine(area, (area?._pLevel ?? 0) + 1, next: true);

    static string? LevelLine(AreaBase? area, int level, bool next)
    {
        if (area is null) return null;
        var culture = CultureInfo.CurrentCulture;
        switch (area._pType)
        {
            case EAreaType.PUMP:
                return next ? string.Format(culture, "LVL {0} - SPEED +", level + 1) : string.Format(culture, "LVL {0}", level + 1);
            case EAreaType.PAY:
            case EAreaType.CAR_WASH:
                double reward = _upgradeData?.RewardLevelsFor(area._pType) is { Length: > 0 } rewards ? rewards[ClampLevel(level, rewards.Length)] : 0;
                return string.Format(culture, "LVL {0} - SPEED + ${1}", level + 1, reward.ToString(culture));
            default:
                return null;
        }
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
