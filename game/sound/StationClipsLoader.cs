using KeltraEngine;

/// <summary>
/// A boot job that makes the station's clips and gives them to the sound facade, which waits for it. It makes
/// them a step a frame (the one-shots and loops in the first, then eight bars of the music in each of six more),
/// so the loading cover keeps moving while the two-minute music bed is made and no frame is held for long. In a
/// later boot of the same process, or when the app's start had them made on a worker, it finishes at once.
/// </summary>
public sealed class StationClipsLoader : InitialisationObject
{
    public SoundFacade? _facade;

    IEnumerator<StationClips?>? _making;

    protected override void startInitialising()
    {
        _making = StationClips.Make().GetEnumerator();
        _currentState = InitialisationState.INITIALISING;
        _currentState = updateInitialisation();
    }

    protected override InitialisationState updateInitialisation()
    {
        if (_making is null || !_making.MoveNext()) return _currentState;
        if (_making.Current is not { } clips) return InitialisationState.INITIALISING;
        _making.Dispose();
        _making = null;
        if (Alive(_facade)) GameSounds.Configure(_facade!, clips);
        return InitialisationState.FINISHED;
    }
}
