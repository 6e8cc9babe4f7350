using System.Collections;
using System.Globalization;
using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Audio;

/// <summary>
/// The game's sound service, a start-up job that survives scene loads. It drives five volume channels (each an
/// exposed mixer parameter, with a user mute, prioritised mute requests and, with <see cref="_saveLevels"/>, levels
/// kept in the preference store), plays music on two looping tracks with hard switches or cross-fades, fades the
/// game's sound effects out and back, plays sound groups by id from a one-shot and a looping pool under a named
/// spawn behaviour, and keeps the audio listener on a followed object. Every fade and delay counts unscaled time,
/// so sound goes on while the game's time scale is 0. Nothing is usable until its start-up job has run.
/// </summary>
public class SoundFacade : InitialisationObject
{
    public const float VOLUME_DB_MIN = -80f;
    public const float VOLUME_DB_MAX = 0f;
    public const float VOLUME_SCALAR_MIN = 0.0001f;
    public const float VOLUME_SCALAR_MAX = 1f;
    public const string PREFS_KEY_PREFIX_VOLUME = "sfv_";
    public const string PREFS_KEY_PREFIX_MUTE = "sfm_";

    private const string LOG_TAG = "[SoundFacade] ";
    private const string MUSIC1_PARAMETER = "Music1Volume";
    private const string MUSIC2_PARAMETER = "Music2Volume";
    private const string SFX_GAME_PARAMETER = "SFXGameVolume";

    public enum eVolumeChannels
    {
        MASTER = 0,
        MUSIC_MASTER = 1,
        SFX_MASTER = 2,
        SFX_GUI = 3,
        SFX_GAME = 4,
        NUM_CHANNELS = 5,
    }

    public enum eMusicState
    {
        NONE = 0,
        TRACK1 = 1,
        TRACK2 = 2,
    }

    /// <summary>One channel's level and mutes. Requests from any number of sources mute it; the user mute is separate.</summary>
    public class MixerGroupVolume
    {
        public bool _userMute;
        public float _volume = VOLUME_SCALAR_MAX;
        public bool _requestedMute;
        public readonly BooleanStateRequests _muteRequests;

        public MixerGroupVolume()
        {
            _muteRequests = new BooleanStateRequests(state => _requestedMute = state, () => _requestedMute, false);
        }

        public bool _pMute => _requestedMute || _userMute;

        /// <summary>Adds (<paramref name="wantMute"/>) or withdraws the requester's request to mute at that priority.</summary>
        public void RequestMute(bool wantMute, object requester, int priority) =>
            _muteRequests.RequestState(wantMute, requester, priority, true);
    }

    [Serialized] internal bool _saveLevels;
    [Serialized] internal AudioMixer? _mixerProject;
    [Serialized] internal AudioMixerGroup? _mixerGroupMusicTrack1;
    [Serialized] internal AudioMixerGroup? _mixerGroupMusicTrack2;
    [Serialized] internal int _oneShotPoolSize = 32;
    [Serialized] internal int _loopingPoolSize = 16;
    [Serialized] internal SoundFacadeMusicInfo[] _music = Array.Empty<SoundFacadeMusicInfo>();
    [Serialized] internal SoundFacadeSoundEffectInfo[] _soundEffectGroups = Array.Empty<SoundFacadeSoundEffectInfo>();
    [Serialized] internal bool _debugReportPoolStatus;

    private static SoundFacade? _instance;
    private static Transform? _audioListenerFollowTransform;

    private readonly Dictionary<string, SoundFacadeMusicInfo> _musicLookup = new();
    private readonly Dictionary<string, SoundFacadeSoundEffectInfo> _sfxLookup = new();
    private readonly Dictionary<eVolumeChannels, MixerGroupVolume> _volumes = new();
    private eMusicState _currentMusicState;
    private AudioSource? _asMusic1;
    private AudioSource? _asMusic2;
    private SoundFacadeMusicInfo? _currentMusicGroup;
    private AudioListener? _listener;
    private bool _isMusicFading;
    private float _musicFadeStartTime;
    private float _musicFadeDuration;
    private float _music1FadeStartDB;
    private float _music2FadeStartDB;
    private bool _isGameSfxFading;
    private float _gameSfxFadeStartTime;
    private float _gameSfxFadeDuration;
    private float _gameSfxFadeStartDB;
    private bool _initialised;
    private SoundFacadePool? _oneShotPool;
    private SoundFacadePool? _loopingPool;

    // Made once, so handing an element its way back to the pool allocates nothing per play.
    private Action<SoundFacadePooledElement>? _returnToOneShotPool;
    private Action<SoundFacadePooledElement>? _returnToLoopingPool;
    private Action<Scene?, Scene>? _onActiveSceneChanged;

    public static SoundFacade? _pInstance => _instance;

    public static bool _pExists => _instance != null;

    public static float _pRealTime => Time.UnscaledTime;

    public static Transform? _pAudioListenerFollowTransform => _audioListenerFollowTransform;

    internal eMusicState _pCurrentMusicState => _currentMusicState;

    internal AudioSource? _pMusicSource1 => _asMusic1;

    internal AudioSource? _pMusicSource2 => _asMusic2;

    internal SoundFacadePool? _pOneShotPool => _oneShotPool;

    internal SoundFacadePool? _pLoopingPool => _loopingPool;

    internal AudioListener? _pListener => _listener;

    // ---- Lifecycle ----

    protected override void OnCreated()
    {
        base.OnCreated();
        for (int i = 0; i < (int)eVolumeChannels.NUM_CHANNELS; i++) _volumes[(eVolumeChannels)i] = new MixerGroupVolume();
        // A facade placed under the start-up object takes its whole hierarchy along, as marking a child would.
        SceneObject.DontDestroyOnLoad(Transform.Root.SceneObject);
        StartRoutine(FollowAtEndOfFrame());
    }

    public override void startInitialising()
    {
        if (_currentState == InitialisationState.INITIALISING) return;
        _currentState = InitialisationState.INITIALISING;
        Initialise();
        _currentState = InitialisationState.FINISHED;
    }

    private void Initialise()
    {
        Log.Info("Initialising Sound Facade", this);
        _instance = this;

        SoundSpawnBehaviourRegistrar.Register();

        _returnToOneShotPool ??= element => _oneShotPool!.ReturnToPool(element);
        _returnToLoopingPool ??= element => _loopingPool!.ReturnToPool(element);
        _oneShotPool = new SoundFacadePool(_oneShotPoolSize, "OneShot");
        _loopingPool = new SoundFacadePool(_loopingPoolSize, "Looping");

        _asMusic1 = MakeMusicSource("Music1", _mixerGroupMusicTrack1);
        _asMusic2 = MakeMusicSource("Music2", _mixerGroupMusicTrack2);

        var listenerObject = FindChild("Listener");
        if (listenerObject is null)
        {
            listenerObject = new SceneObject("Listener");
            listenerObject.Transform.SetParent(Transform, false);
        }
        _listener = listenerObject.GetComponent<AudioListener>() ?? listenerObject.AddComponent<AudioListener>();

        if (_mixerGroupMusicTrack1 == null) Log.Error("mixerMusicTrack1 has not been set on SoundFacade", this);
        if (_mixerGroupMusicTrack2 == null) Log.Error("mixerMusicTrack2 has not been set on SoundFacade", this);

        foreach (var info in _music)
            if (info is not null) _musicLookup[info.musicGroupName] = info;
        foreach (var info in _soundEffectGroups)
            if (info is not null) _sfxLookup[info.soundGroupName] = info;

        SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MIN);
        SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MIN);

        if (_saveLevels) LoadLevels();
        _initialised = true;
    }

    private AudioSource MakeMusicSource(string name, AudioMixerGroup? output)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.Loop = true;
        source.OutputAudioMixerGroup = output;
        return source;
    }

    private SceneObject? FindChild(string name)
    {
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.Name == name) return child.SceneObject;
        }
        return null;
    }

    protected override void OnFrame()
    {
        if (!_initialised) return;
        if (_isMusicFading) UpdateMusicFade();
        if (_isGameSfxFading) UpdateGameSfxFade();
        _oneShotPool!.UpdateUsedElements();
        _loopingPool!.UpdateUsedElements();
        if (_debugReportPoolStatus)
        {
            Log.Info(_oneShotPool.ReportPools(), this);
            _debugReportPoolStatus = false;
        }
    }

    protected override void OnAfterUpdates()
    {
        if (!_initialised) return;
        _oneShotPool!.LateUpdateUsedElements();
        _loopingPool!.LateUpdateUsedElements();
        FollowListenerTarget();
    }

    private IEnumerator FollowAtEndOfFrame()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            FollowListenerTarget();
        }
    }

    private void FollowListenerTarget()
    {
        var target = _audioListenerFollowTransform;
        if (target == null || _listener == null) return;
        _listener.Transform.SetPositionAndRotation(target.Position, target.Rotation);
    }

    protected override void OnDestroyed()
    {
        UnsubscribeFromSceneChange();
        // Before its job ran the levels were never loaded: saving them now would overwrite the player's with defaults.
        if (_saveLevels && _initialised) SaveLevels();
        base.OnDestroyed();
    }

    // ---- Channels ----

    public static void SetVolumeLevel(eVolumeChannels channel, float volume)
    {
        if (!TryGetChannel(channel, out var facade, out var record)) return;
        if (float.IsNaN(volume))
        {
            Log.Warning(LOG_TAG + "Volume level of " + channel + " is not a number; keeping " + record._volume.ToString(CultureInfo.InvariantCulture), facade);
            return;
        }
        float clamped = Math.Clamp(volume, VOLUME_SCALAR_MIN, VOLUME_SCALAR_MAX);
        bool changed = record._volume != clamped;
        record._volume = clamped;
        facade.ApplyChannel(channel, record);
        if (changed && facade._saveLevels) PreferenceStore.SetFloat(VolumeKey(channel), clamped);
    }

    public static float GetVolumeLevel(eVolumeChannels channel) =>
        TryGetChannel(channel, out _, out var record) ? record._volume : 0f;

    public static void RequestMuteChannel(eVolumeChannels channel, bool mute, object requester, int priority)
    {
        if (!TryGetChannel(channel, out var facade, out var record)) return;
        record.RequestMute(mute, requester, priority);
        facade.ApplyChannel(channel, record);
    }

    public static void UserMuteChannel(eVolumeChannels channel, bool mute)
    {
        if (!TryGetChannel(channel, out var facade, out var record)) return;
        bool changed = record._userMute != mute;
        record._userMute = mute;
        facade.ApplyChannel(channel, record);
        if (changed && facade._saveLevels) PreferenceStore.SetInt(MuteKey(channel), mute ? 1 : 0);
    }

    public static bool IsChannelMutedByUser(eVolumeChannels channel) =>
        TryGetChannel(channel, out _, out var record) && record._userMute;

    /// <summary>The listener follows <paramref name="followTarget"/> from now on; none stops following.</summary>
    public static void MakeAudioListenerTrackTransform(Transform? followTarget)
    {
        // Kept even before the facade exists: a follower created first would otherwise be lost for good.
        _audioListenerFollowTransform = followTarget;
    }

    public static string GetMizerGroupNameFromChannelType(eVolumeChannels channel) => channel switch
    {
        eVolumeChannels.MASTER => "MasterVolume",
        eVolumeChannels.MUSIC_MASTER => "MusicMasterVolume",
        eVolumeChannels.SFX_MASTER => "SFXMaster",
        eVolumeChannels.SFX_GUI => "SFXGUIVolume",
        eVolumeChannels.SFX_GAME => "SFXGameVolume",
        _ => string.Empty,
    };

    public static float ConvertLinearScalarToLogarithmicValue(float value) => 20f * MathF.Log10(value);

    private static bool TryGetChannel(eVolumeChannels channel, out SoundFacade facade, out MixerGroupVolume record)
    {
        facade = _instance!;
        record = null!;
        return facade != null && facade._mixerProject != null && facade._volumes.TryGetValue(channel, out record!);
    }

    private void ApplyChannel(eVolumeChannels channel, MixerGroupVolume record)
    {
        float db = record._pMute ? VOLUME_DB_MIN : ConvertLinearScalarToLogarithmicValue(record._volume);
        SetMixerFloat(GetMizerGroupNameFromChannelType(channel), db);
    }

    private void LoadLevels()
    {
        for (int n = 0; n < (int)eVolumeChannels.NUM_CHANNELS; n++)
        {
            var channel = (eVolumeChannels)n;
            string muteKey = MuteKey(channel);
            if (PreferenceStore.HasKey(muteKey) && _volumes.TryGetValue(channel, out var record))
            {
                record._userMute = PreferenceStore.GetInt(muteKey) > 0;
                if (_mixerProject != null) ApplyChannel(channel, record);
            }
            string volumeKey = VolumeKey(channel);
            if (PreferenceStore.HasKey(volumeKey)) SetVolumeLevel(channel, PreferenceStore.GetFloat(volumeKey));
        }
    }

    private void SaveLevels()
    {
        for (int n = 0; n < (int)eVolumeChannels.NUM_CHANNELS; n++)
        {
            var channel = (eVolumeChannels)n;
            if (!_volumes.TryGetValue(channel, out var record)) continue;
            PreferenceStore.SetFloat(VolumeKey(channel), record._volume);
            PreferenceStore.SetInt(MuteKey(channel), record._userMute ? 1 : 0);
        }
    }

    private static string VolumeKey(eVolumeChannels channel) => PREFS_KEY_PREFIX_VOLUME + ((int)channel).ToString(CultureInfo.InvariantCulture);

    private static string MuteKey(eVolumeChannels channel) => PREFS_KEY_PREFIX_MUTE + ((int)channel).ToString(CultureInfo.InvariantCulture);

    // ---- Music ----

    /// <summary>
    /// Plays the music group on the track that is not audible, cross-fading over <paramref name="crossFadeTime"/>
    /// seconds of unscaled time, or switching at once for 0 or less.
    /// </summary>
    public void PlayMusic(string soundGroupID, float crossFadeTime, bool allowRetrigger)
    {
        if (!_musicLookup.TryGetValue(soundGroupID, out var info))
        {
            Log.Error("No Music with Group ID Key: " + soundGroupID, this);
            return;
        }
        if (ReferenceEquals(info, _currentMusicGroup) && !allowRetrigger) return;
        _currentMusicGroup = info;

        // Not "!= 0": a negative or NaN time would never finish and would feed NaN to the mixer.
        if (crossFadeTime > 0f)
        {
            _music1FadeStartDB = GetMixerFloat(MUSIC1_PARAMETER);
            _music2FadeStartDB = GetMixerFloat(MUSIC2_PARAMETER);
            _musicFadeStartTime = _pRealTime;
            _musicFadeDuration = crossFadeTime;
            _currentMusicState = _currentMusicState == eMusicState.TRACK1 ? eMusicState.TRACK2 : eMusicState.TRACK1;
            var source = _currentMusicState == eMusicState.TRACK1 ? _asMusic1! : _asMusic2!;
            source.Clip = info.GetClip();
            source.PanStereo = info.pan;
            source.Volume = info.volume;
            source.Play();
            _isMusicFading = true;
            return;
        }

        AudioSource chosen;
        if (_currentMusicState == eMusicState.TRACK1)
        {
            chosen = _asMusic2!;
            chosen.Clip = info.GetClip();
            chosen.Volume = info.volume;
            _asMusic1!.Volume = 0f;
            _asMusic1.Stop();
            SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MIN);
            SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MAX);
            _currentMusicState = eMusicState.TRACK2;
        }
        else
        {
            chosen = _asMusic1!;
            chosen.Clip = info.GetClip();
            chosen.Volume = info.volume;
            _asMusic2!.Volume = 0f;
            _asMusic2.Stop();
            SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MIN);
            SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MAX);
            _currentMusicState = eMusicState.TRACK1;
        }
        chosen.PanStereo = info.pan;
        chosen.Play();
    }

    /// <summary>Fades both tracks out over <paramref name="fadeTime"/> seconds of unscaled time; 0 or less stops them at once.</summary>
    public void FadeMusicOut(float fadeTime)
    {
        _currentMusicState = eMusicState.NONE;
        if (fadeTime > 0f)
        {
            _music1FadeStartDB = GetMixerFloat(MUSIC1_PARAMETER);
            _music2FadeStartDB = GetMixerFloat(MUSIC2_PARAMETER);
            _musicFadeStartTime = _pRealTime;
            _musicFadeDuration = fadeTime;
            _isMusicFading = true;
            return;
        }
        StopMusicSource(_asMusic1);
        StopMusicSource(_asMusic2);
        SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MIN);
        SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MIN);
        _currentMusicGroup = null;
    }

    private static void StopMusicSource(AudioSource? source)
    {
        if (source == null) return;
        source.Volume = 0f;
        source.Stop();
    }

    private void UpdateMusicFade()
    {
        float t = _pRealTime - _musicFadeStartTime;
        float d = _musicFadeDuration;
        if (t / d < 1f)
        {
            float fadeIn = Easing.Ease(Easing.EaseType.EaseInCircle, t, d, 0f, 1f);
            float fadeOut = Easing.Ease(Easing.EaseType.EaseOutCircle, t, d, 0f, 1f);
            switch (_currentMusicState)
            {
                case eMusicState.TRACK1:
                    SetMixerFloat(MUSIC1_PARAMETER, Lerp(_music1FadeStartDB, VOLUME_DB_MAX, fadeOut));
                    SetMixerFloat(MUSIC2_PARAMETER, Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    break;
                case eMusicState.TRACK2:
                    SetMixerFloat(MUSIC1_PARAMETER, Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    SetMixerFloat(MUSIC2_PARAMETER, Lerp(_music2FadeStartDB, VOLUME_DB_MAX, fadeOut));
                    break;
                default:
                    SetMixerFloat(MUSIC1_PARAMETER, Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    SetMixerFloat(MUSIC2_PARAMETER, Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    break;
            }
            return;
        }

        switch (_currentMusicState)
        {
            case eMusicState.TRACK1:
                SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MIN);
                SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MAX);
                _asMusic2!.Stop();
                break;
            case eMusicState.TRACK2:
                SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MIN);
                SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MAX);
                _asMusic1!.Stop();
                break;
            default:
                SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MIN);
                SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MIN);
                _asMusic1!.Stop();
                _asMusic2!.Stop();
                _currentMusicGroup = null;
                break;
        }
        _isMusicFading = false;
    }

    // ---- Game sound effects fade ----

    /// <summary>
    /// Fades the game's sound effects out over <paramref name="fadeTime"/> seconds of unscaled time (0 or less: at
    /// once); with <paramref name="resetFadeOnActiveSceneChange"/> the next change of active scene brings them back.
    /// </summary>
    public void FadeGameSFXOut(float fadeTime, bool resetFadeOnActiveSceneChange)
    {
        UnsubscribeFromSceneChange();
        if (fadeTime > 0f)
        {
            _gameSfxFadeStartDB = GetMixerFloat(SFX_GAME_PARAMETER);
            _gameSfxFadeStartTime = _pRealTime;
            _gameSfxFadeDuration = fadeTime;
            _isGameSfxFading = true;
        }
        else
        {
            // A fade still running would lift the level again from where it had got to.
            _isGameSfxFading = false;
            SetMixerFloat(SFX_GAME_PARAMETER, VOLUME_DB_MIN);
        }
        if (resetFadeOnActiveSceneChange)
        {
            _onActiveSceneChanged ??= OnActiveSceneChanged;
            SceneManager.ActiveSceneChanged += _onActiveSceneChanged;
        }
    }

    /// <summary>Ends a game-sound fade: the channel's own level and mutes apply again.</summary>
    public void ResetGameSFXFade()
    {
        UnsubscribeFromSceneChange();
        _isGameSfxFading = false;
        if (_volumes.TryGetValue(eVolumeChannels.SFX_GAME, out var record) && _mixerProject != null)
            ApplyChannel(eVolumeChannels.SFX_GAME, record);
    }

    private void OnActiveSceneChanged(Scene? previous, Scene next) => ResetGameSFXFade();

    private void UnsubscribeFromSceneChange()
    {
        if (_onActiveSceneChanged is not null) SceneManager.ActiveSceneChanged -= _onActiveSceneChanged;
    }

    private void UpdateGameSfxFade()
    {
        float t = _pRealTime - _gameSfxFadeStartTime;
        float d = _gameSfxFadeDuration;
        if (t / d < 1f)
        {
            SetMixerFloat(SFX_GAME_PARAMETER, Lerp(_gameSfxFadeStartDB, VOLUME_DB_MIN, Easing.Ease(Easing.EaseType.EaseInCircle, t, d, 0f, 1f)));
            return;
        }
        SetMixerFloat(SFX_GAME_PARAMETER, VOLUME_DB_MIN);
        _isGameSfxFading = false;
    }

    // ---- Sound effects ----

    /// <summary>Plays the group once at the world origin; see the located form.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        PlayOneShotSFX(soundGroupID, Vector3.Zero, delay, onCompletedAction, tagName, spawnBehaviour);

    /// <summary>
    /// Plays the group once at <paramref name="location"/> after <paramref name="delay"/> seconds of unscaled time;
    /// <paramref name="onCompletedAction"/> runs when it has stopped (never when a higher-priority sound takes its
    /// element). None when the id has no group or the pool has nothing to give.
    /// </summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, Vector3 location, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        Play(soundGroupID, location, null, delay, onCompletedAction, tagName, spawnBehaviour, false);

    /// <summary>Plays the group once on <paramref name="followTarget"/>, following it while it plays.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, Transform? followTarget, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        Play(soundGroupID, Vector3.Zero, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, false);

    public AudioSource? PlayLoopingSFX(string soundGroupID, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        PlayLoopingSFX(soundGroupID, Vector3.Zero, delay, onCompletedAction, tagName, spawnBehaviour);

    /// <summary>The looping counterpart of the one-shot play: it sounds until stopped.</summary>
    public AudioSource? PlayLoopingSFX(string soundGroupID, Vector3 location, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        Play(soundGroupID, location, null, delay, onCompletedAction, tagName, spawnBehaviour, true);

    public AudioSource? PlayLoopingSFX(string soundGroupID, Transform? followTarget, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        Play(soundGroupID, Vector3.Zero, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, true);

    private AudioSource? Play(string soundGroupID, Vector3 location, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour, bool loop)
    {
        if (soundGroupID is null || !_sfxLookup.TryGetValue(soundGroupID, out var info))
        {
            Log.Error("No SFX with Group ID Key: " + soundGroupID, this);
            return null;
        }
        return loop
            ? HandleLoopingCreation(info, location, followTarget, delay, onCompletedAction, tagName, spawnBehaviour)
            : HandleOneShotCreation(info, location, followTarget, delay, onCompletedAction, tagName, spawnBehaviour);
    }

    private AudioSource? HandleOneShotCreation(SoundFacadeSoundEffectInfo info, Vector3 location, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour) =>
        Create(_oneShotPool!, _returnToOneShotPool!, info, location, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, false);

    private AudioSource? HandleLoopingCreation(SoundFacadeSoundEffectInfo info, Vector3 location, Transform? followTarget, float delay,
        Action<SoundFacadeSoundEffectInfo>? onCompletedAction, string? tagName, string spawnBehaviour)
    {
        var source = Create(_loopingPool!, _returnToLoopingPool!, info, location, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, true);
        if (source is null) Log.Error("No free elements!", this);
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
        switch (behaviour._pCreationBehaviour)
        {
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.ALWAYS_MODIFY:
                element = pool.GetExistingElementByGroupName(info.soundGroupName);
                isModified = true;
                break;
            case SoundSpawnBehaviourBase.CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST:
                element = pool.GetExistingElementByGroupName(info.soundGroupName);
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

    // ---- Stopping and finding ----

    public void StopAllLoopingAudio() => _loopingPool?.StopAll();

    public void StopAllLoopingAudioByGroupName(string soundGroupID) => _loopingPool?.StopAllByGroupName(soundGroupID);

    public void StopAllLoopingAudioByClipName(string clipName) => _loopingPool?.StopAllByClipName(clipName);

    public void StopAllLoopingAudioByTag(string? tagName) => _loopingPool?.StopAllByTag(tagName);

    public void StopAllLoopingAudioByTrackedTransform(Transform? followTarget) => _loopingPool?.StopAllByTransform(followTarget);

    public void StopLoopingAudioByAudioSource(AudioSource? source)
    {
        if (source != null) source.Stop();
    }

    public AudioSource? GetPlayingAudioSourceByTag(string? tagName) =>
        _oneShotPool?.FindActiveAudioSourceByTag(tagName) ?? _loopingPool?.FindActiveAudioSourceByTag(tagName);

    public AudioSource? GetPlayingAudioSourceByClipName(string clipName) =>
        _oneShotPool?.FindActiveAudioSource(clipName) ?? _loopingPool?.FindActiveAudioSource(clipName);

    public void GetAllPlayingAudioSourcesByTag(string? tagName, ref List<AudioSource> list)
    {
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

    // ---- Helpers ----

    private void SetMixerFloat(string parameter, float db)
    {
        if (_mixerProject != null) _mixerProject.SetFloat(parameter, db);
    }

    private float GetMixerFloat(string parameter)
    {
        if (_mixerProject != null && _mixerProject.GetFloat(parameter, out float db)) return db;
        return VOLUME_DB_MIN;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * t;

    internal static void ResetStaticsForTests()
    {
        _instance = null;
        _audioListenerFollowTransform = null;
    }
}
