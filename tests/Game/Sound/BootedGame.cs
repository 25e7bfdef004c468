using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Game.Tests.Sound;

/// <summary>
/// The game as the app starts it: the boot scene, then the station, until the in-game screen shows, on the
/// headless host at 1/60 s frames with a data folder of its own and a recording audio device.
/// <see cref="Restart"/> kills the run (nothing saved on the way down) and boots again on the same folder.
/// </summary>
sealed class BootedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Game = new(frameTime: Frame);
    public HeardSounds Heard { get; private set; } = null!;

    public BootedGame() => Boot();

    public HeadlessHost Host => Game.Host;
    public ScreenInGame InGame => ScreenInGame._pInstance!;
    public ScreenSettings Settings => ScreenSettings._pInstance!;
    public SoundFacade Sound => SoundFacade._pInstance!;

    void Boot()
    {
        Heard = new HeardSounds();
        SceneManager.Register(StationScene.SceneName, StationScene.Build);
        Game.Load(BootScene.Build, BootScene.SceneName);
        RunUntil(() => ScreenInGame._pInstance is { _pIsShowing: true }, 20, "the in-game screen showing");
    }

    public void Restart()
    {
        Heard.Dispose();
        Game.Restart();
        Boot();
    }

    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        if (!Host.RunUntil(condition, (int)(maxSeconds / Frame))) Assert.Fail($"Within {maxSeconds} s: {what} did not happen.");
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose()
    {
        Heard.Dispose();
        Game.Dispose();
    }
}
