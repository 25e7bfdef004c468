namespace Forecourt.Engine;

/// <summary>
/// Where input comes from: the desktop window, a touch screen, or a script. Once per frame the engine
/// hands the source a cleared <see cref="InputState"/> to fill with what is held right now; the
/// <see cref="Input"/> service derives presses, releases, touch phases and movement from successive frames.
/// </summary>
public interface IInputSource
{
    void Poll(InputState state);
}
