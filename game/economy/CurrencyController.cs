using Forecourt.Engine;
using GameDefines;
using KeltraEngine;

/// <summary>
/// The one money balance. Every change is told to <see cref="_OnMoneyValueChanged"/>; the balance is saved
/// under "MONEY" on every pause and at quit, and loaded at creation and on every resume. A boot target: it has
/// no start-up work, so its boot job finishes as soon as it starts.
/// </summary>
public class CurrencyController : Component, InitialisationProxy.ITarget
{
    public const string DEBUG_LOG_PREFIX = "[CurrencyController] ";

    /// <summary>The most the balance holds: the money format's "MAXIMUM".</summary>
    public const double MAX_MONEY = 1e63;

    static CurrencyController? _instance;

    /// <summary>Listeners told the new balance after each change.</summary>
    public static Action<double>? _OnMoneyValueChanged;

    /// <summary>Listeners told each amount added and why, after the balance listeners (the earning rate counts play's share).</summary>
    public static Action<double, EMoneyAddedAction>? _OnMoneyAdded;

    double _money;
    InitialisationState _initialisationState = InitialisationState.WAITING_TO_START;

    /// <summary>The live registered controller, or null; callers skip their money operation then.</summary>
    public static CurrencyController? _pInstance => Alive(_instance) ? _instance : null;

    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    /// <summary>The balance; writing it tells no listener (and, as every change, saturates; not a number changes nothing).</summary>
    public double _pMoney
    {
        get => _money;
        set
        {
            if (!double.IsNaN(value)) _money = Saturate(value);
        }
    }

    /// <summary>
    /// Only the registered controller saves and loads on pause and resume: a second one would write its own,
    /// stale balance over the real one. Its routines leave the lists with it, so none piles up over scene loads.
    /// </summary>
    protected override void Awake()
    {
        if (!Alive(_instance))
        {
            _instance = this;
            OnApplicationPauseManager.RegisterOnPauseCallBack(Save);
            OnApplicationPauseManager.RegisterOnResumeCallBack(Load);
        }
        Load();
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        OnApplicationPauseManager.UnRegisterOnPauseCallBack(Save);
        OnApplicationPauseManager.UnRegisterOnResumeCallBack(Load);
    }

    /// <summary>Adds what fits under <see cref="MAX_MONEY"/>; listeners of <see cref="_OnMoneyAdded"/> are told what was added.</summary>
    public void AddMoney(double amount, EMoneyAddedAction action)
    {
        if (!Usable(amount, "added")) return;
        double before = _money;
        _money = Saturate(_money + amount);
        _OnMoneyValueChanged?.Invoke(_money);
        _OnMoneyAdded?.Invoke(_money - before, action);
    }

    /// <summary>Not checked against the balance: callers test that it covers the amount.</summary>
    public void DeductMoney(double amount, EMoneyDeductedAction action)
    {
        if (!Usable(amount, "deducted")) return;
        _money = Saturate(_money - amount);
        _OnMoneyValueChanged?.Invoke(_money);
    }

    /// <summary>The balance stays within plus and minus <see cref="MAX_MONEY"/>, which the money format shows as "MAXIMUM".</summary>
    public static double Saturate(double money) => Math.Clamp(money, -MAX_MONEY, MAX_MONEY);

    /// <summary>An amount that is not a number would make the balance one for good: refused with a warning.</summary>
    bool Usable(double amount, string what)
    {
        if (!double.IsNaN(amount)) return true;
        Log.Warning(DEBUG_LOG_PREFIX + $"An amount that is not a number was not {what}; the balance stays {_money}.", this);
        return false;
    }

    public void Save() => SaveManager.SaveField(GlobalDefines.SK_MONEY, PrefsText.FormatDouble(_money), isSave: true);

    /// <summary>
    /// The saved balance, or on a first start the game data's start money. A saved balance that is not a number
    /// (or not finite, or negative, or not text) is damage: the save manager keeps the file aside and gives the
    /// backup's balance, else this takes the start money, so a damaged save never stops the game.
    /// </summary>
    public void Load()
    {
        if (SaveManager.TryLoadChecked<string>(GlobalDefines.SK_MONEY, _moneyProblem, out var text) && PrefsText.TryParseDouble(text, out double saved))
        {
            SetAndTell(Saturate(saved));
            return;
        }
        if (GlobalDataManager._pGameData is { } gameData) SetAndTell(gameData._pStartMoney);
    }

    static readonly Func<string, string?> _moneyProblem = static text =>
        text.Length == 0 ? "is empty"
        : !PrefsText.TryParseDouble(text, out double money) ? "is not a number"
        : !double.IsFinite(money) ? "is not finite"
        : money < 0 ? "is negative"
        : null;

    void SetAndTell(double money)
    {
        _money = money;
        _OnMoneyValueChanged?.Invoke(_money);
    }

    public void OnStartInitialising() => _initialisationState = InitialisationState.FINISHED;

    public InitialisationState OnUpdateInitialising() => _initialisationState;

    internal static void ResetStatics()
    {
        _instance = null;
        _OnMoneyValueChanged = null;
        _OnMoneyAdded = null;
    }
}
