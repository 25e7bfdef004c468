/// <summary>What the station earned while the game was closed, as paid at the start of this run.</summary>
public sealed class OfflineGrant
{
    public OfflineGrant(double secondsAway, double secondsPaid, double amount)
    {
        _pSecondsAway = secondsAway;
        _pSecondsPaid = secondsPaid;
        _pAmount = amount;
    }

    /// <summary>Seconds from the last save to this start.</summary>
    public double _pSecondsAway { get; }

    /// <summary>The seconds that earned: the time away, or the cap when it was longer.</summary>
    public double _pSecondsPaid { get; }

    /// <summary>The money credited.</summary>
    public double _pAmount { get; }

    public bool _pIsCapped => _pSecondsPaid < _pSecondsAway;
}
