namespace KeltraEngine;

/// <summary>How a queue clears out actions that have ended.</summary>
public enum EActionRemovePolicy
{
    /// <summary>When every action has ended, the queue resets itself.</summary>
    ON_ALL_ENDED = 0,

    /// <summary>Each action leaves the queue as soon as it ends.</summary>
    ON_ONE_ENDED = 1,

    /// <summary>Nothing is removed until the owner resets the queue.</summary>
    UNMANAGED = 2,
}
