using Forecourt.Engine;

/// <summary>The in-game screen's STATS button: a press opens the statistics page.</summary>
public class StatsButton : Component
{
    /// <summary>Bound to the button's click.</summary>
    public void BtnOnPressed() => ScreenStats.Open();
}
