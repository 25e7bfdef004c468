using Forecourt.Engine;
using static UiPalette;

/// <summary>
/// A world button on an area or a customer that the player taps to speed the work up. It flashes its
/// overlay and calls its owner's handler; a press that is really a camera drag is ignored.
/// </summary>
public class SpeedBoostTappable : Component
{
    public const string DEBUG_LOG_PREFIX = "[SpeedBoostTappable] ";

    /// <summary>The flash: a light green at a fifth of full opacity.</summary>

    const float FlashStepSeconds = 0.15f;

    public bool _showPressedFeedback;
    public Image? _pressedImage;

    /// <summary>The owner's speed-boost handler.</summary>
    public Action? _OnPressed;

    protected override void Awake()
    {
        if (_pressedImage is not null) _pressedImage.Color = Color.Clear;
    }

    /// <summary>Bound to the button's click in the scene.</summary>
    public void BtnOnPressed()
    {
        if (InputController._pIsDragging) return;
        StationEvents.OnBoostTapped(this);
        if (_pressedImage is not null && _showPressedFeedback)
        {
            // A press during a flash starts it again from transparent.
            Tween.Complete(_pressedImage, withCallbacks: false);
            _pressedImage.Color = Color.Clear;
            Tween.Sequence()
                .Append(Tween.Color(_pressedImage, PressedFlash, FlashStepSeconds))
                .Append(Tween.Color(_pressedImage, Color.Clear, FlashStepSeconds));
        }
        _OnPressed?.Invoke();
    }
}
