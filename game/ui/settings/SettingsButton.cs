using Forecourt.Engine;

/// <summary>The in-game screen's settings button: a press opens the settings panel.</summary>
public class SettingsButton : Component
{
    /// <summary>Bound to the button's click.</summary>
    public void BtnOnPressed() => ScreenSettings.Open();
}
