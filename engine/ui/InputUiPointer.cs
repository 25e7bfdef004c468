namespace Forecourt.Engine;

/// <summary>
/// The UI's pointer from the input service: the mouse, or the first touch on a touch screen. While a
/// <see cref="UiInputModule"/> override is in place, its first touch (other than a wheel pinch's) is the
/// pointer, so replaced touches press and click as real ones would.
/// </summary>
internal static class InputUiPointer
{
    internal static UiPointerState Read()
    {
        if (UiInputModule.HasOverride)
        {
            int count = UiInputModule.TouchCount;
            for (int i = 0; i < count; i++)
            {
                var t = UiInputModule.GetTouch(i);
                if (t.Kind == TouchKind.Pinch) continue;
                bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                return new(t.Position, t.Phase == TouchPhase.Began, !ended, ended);
            }
        }
        return new(Input.PointerPosition, Input.PointerPressed, Input.PointerHeld, Input.PointerReleased);
    }
}
