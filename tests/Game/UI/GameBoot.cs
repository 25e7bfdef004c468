using GameDefines;
using Forecourt.Engine;
using Forecourt.Game.Tests.Simulation;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

/// <summary>
/// The game as the app starts it, on the headless host at 1/60 s frames: the "Boot" scene, which loads the real
/// station through the scene loader. <see cref="Start"/> runs until the in-game screen shows over the station.
/// </summary>
sealed class GameBoot : IDisposable
{
    public readonly StationRun Run = new();
    public StationParts Parts = null!;

    public HeadlessHost Host => Run.Host;
    public ScriptedInputSource Keys { get; } = new();

    public GameBoot()
    {
        Screen.SetSize(1280, 720);
        Input.Source = Keys;
    }

    /// <summary>Registers both scenes and loads the boot scene; nothing has run yet.</summary>
    public GameBoot Load()
    {
        SceneManager.Register(StationScene.SceneName, _ => Parts = StationScene.Build(StationLayout.Standard));
        Run.Game.Load(BootScene.Build, BootScene.SceneName);
        return this;
    }

    public GameBoot Start()
    {
        Load();
        Run.RunUntil(() => InGame is { _pIsShowing: true }, 10, "the in-game screen showing");
        return this;
    }

    /// <summary>Closes the game and opens it again on the same data folder.</summary>
    public GameBoot Restart()
    {
        Run.Game.Restart();
        Screen.SetSize(1280, 720);
        Input.Source = Keys;
        return Start();
    }

    public ScreenInGame InGame => ScreenInGame._pInstance!;
    public AreaPanel Panel => InGame._areaPanel!;
    public CurrencyController Currency => CurrencyController._pInstance!;

    /// <summary>Sets the balance, as earnings would have.</summary>
    public void SetMoney(double money)
    {
        Currency.DeductMoney(Currency._pMoney, EMoneyDeductedAction.AREA_UPGRADE);
        Currency.AddMoney(money, EMoneyAddedAction.IN_GAME_EARNINGS);
    }

    public void Tap(Key key)
    {
        Keys.TapKey(key);
        Host.Step();
    }

    public void Dispose() => Run.Dispose();
}
