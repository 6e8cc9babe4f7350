using Pravok.Engine.Audio;

/// <summary>A request while the group plays raises the playing sound's pitch instead of starting another.</summary>
public class SoundSpawnBehaviourIncreasePitch : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourIncreasePitch);

    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;

    public override bool _pRetrigger => false;

    public override void OnSoundContinue(AudioSource source) => source.Pitch += 0.1f;

    public static new void Register() => Add(new SoundSpawnBehaviourIncreasePitch());
}
