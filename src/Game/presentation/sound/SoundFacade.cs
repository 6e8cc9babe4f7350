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
/// The facade owns the frame order; channels, music, effect pools and the listener each have a helper.
/// </summary>
public class SoundFacade : InitialisationObject
{
    public const float VOLUME_DB_MIN = -80f;
    public const float VOLUME_DB_MAX = 0f;
    public const float VOLUME_SCALAR_MIN = 0.0001f;
    public const float VOLUME_SCALAR_MAX = 1f;
    public const string PREFS_KEY_PREFIX_VOLUME = "sfv_";
    public const string PREFS_KEY_PREFIX_MUTE = "sfm_";

    internal const string LOG_TAG = "[SoundFacade] ";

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

    private readonly SoundFacadeVolumeChannels _channels;
    private readonly SoundFacadeMusicTracks _musicTracks;
    private readonly SoundFacadeEffectPools _effects;
    private readonly SoundFacadeListenerFollower _listenerFollower;
    private bool _initialised;

    public SoundFacade()
    {
        _channels = new SoundFacadeVolumeChannels(this);
        _musicTracks = new SoundFacadeMusicTracks(this);
        _effects = new SoundFacadeEffectPools(this);
        _listenerFollower = new SoundFacadeListenerFollower(this);
    }

    public static SoundFacade? _pInstance => _instance;

    public static bool _pExists => _instance != null;

    public static float _pRealTime => Time.UnscaledTime;

    public static Transform? _pAudioListenerFollowTransform => _audioListenerFollowTransform;

    internal eMusicState _pCurrentMusicState => _musicTracks._pCurrentMusicState;

    internal AudioSource? _pMusicSource1 => _musicTracks._pMusicSource1;

    internal AudioSource? _pMusicSource2 => _musicTracks._pMusicSource2;

    internal SoundFacadePool? _pOneShotPool => _effects._pOneShotPool;

    internal SoundFacadePool? _pLoopingPool => _effects._pLoopingPool;

    internal AudioListener? _pListener => _listenerFollower._pListener;

    // The facade that exists (destroyed counts as none) answers the static channel operations.
    private static SoundFacadeVolumeChannels? Channels => _instance != null ? _instance._channels : null;

    // ---- Lifecycle ----

    protected override void OnCreated()
    {
        base.OnCreated();
        _channels.Create();
        // A facade placed under the start-up object takes its whole hierarchy along, as marking a child would.
        SceneObject.DontDestroyOnLoad(Transform.Root.SceneObject);
        StartRoutine(_listenerFollower.FollowAtEndOfFrame());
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
        _effects.CreatePools(_oneShotPoolSize, _loopingPoolSize);
        _musicTracks.CreateTracks(_mixerGroupMusicTrack1, _mixerGroupMusicTrack2);
        _listenerFollower.EnsureListener();

        if (_mixerGroupMusicTrack1 == null) Log.Error("mixerMusicTrack1 has not been set on SoundFacade", this);
        if (_mixerGroupMusicTrack2 == null) Log.Error("mixerMusicTrack2 has not been set on SoundFacade", this);

        _musicTracks.AddGroups(_music);
        _effects.AddGroups(_soundEffectGroups);
        _musicTracks.SilenceTracks();

        if (_saveLevels) _channels.LoadLevels();
        _initialised = true;
    }

    protected override void OnFrame()
    {
        if (!_initialised) return;
        _musicTracks.UpdateMusicFade();
        _channels.UpdateGameSfxFade();
        _effects.UpdateUsedElements();
        if (_debugReportPoolStatus)
        {
            Log.Info(_effects.ReportPools(), this);
            _debugReportPoolStatus = false;
        }
    }

    protected override void OnAfterUpdates()
    {
        if (!_initialised) return;
        _effects.LateUpdateUsedElements();
        _listenerFollower.Follow();
    }

    protected override void OnDestroyed()
    {
        _channels.UnsubscribeFromSceneChange();
        // Before its job ran the levels were never loaded: saving them now would overwrite the player's with defaults.
        if (_saveLevels && _initialised) _channels.SaveLevels();
        base.OnDestroyed();
    }

    // ---- Channels ----

    public static void SetVolumeLevel(eVolumeChannels channel, float volume) => Channels?.SetVolumeLevel(channel, volume);

    public static float GetVolumeLevel(eVolumeChannels channel) => Channels?.GetVolumeLevel(channel) ?? 0f;

    public static void RequestMuteChannel(eVolumeChannels channel, bool mute, object requester, int priority) =>
        Channels?.RequestMuteChannel(channel, mute, requester, priority);

    public static void UserMuteChannel(eVolumeChannels channel, bool mute) => Channels?.UserMuteChannel(channel, mute);

    public static bool IsChannelMutedByUser(eVolumeChannels channel) => Channels?.IsChannelMutedByUser(channel) ?? false;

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

    // ---- Music and the game sound effects fade ----

    /// <summary>
    /// Plays the music group on the track that is not audible, cross-fading over <paramref name="crossFadeTime"/>
    /// seconds of unscaled time, or switching at once for 0 or less.
    /// </summary>
    public void PlayMusic(string soundGroupID, float crossFadeTime, bool allowRetrigger) =>
        _musicTracks.PlayMusic(soundGroupID, crossFadeTime, allowRetrigger);

    /// <summary>Fades both tracks out over <paramref name="fadeTime"/> seconds of unscaled time; 0 or less stops them at once.</summary>
    public void FadeMusicOut(float fadeTime) => _musicTracks.FadeMusicOut(fadeTime);

    /// <summary>
    /// Fades the game's sound effects out over <paramref name="fadeTime"/> seconds of unscaled time (0 or less: at
    /// once); with <paramref name="resetFadeOnActiveSceneChange"/> the next change of active scene brings them back.
    /// </summary>
    public void FadeGameSFXOut(float fadeTime, bool resetFadeOnActiveSceneChange) =>
        _channels.FadeGameSFXOut(fadeTime, resetFadeOnActiveSceneChange);

    /// <summary>Ends a game-sound fade: the channel's own level and mutes apply again.</summary>
    public void ResetGameSFXFade() => _channels.ResetGameSFXFade();

    // ---- Sound effects: one body for the one-shot and looping forms ----

    /// <summary>Plays the group once at the world origin; see the located form.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        _effects.Play(soundGroupID, Vector3.Zero, null, delay, onCompletedAction, tagName, spawnBehaviour, false);

    /// <summary>
    /// Plays the group once at <paramref name="location"/> after <paramref name="delay"/> seconds of unscaled time;
    /// <paramref name="onCompletedAction"/> runs when it has stopped (never when a higher-priority sound takes its
    /// element). None when the id has no group or the pool has nothing to give.
    /// </summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, Vector3 location, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        _effects.Play(soundGroupID, location, null, delay, onCompletedAction, tagName, spawnBehaviour, false);

    /// <summary>Plays the group once on <paramref name="followTarget"/>, following it while it plays.</summary>
    public AudioSource? PlayOneShotSFX(string soundGroupID, Transform? followTarget, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        _effects.Play(soundGroupID, Vector3.Zero, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, false);

    public AudioSource? PlayLoopingSFX(string soundGroupID, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        _effects.Play(soundGroupID, Vector3.Zero, null, delay, onCompletedAction, tagName, spawnBehaviour, true);

    /// <summary>The looping counterpart of the one-shot play: it sounds until stopped.</summary>
    public AudioSource? PlayLoopingSFX(string soundGroupID, Vector3 location, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        _effects.Play(soundGroupID, location, null, delay, onCompletedAction, tagName, spawnBehaviour, true);

    public AudioSource? PlayLoopingSFX(string soundGroupID, Transform? followTarget, float delay, Action<SoundFacadeSoundEffectInfo>? onCompletedAction,
        string? tagName, string spawnBehaviour) =>
        _effects.Play(soundGroupID, Vector3.Zero, followTarget, delay, onCompletedAction, tagName, spawnBehaviour, true);

    // ---- Stopping and finding ----

    public void StopAllLoopingAudio() => _effects.StopAllLoopingAudio();

    public void StopAllLoopingAudioByGroupName(string soundGroupID) => _effects.StopAllLoopingAudioByGroupName(soundGroupID);

    public void StopAllLoopingAudioByClipName(string clipName) => _effects.StopAllLoopingAudioByClipName(clipName);

    public void StopAllLoopingAudioByTag(string? tagName) => _effects.StopAllLoopingAudioByTag(tagName);

    public void StopAllLoopingAudioByTrackedTransform(Transform? followTarget) => _effects.StopAllLoopingAudioByTrackedTransform(followTarget);

    public void StopLoopingAudioByAudioSource(AudioSource? source)
    {
        if (source != null) source.Stop();
    }

    public AudioSource? GetPlayingAudioSourceByTag(string? tagName) => _effects.GetPlayingAudioSourceByTag(tagName);

    public AudioSource? GetPlayingAudioSourceByClipName(string clipName) => _effects.GetPlayingAudioSourceByClipName(clipName);

    public void GetAllPlayingAudioSourcesByTag(string? tagName, ref List<AudioSource> list) =>
        _effects.GetAllPlayingAudioSourcesByTag(tagName, ref list);

    public void GetAllPlayingAudioSourcesByClipName(string clipName, ref List<AudioSource> list) =>
        _effects.GetAllPlayingAudioSourcesByClipName(clipName, ref list);

    // ---- Mixer, for the helpers ----

    internal void SetMixerFloat(string parameter, float db)
    {
        if (_mixerProject != null) _mixerProject.SetFloat(parameter, db);
    }

    internal float GetMixerFloat(string parameter)
    {
        if (_mixerProject != null && _mixerProject.GetFloat(parameter, out float db)) return db;
        return VOLUME_DB_MIN;
    }

    internal static float Lerp(float from, float to, float t) => from + (to - from) * t;

    [StaticReset]
    internal static void ResetStatics()
    {
        _instance = null;
        _audioListenerFollowTransform = null;
    }
}
