namespace KeltraEngine;

/// <summary>A boot job's own progress, as the job reports it.</summary>
public enum InitialisationState
{
    WAITING_TO_START = 0,
    INITIALISING = 1,
    FINISHED = 2,
}
