namespace Pravok.Engine.Audio;

/// <summary>
/// A sound as float samples in [-1, 1], interleaved by channel. <see cref="Samples"/> counts frames (one sample
/// per channel), so <see cref="Length"/> is frames / frequency whatever the channel count.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>A clip over a copy of <paramref name="samples"/> (interleaved when there is more than one channel).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's frequency must be above 0.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        return new AudioClip(name ?? string.Empty, (float[])samples.Clone(), channels, frequency);
    }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples / Frequency;

    public AudioClipLoadType LoadType => AudioClipLoadType.DecompressOnLoad;

    /// <summary>Always true: code-made clips are in memory from the start.</summary>
    public bool IsLoaded => true;

    /// <summary>Grows whenever the samples change, so back ends can tell a cached copy is stale.</summary>
    public int Revision { get; private set; }

    /// <summary>The samples themselves, not a copy, for back ends that convert them.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> into <paramref name="buffer"/>; false when the offset is outside the clip.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = Math.Min(buffer.Length, _data.Length - start);
        Array.Copy(_data, start, buffer, 0, n);
        return true;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/>; data beyond the clip's end is dropped.</summary>
    public bool SetData(float[] buffer, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = Math.Min(buffer.Length, _data.Length - start);
        Array.Copy(buffer, 0, _data, start, n);
        Revision++;
        return true;
    }

    public override long EstimatedMemorySize => 96 + (long)_data.Length * sizeof(float);
}
