namespace Forecourt.Engine;

/// <summary>The UI's pointer from the input service: the mouse, or the first touch on a touch screen.</summary>
internal static class InputUiPointer
{
    internal static UiPointerState Read() =>
        new(Input.PointerPosition, Input.PointerPressed, Input.PointerHeld, Input.PointerReleased);
}
