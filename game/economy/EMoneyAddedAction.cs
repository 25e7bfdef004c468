namespace GameDefines;

/// <summary>Why money was added; it tags the change for the caller's bookkeeping and does not alter it.</summary>
public enum EMoneyAddedAction
{
    /// <summary>The start money granted after saved data is wiped.</summary>
    INITIAL = 0,
    /// <summary>A payment at a till or a finished car wash.</summary>
    IN_GAME_EARNINGS = 1,
    OFFLINE_EARNINGS = 2,
}
