/// <summary>A request while the group plays starts that same sound again from the beginning.</summary>
public class SoundSpawnBehaviourRetrigger : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourRetrigger);

    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;

    public static new void Register() => Add(new SoundSpawnBehaviourRetrigger());
}
