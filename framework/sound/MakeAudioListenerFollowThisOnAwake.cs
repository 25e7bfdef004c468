using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Makes the sound facade's listener follow this object (a camera, the player's view) from its creation on.</summary>
public class MakeAudioListenerFollowThisOnAwake : Component
{
    protected override void Awake() => SoundFacade.MakeAudioListenerTrackTransform(Transform);
}
