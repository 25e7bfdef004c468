namespace Forecourt.Engine;

/// <summary>
/// The UI's pointer from the input service: the mouse (or first touch), unless a UI input module replaces
/// the touches, in which case its first real touch is the pointer. Pinch touches made from the wheel never
/// press anything.
/// </summary>
internal static class InputUiPointer
{
    internal static UiPointerState Read()
    {
        if (!UiInputModule.IsOverridden)
            return new UiPointerState(Input.PointerPosition, Input.PointerPressed, Input.PointerHeld, Input.PointerReleased);
        int count = UiInputModule.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var t = UiInputModule.GetTouch(i);
            if (t.Kind == TouchKind.Pinch) continue;
            return t.Phase switch
            {
                TouchPhase.Began => new UiPointerState(t.Position, true, true, false),
                TouchPhase.Ended or TouchPhase.Canceled => new UiPointerState(t.Position, false, false, true),
                _ => new UiPointerState(t.Position, false, true, false),
            };
        }
        return new UiPointerState(Input.PointerPosition, false, false, false);
    }
}
