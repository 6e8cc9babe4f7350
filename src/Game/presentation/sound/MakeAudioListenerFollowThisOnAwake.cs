using Pravok.Engine;

/// <summary>Makes the sound facade's listener follow this object from the moment it is created.</summary>
public class MakeAudioListenerFollowThisOnAwake : Component
{
    protected override void OnCreated() => SoundFacade.MakeAudioListenerTrackTransform(Transform);
}
