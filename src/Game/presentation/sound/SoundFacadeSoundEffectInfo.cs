using Pravok.Engine;
using Pravok.Engine.Audio;

/// <summary>A sound group: the clips one play picks from, the mixer group it plays through, its pool priority and its source settings.</summary>
[Serializable]
public class SoundFacadeSoundEffectInfo
{
    [Serialized] internal string soundGroupName = string.Empty;
    [Serialized] internal AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    [Serialized] internal AudioMixerGroup? mixer;
    [Serialized] internal int poolPriority;
    [Serialized] internal float volume = 1f;
    [Serialized] internal float pitch = 1f;
    [Serialized] internal float pan;
    [Serialized] internal float space;
    [Serialized] internal float reverbZoneMix = 1f;
    [Serialized] internal float dopplerLevel;
    [Serialized] internal AudioRolloffMode rolloffMode;
    [Serialized] internal float minDistance = 1f;
    [Serialized] internal float spread;
    [Serialized] internal float maxDistance = 500f;

    /// <summary>A random clip of the group; none when it has none.</summary>
    public AudioClip? GetClip() =>
        audioClips is { Length: > 0 } ? audioClips[RandomSource.Shared.Range(0, audioClips.Length)] : null;
}
