/*
 * Turns a sound group id into a playing element of one of two pools. Play looks the group up and
 * picks the pool, Create lets the spawn behaviour choose between an element already playing the
 * group and a free one, and the element's LoadAudio receives the request together with the
 * delegate that hands it back to its pool. CreatePools must run before Play and the per-frame
 * updates, which use the pools unchecked; the stop and find methods tolerate missing pools.
 */
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Audio;

/// <summary>
/// The sound facade's sound effects: groups by id, played from a one-shot and a looping pool under a named spawn
/// behaviour that decides whether a request takes a new element or modifies one already playing the group.
/// </summary>
internal sealed class SoundFacadeEffectPools
{
    private readonly SoundFacade _facade;
    /// <summary>
    /// Keyed by soundGroupName with the default string comparer, so ids must match exactly,
    /// including case.
    /// </summary>
    private readonly Dictionary<string, SoundFacadeSoundEffectInfo> _sfxLookup = new();
    private SoundFacadePool? _oneShotPool;
    private SoundFacadePool? _loopingPool;

    // Made once, so handing an element its way back to the pool allocates nothing per play.
    private Action<SoundFacadePooledElement>? _returnToOneShotPool;
    private Action<SoundFacadePooledElement>? _returnToLoopingPool;

    public SoundFacadeEffectPools(SoundFacade facade)
    {
        _facade = facade;
    }

    public SoundFacadePool? _pOneShotPool => _oneShotPool;

    public SoundFacadePool? _pLoopingPool => _loopingPool;

    public void CreatePools(int oneShotPoolSize, int loopingPoolSize)
    {
        // The lambdas read the pool field when they run, not when they are made, so they can be
        // created before the pools and still reach the current ones if this method runs again.
        _returnToOneShotPool ??= element => _oneShotPool!.ReturnToPool(element);
        _returnToLoopingPool ??= element => _loopingPool!.ReturnToPool(element);
        _oneShotPool = new SoundFacadePool(oneShotPoolSize, "OneShot");
        _loopingPool = new SoundFacadePool(loopingPoolSize, "Looping");
    }

    /// <summary>A later group of the same name replaces an earlier one.</summary>
    public void AddGroups(SoundFacadeSoundEffectInfo[] groups)
    {
        // Null slots in the serialized array are skipped; a group's name must not be null, since
        // it becomes the dictionary key.
        foreach (var info in groups)
            if (info is not null) _sfxLookup[info.soundGroupName] = info;
    }

    public void UpdateUsedElements()
    {
        // The facade calls this only after its initialisation has finished, which is what makes
        // the null-forgiving access hold.
        _oneShotPool!.UpdateUsedElements();
        _loopingPool!.UpdateUsedElements();
    }

    public void LateUpdateUsedElements()
    {
        _oneShotPool!.LateUpdateUsedElements();
        _loopingPool!.LateUpdateUsedElements();
    }

    /// <summary>The body of every one-shot and looping play; an unknown id plays nothing.</summary>
    public AudioSource? Play(string soundGroupID, Vector3 location, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour, bool loop)
    {
        // Null is tested first because TryGetValue throws on a null key; both cases end in the
        // same log and a null result.
        if (soundGroupID is null || !_sfxLookup.TryGetValue(soundGroupID, out var info))
        {
            Log.Error("No SFX with Group ID Key: " + soundGroupID, _facade);
            return null;
        }
        if (!loop) return Create(_oneShotPool!, _returnToOneShotPool!, info, location, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, false);
        var source = Create(_loopingPool!, _returnToLoopingPool!, info, location, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, true);
        // Null can also mean that an ALWAYS_MODIFY behaviour found no element of the group, not
        // just that the pool was full. One-shots return null without this log.
        if (source is null) Log.Error("No free elements!", _facade);
        return source;
    }

    private static AudioSource? Create(SoundFacadePool pool, Action<SoundFacadePooledElement> returnToPool, SoundFacadeSoundEffectInfo info,
        Vector3 location, Transform? followTarget, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName,
        string spawnBehaviour, bool loop)
    {
        // An unregistered name is a programming error, so it throws rather than playing under some other behaviour.
        var behaviour = SoundSpawnBehaviourBase._allBehaviours[spawnBehaviour];
        SoundFacadePooledElement? element;
        bool isModified;
        // With the group already playing, the first two cases reuse its element and CREATE_NEW
        // asks for another. With none playing, ALWAYS_MODIFY yields nothing while the other two
        // ask for a free element at the group's poolPriority.
        switch (behaviour._pCreationBehaviour)
        {
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.ALWAYS_MODIFY:
                element = pool.GetExistingElementByGroupName(info.soundGroupName);
                // True even when nothing was found, which has no effect because the null check
                // below returns before the flag is used.
                isModified = true;
                break;
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST:
                element = pool.GetExistingElementByGroupName(info.soundGroupName);
                // Must be read before the next line fills element, or a newly taken element would
                // be passed on as a modified one.
                isModified = element is not null;
                element ??= pool.GetFreeElement(info.poolPriority);
                break;
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.CREATE_NEW:
                element = pool.GetFreeElement(info.poolPriority);
                isModified = false;
                break;
            default:
                element = null;
                isModified = false;
                break;
        }
        if (element is null) return null;
        return element.LoadAudio(info, delay, returnToPool, onCompletedAction, tagName, behaviour, location, followTarget, isModified, loop);
    }

    // ---- Stopping (the looping pool only) and finding (one-shots first) ----

    public void StopAllLoopingAudio() => _loopingPool?.StopAll();

    public void StopAllLoopingAudioByGroupName(string soundGroupID) => _loopingPool?.StopAllByGroupName(soundGroupID);

    public void StopAllLoopingAudioByClipName(string clipName) => _loopingPool?.StopAllByClipName(clipName);

    public void StopAllLoopingAudioByTag(string? tagName) => _loopingPool?.StopAllByTag(tagName);

    public void StopAllLoopingAudioByTrackedTransform(Transform? followTarget) => _loopingPool?.StopAllByTransform(followTarget);

    /// <summary>
    /// The looping pool is searched only when the one-shot pool returns null, so a one-shot wins
    /// when both hold a match.
    /// </summary>
    public AudioSource? GetPlayingAudioSourceByTag(string? tagName) =>
        _oneShotPool?.FindActiveAudioSourceByTag(tagName) ?? _loopingPool?.FindActiveAudioSourceByTag(tagName);

    public AudioSource? GetPlayingAudioSourceByClipName(string clipName) =>
        _oneShotPool?.FindActiveAudioSource(clipName) ?? _loopingPool?.FindActiveAudioSource(clipName);

    public void GetAllPlayingAudioSourcesByTag(string? tagName, ref List<AudioSource> list)
    {
        // A caller's list is reused and a null one replaced. It is emptied once, before either
        // pool sees it, so results of an earlier call do not linger.
        list ??= new List<AudioSource>();
        list.Clear();
        _oneShotPool?.FindActiveAudioSourcesByTag(tagName, ref list, false);
        _loopingPool?.FindActiveAudioSourcesByTag(tagName, ref list, false);
    }

    public void GetAllPlayingAudioSourcesByClipName(string clipName, ref List<AudioSource> list)
    {
        list ??= new List<AudioSource>();
        list.Clear();
        _oneShotPool?.FindActiveAudioSources(clipName, ref list);
        _loopingPool?.FindActiveAudioSources(clipName, ref list);
    }

    public string ReportPools() => _oneShotPool!.ReportPools();
}
