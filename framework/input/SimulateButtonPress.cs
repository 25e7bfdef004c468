using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Presses UI buttons from code: by calling the click, or as a finger would, through the UI event system.</summary>
public static class SimulateButtonPress
{
    public const string LOG_TAG = "[SimulateButtonPress] ";

    /// <summary>Clicks the button at once, whatever lies over it.</summary>
    public static void SimulateButtonPressSuccess(Button? button) => button?.OnClick.Invoke();

    /// <summary>
    /// Makes the event system see one touch at the button's centre: it begins when first read and ends when read
    /// again (the next frame), after which the real touches are back. What lies over the button gets the touch,
    /// as it would a finger's.
    /// </summary>
    public static void SimulateButtonPressAttempt(Button? button)
    {
        var input = OverridableInput._pInstance;
        if (input is null)
        {
            Log.Error(LOG_TAG + "Cannot simulate button press without OverridableInput");
            return;
        }
        if (!EngineObject.Alive(button) || !button!.RectTransform.TryGetScreenRect(out var rect))
        {
            Log.Warning(LOG_TAG + "Cannot simulate button press: the button is not on screen", button);
            return;
        }
        var touch = new Touch(1, rect.Center, Vector2.Zero, TouchPhase.Began, 0);
        bool began = false;
        input._pGetTouchCountOverride = static () => 1;
        input._pGetTouchOverride = _ =>
        {
            if (!began)
            {
                began = true;
                return touch;
            }
            input._pGetTouchCountOverride = null;
            input._pGetTouchOverride = null;
            return touch with { Phase = TouchPhase.Ended };
        };
    }
}
