using KeltraEngine;

/// <summary>
/// A boot job that makes the station's clips (a fraction of a second, once per run) and gives them to the sound
/// facade, which waits for it. In the boot scene it runs once the loading cover shows, so the first frame is not
/// held back by it.
/// </summary>
public sealed class StationClipsLoader : InitialisationObject
{
    public SoundFacade? _facade;

    protected override void startInitialising()
    {
        if (Alive(_facade)) GameSounds.Configure(_facade!, StationClips.Instance);
        _currentState = InitialisationState.FINISHED;
    }
}
