namespace KeltraEngine;

/// <summary>Where a new action goes in its queue.</summary>
public enum EActionStart
{
    /// <summary>At the end of the queue.</summary>
    LAST = 0,

    /// <summary>Before every waiting action, so it starts next.</summary>
    NEXT = 1,

    /// <summary>Like <see cref="NEXT"/>, and started at once.</summary>
    NOW = 2,
}
