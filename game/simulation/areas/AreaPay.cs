/// <summary>
/// A till in the shop, with its queue. Counts the customers who have reached the back of its queue and not yet
/// paid; that number caps the speed-boost taps the player can bank for it.
/// </summary>
public class AreaPay : AreaQueueBase
{
    public new const string DEBUG_LOG_PREFIX = "[AreaTill] ";

    int _charactersInArea;

    public int _pCharactersInArea
    {
        get => _charactersInArea;
        set => _charactersInArea = value;
    }

    public override void UpgradeLevel()
    {
        base.UpgradeLevel();
        if (_pLevel == 0 && GameController._pInstance is { } controller) controller._pNumOfPayPurchased++;
    }

    /// <summary>A tap banks one payment for this till (up to the customers queued) instead of raising the event.</summary>
    public override void SpeedBoostTappable_OnPressed() => GameController._pInstance?.IncreaseAreaTaps(this);
}
