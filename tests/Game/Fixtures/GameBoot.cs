using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.Game.Tests.Fixtures;

/// <summary>
/// The game as a player starts it, on a <see cref="GameHost"/> at 1/60 s frames: the boot scene, its screens and
/// the station loaded after them, on a 1280 x 720 screen, with a scripted mouse.
/// </summary>
sealed class GameBoot
{
    readonly GameHost _game;
    public readonly ScriptedInputSource Mouse = new();

    public GameBoot(GameHost game) => _game = game;

    public static GameHost NewHost() => new(frameTime: 1f / 60f);

    public ScreenFacade Facade => Facades<ScreenFacade>.Instance!;

    /// <summary>Starts the boot scene and stops once <paramref name="until"/> holds (by default: the in-game screen is current).</summary>
    public void Start(Func<bool>? until = null)
    {
        Screen.SetSize(1280, 720);
        Input.Source = Mouse;
        SceneManager.Register(StationScene.SceneName, StationScene.Build);
        DefaultSceneLoader.RegisterEmptyScene();
        _game.Load(BootScene.Build, BootScene.SceneName);
        Assert.True(_game.Host.RunUntil(until ?? InGameIsCurrent, maxFrames: 1200), "The game did not reach the in-game screen.");
    }

    /// <summary>The in-game screen shows and the loading cover has gone (an overlay may already stand over it).</summary>
    public bool InGameIsCurrent() => ScreenInGame._pInstance is { _pIsShowing: true } && ScreenLoading._pInstance is not { _pIsShowing: true };

    /// <summary>A click (press, then release a frame later) at the middle of a UI rectangle.</summary>
    public void Click(RectTransform target)
    {
        Assert.True(target.TryGetScreenRect(out var rect), $"'{target.Name}' is not on screen.");
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Mouse.PointerDown(centre);
        _game.Host.Step();
        Mouse.PointerUp(centre);
        _game.Host.RunFrames(2);
    }
}
