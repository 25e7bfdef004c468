namespace KeltraEngine;

/// <summary>Where an action is in its life. <see cref="COMPLETE"/> and <see cref="CANCELLED"/> are final.</summary>
public enum EActionState
{
    NULL = 0,
    WAITING = 1,
    ACTIVE = 2,
    COMPLETE = 3,
    CANCELLED = 4,
}
