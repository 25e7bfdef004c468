using System.Diagnostics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// How long the start took, in milliseconds from the process start: to the first frame drawn, and until the game
/// is playable (the in-game screen shows and the loading cover has faded away). From that moment the loop's frame
/// statistics start again, so they tell of play, not of the loading.
/// </summary>
public sealed class StartTimes
{
    readonly HostLoop _loop;
    readonly Stopwatch _since = Stopwatch.StartNew();
    readonly double _processAgeMs;

    public StartTimes(HostLoop loop)
    {
        _loop = loop;
        using var process = Process.GetCurrentProcess();
        _processAgeMs = Math.Max(0, (DateTime.Now - process.StartTime).TotalMilliseconds);
        loop.AfterFrame += AfterFrame;
    }

    public double? FirstFrameMs { get; private set; }
    public double? PlayableMs { get; private set; }

    double Now => _processAgeMs + _since.Elapsed.TotalMilliseconds;

    void AfterFrame()
    {
        FirstFrameMs ??= Now;
        if (PlayableMs is not null || !Playable()) return;
        PlayableMs = Now;
        _loop.RestartMeasurement();
    }

    static bool Playable() =>
        ScreenInGame._pInstance is { _pIsShowing: true } && ScreenLoading._pInstance is not { _pIsVisible: true };
}
