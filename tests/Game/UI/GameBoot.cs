using System.Numerics;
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

    /// <summary>Registers both scenes and loads the boot scene; nothing has run yet. <see cref="Run"/> sees the same station.</summary>
    public GameBoot Load()
    {
        SceneManager.Register(StationScene.SceneName, _ => Parts = Run.Parts = Run.Opened(StationScene.Build(StationLayout.Standard)));
        Run.Game.Load(BootScene.Build, BootScene.SceneName);
        return this;
    }

    public GameBoot Start()
    {
        Load();
        Run.RunUntil(() => InGame is { _pIsShowing: true }, 10, "the in-game screen showing");
        return this;
    }

    /// <summary>Loads the boot scene and runs until <paramref name="condition"/> holds.</summary>
    public GameBoot StartUntil(Func<bool> condition, string what)
    {
        Load();
        Run.RunUntil(condition, 10, what);
        return this;
    }

    /// <summary>Starts the game and runs until the station is in view: the in-game screen shows and the loading cover has gone.</summary>
    public GameBoot StartInView() => StartUntil(InGameInView, "the station in view");

    /// <summary>The in-game screen shows and the loading cover has gone (an overlay may stand over it).</summary>
    public bool InGameInView() => ScreenInGame._pInstance is { _pIsShowing: true } && ScreenLoading._pInstance is not { _pIsShowing: true };

    public ScreenFacade Facade => Facades<ScreenFacade>.Instance!;

    /// <summary>A click (press, then release a frame later) at the middle of a UI rectangle.</summary>
    public void Click(RectTransform target)
    {
        Assert.True(target.TryGetScreenRect(out var rect), $"'{target.Name}' is not on screen.");
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Keys.PointerDown(centre);
        Host.Step();
        Keys.PointerUp(centre);
        Host.RunFrames(2);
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
