using Pravok.Engine.Audio;

/// <summary>A request while the group plays makes the playing sound louder instead of starting another.</summary>
public class SoundSpawnBehaviourIncreaseExistingVolume : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourIncreaseExistingVolume);

    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;

    public override bool _pRetrigger => false;

    public override void OnSoundContinue(AudioSource source) => source.Volume += 0.1f;

    public static new void Register() => Add(new SoundSpawnBehaviourIncreaseExistingVolume());
}
