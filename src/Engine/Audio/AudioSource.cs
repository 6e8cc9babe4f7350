using System.Numerics;

namespace Pravok.Engine.Audio;

/// <summary>
/// Plays a clip, or one-shots laid over it, through a voice of <see cref="AudioSettings.Device"/>.
/// <para>Its gain is <see cref="Volume"/> × the effective gain of <see cref="OutputAudioMixerGroup"/> (the product
/// of the dB levels of the group and every group above it) × <see cref="AudioListener.Volume"/>, and, as
/// <see cref="SpatialBlend"/> goes to 1, × the distance roll-off from the listener. Muted, or with no enabled
/// listener, it is silent but keeps time. The audio system pushes the mix once per frame.</para>
/// <para>Disabling the component or its object stops it; enabling it with <see cref="PlayOnAwake"/> and a clip
/// plays it. Playback runs on unscaled time: a time scale of 0 does not stop sound.</para>
/// </summary>
public sealed class AudioSource : Component
{
    [Serialized] internal AudioClip? _clip;
    [Serialized] internal AudioMixerGroup? _outputAudioMixerGroup;
    [Serialized] internal float _volume = 1f;
    [Serialized] internal float _pitch = 1f;
    [Serialized] internal bool _loop;
    [Serialized] internal bool _mute;
    [Serialized] internal bool _playOnAwake = true;
    [Serialized] internal float _panStereo;
    [Serialized] internal float _spatialBlend;
    [Serialized] internal float _dopplerLevel = 1f;
    [Serialized] internal float _spread;
    [Serialized] internal float _reverbZoneMix = 1f;
    [Serialized] internal AudioRolloffMode _rolloffMode;
    [Serialized] internal float _minDistance = 1f;
    [Serialized] internal float _maxDistance = 500f;
    [Serialized] internal int _priority = 128;

    private IAudioDevice? _device;
    private int _voice = -1;
    private int _startFrame;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip ends the old one's playback; the same clip again changes nothing.
            if (HasVoice) _device!.Stop(_voice);
            _paused = false;
            _startFrame = 0;
            _clip = value;
        }
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _outputAudioMixerGroup;
        set => _outputAudioMixerGroup = value;
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp(value, 0f, 1f, _volume);
    }

    /// <summary>Playback rate, 0 to 3 (no reverse playback).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Clamp(value, 0f, 3f, _pitch);
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (HasVoice) _device!.SetLoop(_voice, value);
        }
    }

    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Play as soon as the component is enabled on an active object.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>-1 (left) to 1 (right), for the 2D part of the sound.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set => _panStereo = Clamp(value, -1f, 1f, _panStereo);
    }

    /// <summary>0 = 2D (no distance roll-off), 1 = fully 3D.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp(value, 0f, 1f, _spatialBlend);
    }

    /// <summary>Kept for the sound settings; no Doppler shift is applied.</summary>
    public float DopplerLevel
    {
        get => _dopplerLevel;
        set => _dopplerLevel = Clamp(value, 0f, 5f, _dopplerLevel);
    }

    /// <summary>Degrees; kept for the sound settings, not applied.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = Clamp(value, 0f, 360f, _spread);
    }

    /// <summary>Kept for the sound settings; there are no reverb zones.</summary>
    public float ReverbZoneMix
    {
        get => _reverbZoneMix;
        set => _reverbZoneMix = Clamp(value, 0f, 1.1f, _reverbZoneMix);
    }

    public AudioRolloffMode RolloffMode
    {
        get => _rolloffMode;
        set => _rolloffMode = value;
    }

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = Clamp(value, 0f, float.MaxValue, _minDistance);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Clamp(value, 0f, float.MaxValue, _maxDistance);
    }

    /// <summary>0 (most important) to 256; kept for the sound settings, every voice plays.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>True while the main sound waits out its delay or sounds; false when stopped, ended or paused.</summary>
    public bool IsPlaying => HasVoice && _device!.IsPlaying(_voice);

    /// <summary>Playback position in seconds; set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)TimeSamples / _clip.Frequency;
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            TimeSamples = (int)MathF.Round(value * _clip.Frequency);
        }
    }

    /// <summary>Playback position in sample frames.</summary>
    public int TimeSamples
    {
        get => IsLoaded ? _device!.GetPosition(_voice) : _startFrame;
        set
        {
            int frame = Math.Clamp(value, 0, _clip?.Samples ?? 0);
            if (IsLoaded) _device!.SetPosition(_voice, frame);
            else _startFrame = frame;
        }
    }

    /// <summary>The device voice this source plays on; -1 before its first play.</summary>
    internal int VoiceId => HasVoice ? _voice : -1;

    private bool HasVoice => _voice >= 0 && ReferenceEquals(_device, AudioSettings.Device);

    // Playing or paused: the device holds the position.
    private bool IsLoaded => HasVoice && (_paused || _device!.IsPlaying(_voice));

    /// <summary>Plays the clip from the start (or from a position set while stopped); a playing sound restarts.</summary>
    public void Play() => Start(0.0);

    /// <summary>Plays the clip after <paramref name="delay"/> seconds of unscaled time.</summary>
    public void PlayDelayed(float delay) => Start(delay > 0f ? delay : 0.0);

    /// <summary>Lays <paramref name="clip"/> over whatever plays, at <paramref name="volumeScale"/> of this source's gain.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        if (clip is null || !clip)
        {
            Log.Warning("PlayOneShot was called without an audio clip.", this);
            return;
        }
        EnsureVoice();
        PushMix();
        _device!.PlayOneShot(_voice, clip, Math.Max(volumeScale, 0f));
    }

    /// <summary>Stops the main sound and its one-shots; the position returns to 0.</summary>
    public void Stop()
    {
        _paused = false;
        _startFrame = 0;
        if (HasVoice) _device!.Stop(_voice);
    }

    public void Pause()
    {
        if (!HasVoice || !_device!.IsPlaying(_voice)) return;
        _paused = true;
        _device.SetPaused(_voice, true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (HasVoice) _device!.SetPaused(_voice, false);
    }

    private void Start(double delay)
    {
        if (!CanPlay() || _clip is null || !_clip) return;
        EnsureVoice();
        PushMix();
        int start = IsLoaded ? 0 : _startFrame;
        _startFrame = 0;
        _paused = false;
        _device!.Play(_voice, _clip, start, _loop, delay);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning("Cannot play a disabled audio source.", this);
        return false;
    }

    private void EnsureVoice()
    {
        var device = AudioSettings.Device;
        if (_voice >= 0 && ReferenceEquals(_device, device)) return;
        _device = device;
        _voice = device.CreateVoice();
        AudioSystem.Instance.EnsureRegistered();
    }

    private void PushMix() => AudioSystem.Instance.PushMix(this);

    /// <summary>Pushes this source's gain, pitch and pan for the given listener to its voice.</summary>
    internal void ApplyMix(AudioListener? listener)
    {
        if (!HasVoice) return;
        float gain = _mute || listener is null ? 0f : _volume * AudioListener.Volume;
        if (gain > 0f && _outputAudioMixerGroup is not null) gain *= _outputAudioMixerGroup.EffectiveGain;
        float pan = _panStereo;
        if (gain > 0f && _spatialBlend > 0f && listener is not null)
        {
            var lt = listener.Transform;
            var offset = Transform.Position - lt.Position;
            float distance = offset.Length();
            gain *= 1f + (Rolloff(distance) - 1f) * _spatialBlend;
            float side = distance > 1e-6f ? Vector3.Dot(offset / distance, lt.Right) : 0f;
            pan += (side - pan) * _spatialBlend;
        }
        _device!.SetMix(_voice, gain, _pitch, pan);
    }

    /// <summary>The distance factor of the 3D part, 0 to 1.</summary>
    internal float Rolloff(float distance)
    {
        float min = Math.Max(_minDistance, 1e-4f), max = Math.Max(_maxDistance, min);
        if (distance <= min) return 1f;
        if (_rolloffMode == AudioRolloffMode.Logarithmic) return min / Math.Min(distance, max);
        if (max <= min) return 0f;
        return Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running)
        {
            AudioSystem.Instance.Add(this);
            if (_playOnAwake && _clip is not null) Play();
        }
        else
        {
            Stop();
            AudioSystem.Instance.Remove(this);
        }
    }

    internal override void EngineRemoved()
    {
        AudioSystem.Instance.Remove(this);
        if (HasVoice) _device!.ReleaseVoice(_voice);
        _voice = -1;
        _device = null;
    }

    private static float Clamp(float value, float min, float max, float keep) =>
        float.IsNaN(value) ? keep : Math.Clamp(value, min, max);
}
