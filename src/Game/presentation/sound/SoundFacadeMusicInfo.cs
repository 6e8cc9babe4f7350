using Pravok.Engine;
using Pravok.Engine.Audio;

/// <summary>A music group: the clips it picks from (set directly, or as resource paths loaded on play), its level and pan.</summary>
[Serializable]
public class SoundFacadeMusicInfo
{
    [Serialized] internal string musicGroupName = string.Empty;
    [Serialized] internal AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    [Serialized] internal string[] resourceLoadedAudioClips = Array.Empty<string>();
    [Serialized] internal float volume = 1f;
    [Serialized] internal float pan;

    /// <summary>A random clip of <see cref="audioClips"/>; without any, a random resource path loaded as a clip; else none.</summary>
    public AudioClip? GetClip()
    {
        if (audioClips is { Length: > 0 }) return audioClips[RandomSource.Shared.Range(0, audioClips.Length)];
        if (resourceLoadedAudioClips is { Length: > 0 })
            return Resources.Load<AudioClip>(resourceLoadedAudioClips[RandomSource.Shared.Range(0, resourceLoadedAudioClips.Length)]);
        return null;
    }
}
