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

    /// <summary>The balance; writing it tells no listener.</summary>
    public double _pMoney
    {
        get => _money;
        set => _money = value;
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

    public void AddMoney(double amount, EMoneyAddedAction action)
    {
        _money += amount;
        _OnMoneyValueChanged?.Invoke(_money);
        _OnMoneyAdded?.Invoke(amount, action);
    }

    /// <summary>Not checked against the balance: callers test that it covers the amount.</summary>
    public void DeductMoney(double amount, EMoneyDeductedAction action)
    {
        _money -= amount;
        _OnMoneyValueChanged?.Invoke(_money);
    }

    public void Save() => SaveManager.SaveField(GlobalDefines.SK_MONEY, PrefsText.FormatDouble(_money), isSave: true);

    /// <summary>
    /// The saved balance, or on a first start the game data's start money. A saved text that is not a number
    /// (or not finite) is reported and gives the start money, so a damaged save never stops the game.
    /// </summary>
    public void Load()
    {
        if (SaveManager.HasKey(GlobalDefines.SK_MONEY))
        {
            string text = SaveManager.LoadField<string>(GlobalDefines.SK_MONEY);
            if (text.Length == 0) return;
            if (PrefsText.TryParseDouble(text, out double saved) && double.IsFinite(saved))
            {
                SetAndTell(saved);
                return;
            }
            Log.Warning(DEBUG_LOG_PREFIX + $"The saved \"{GlobalDefines.SK_MONEY}\" is not a number ('{text}'); starting from the start money.", this);
        }
        if (GlobalDataManager._pGameData is { } gameData) SetAndTell(gameData._pStartMoney);
    }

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
