using Pravok.Engine.Audio;

/// <summary>
/// Decides what a sound request does to a group that may already be playing: start another sound, or modify the
/// one playing (and whether that restarts it). Behaviours are looked up by name in <see cref="_allBehaviours"/>;
/// this base starts a new sound every time.
/// </summary>
public class SoundSpawnBehaviourBase
{
    public enum CREATION_BEHAVIOUR
    {
        CREATE_NEW = 0,
        MODIFY_THEN_CREATE_IF_NONE_EXIST = 1,
        ALWAYS_MODIFY = 2,
    }

    public static readonly Dictionary<string, SoundSpawnBehaviourBase> _allBehaviours = new();

    public virtual string _pBehaviourName => nameof(SoundSpawnBehaviourBase);

    public virtual CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.CREATE_NEW;

    /// <summary>Whether a modifying request starts the sound again from the beginning.</summary>
    public virtual bool _pRetrigger => true;

    /// <summary>Called when the sound starts.</summary>
    public virtual void OnSoundPlay(AudioSource source) { }

    /// <summary>Called when a request modifies the sound without starting it again.</summary>
    public virtual void OnSoundContinue(AudioSource source) { }

    public static void Register() => Add(new SoundSpawnBehaviourBase());

    /// <summary>Registers under the behaviour's name, replacing one already there.</summary>
    protected static void Add(SoundSpawnBehaviourBase behaviour) => _allBehaviours[behaviour._pBehaviourName] = behaviour;
}
