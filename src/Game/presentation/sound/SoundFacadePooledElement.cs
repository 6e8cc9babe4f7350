using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Audio;

/// <summary>
/// One pooled sound on its own object and audio source. It is loaded with a group, starts at once or, after a
/// delay of unscaled time, in its per-frame step, follows an object after all updates, and on the first step
/// after its source stops reports to the caller and then to its pool. Its pool steps it; it has no frame handlers
/// of its own.
/// </summary>
public class SoundFacadePooledElement : Component
{
    private AudioSource? _audioSource;
    private SoundFacadeSoundEffectInfo? _soundEffectInfo;
    private Action<SoundFacadePooledElement>? _onCompleted;
    private Action<SoundFacadeSoundEffectInfo>? _onCompletedBespoke;
    private string? _tag;
    private float _startTime;
    private bool _startedPlaying;
    private Transform? _trackableTransform;
    private SoundSpawnBehaviourBase? _spawnBehaviour;

    public AudioSource? _pAudioSource
    {
        get => _audioSource;
        set => _audioSource = value;
    }

    public string? _pTag
    {
        get => _tag;
        set => _tag = value;
    }

    public int _pPriority => _soundEffectInfo?.poolPriority ?? 0;

    public SoundFacadeSoundEffectInfo? _pSoundEffectInfo => _soundEffectInfo;

    public Transform? _pTrackableTransform => _trackableTransform;

    /// <summary>
    /// Loads the group for a new request, or again for a modification of the sound playing (which restarts it only
    /// when the behaviour retriggers). A delay of 0 or less starts it now.
    /// </summary>
    public AudioSource LoadAudio(SoundFacadeSoundEffectInfo src, float delay, Action<SoundFacadePooledElement>? onCompleted,
        Action<SoundFacadeSoundEffectInfo>? onCompletedBespoke, string? tagName, SoundSpawnBehaviourBase soundSpawnBehaviour,
        Vector3 position, Transform? tf, bool isModified, bool isLoop)
    {
        var source = _audioSource!;
        source.Clip = src.GetClip();
        source.OutputAudioMixerGroup = src.mixer;
        source.Loop = isLoop;

        _spawnBehaviour = soundSpawnBehaviour;
        _onCompletedBespoke = onCompletedBespoke;
        _tag = tagName;
        _soundEffectInfo = src;
        _onCompleted = onCompleted;
        Transform.Position = position;
        _trackableTransform = tf;
        if (tf != null) Transform.Position = tf.Position;

        bool restart = !isModified || soundSpawnBehaviour._pRetrigger;
        if (restart)
        {
            _startTime = SoundFacade._pRealTime + delay;
            _startedPlaying = false;
        }

        // Not "delay == 0": a negative delay would otherwise wait for a frame, and NaN would never start.
        if (!(delay > 0f))
        {
            if (restart)
            {
                _startedPlaying = true;
                ApplySettings(source, src);
                source.Time = 0f;
                source.Play();
                soundSpawnBehaviour.OnSoundPlay(source);
            }
            else
            {
                soundSpawnBehaviour.OnSoundContinue(source);
            }
        }
        else if (!restart)
        {
            soundSpawnBehaviour.OnSoundContinue(source);
        }
        return source;
    }

    public void UpdateElement()
    {
        if (SoundFacade._pRealTime < _startTime) return;
        var source = _audioSource!;
        if (_startTime >= 0f && !_startedPlaying)
        {
            ApplySettings(source, _soundEffectInfo!);
            _startedPlaying = true;
            source.Play();
            _spawnBehaviour?.OnSoundPlay(source);
            return;
        }
        if (source.IsPlaying) return;
        if (_onCompletedBespoke is not null) _onCompletedBespoke(_soundEffectInfo!);
        _onCompleted?.Invoke(this);
    }

    public void LateUpdateElement()
    {
        if (_trackableTransform != null) Transform.Position = _trackableTransform.Position;
    }

    /// <summary>Stops the sound; the element stays in use until its next step completes it.</summary>
    public void Stop()
    {
        _audioSource?.Stop();
        if (!_startedPlaying) _startTime = -1f;
    }

    /// <summary>A higher-priority sound takes this element over: the sound stops and its caller is never told.</summary>
    public void OnHijack()
    {
        _audioSource?.Stop();
        _startedPlaying = false;
        _onCompletedBespoke = null;
    }

    private static void ApplySettings(AudioSource source, SoundFacadeSoundEffectInfo info)
    {
        source.Volume = info.volume;
        source.PanStereo = info.pan;
        source.SpatialBlend = info.space;
        source.DopplerLevel = info.dopplerLevel;
        source.Spread = info.spread;
        source.ReverbZoneMix = info.reverbZoneMix;
        source.RolloffMode = info.rolloffMode;
        source.MinDistance = info.minDistance;
        source.MaxDistance = info.maxDistance;
        source.Pitch = info.pitch;
    }
}
