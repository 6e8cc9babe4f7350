namespace Pravok.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: sources output to a group, groups feed their parent up to the master.
/// A group's level is its exposed volume parameter in dB (0 dB when it has none).
/// </summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixer.Parameter? _volume;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from the master down, joined by "/".</summary>
    public string Path { get; }

    /// <summary>The exposed parameter that sets this group's volume, or null.</summary>
    public string? VolumeParameter => _volume?.Name;

    /// <summary>This group's own level in dB.</summary>
    public float VolumeDecibels => _volume?.Value ?? 0f;

    /// <summary>This group's own level as a gain factor.</summary>
    public float Gain => AudioMixer.DecibelsToLinear(VolumeDecibels);

    /// <summary>The product of the gains of this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var group = this; group is not null; group = group.Parent) g *= group.Gain;
            return g;
        }
    }

    public override string ToString() => Path;
}
