namespace Forecourt.Engine;

/// <summary>
/// The touches as the UI event system sees them. By default they are the engine's; a subclass can
/// replace them (to simulate a press, for example) and is put in place with
/// <see cref="UiInputModule.InputOverride"/>.
/// </summary>
public class UiInputSource : Component
{
    public virtual int TouchCount => Input.TouchCount;

    public virtual Touch GetTouch(int index) => Input.GetTouch(index);
}
