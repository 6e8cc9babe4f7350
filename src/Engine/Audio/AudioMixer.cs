namespace Pravok.Engine.Audio;

/// <summary>
/// A mixer asset: a tree of <see cref="AudioMixerGroup"/>s under <see cref="Master"/>, and named float parameters
/// exposed to code. A volume parameter is in dB and sets one group's level; values are held in
/// [<see cref="MinDecibels"/>, <see cref="MaxDecibels"/>], and <see cref="MinDecibels"/> is silence.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterName = "Master")
    {
        Name = name;
        Master = new AudioMixerGroup(this, masterName, null);
        _groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first, then in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>Exposes <paramref name="parameterName"/> as the volume of <paramref name="group"/>, starting at its default.</summary>
    public void ExposeVolume(AudioMixerGroup group, string parameterName, float defaultDecibels = 0f)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        group._volume = ExposeParameter(parameterName, defaultDecibels);
    }

    // Exposing a name again replaces its default and drops the value set on it.
    private Parameter ExposeParameter(string name, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_parameters.TryGetValue(name, out var p))
        {
            p = new Parameter(name);
            _parameters.Add(name, p);
        }
        p.Default = Clamp(defaultValue);
        p.Override = null;
        return p;
    }

    /// <summary>The exposed parameter names, sorted.</summary>
    public IReadOnlyList<string> ExposedParameters
    {
        get
        {
            var names = new List<string>(_parameters.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name not exposed or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name is null || float.IsNaN(value) || !_parameters.TryGetValue(name, out var p)) return false;
        p.Override = Clamp(value);
        return true;
    }

    /// <summary>Reads an exposed parameter's current value; false for a name not exposed.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name is not null && _parameters.TryGetValue(name, out var p))
        {
            value = p.Value;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Returns the parameter to its default; false for a name not exposed.</summary>
    public bool ClearFloat(string name)
    {
        if (name is null || !_parameters.TryGetValue(name, out var p)) return false;
        p.Override = null;
        return true;
    }

    /// <summary>The first group whose name or path equals <paramref name="nameOrPath"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string nameOrPath)
    {
        foreach (var g in _groups)
            if (g.Name == nameOrPath || g.Path == nameOrPath) return g;
        return null;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/>, in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (string.IsNullOrEmpty(subPath) || g.Path.Contains(subPath, StringComparison.Ordinal)) found.Add(g);
        return found.ToArray();
    }

    /// <summary>10^(dB / 20); <see cref="MinDecibels"/> and below are silence.</summary>
    public static float DecibelsToLinear(float decibels)
    {
        if (decibels <= MinDecibels || float.IsNaN(decibels)) return 0f;
        return MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);
    }

    /// <summary>20·log10(gain), held at <see cref="MinDecibels"/> for silence.</summary>
    public static float LinearToDecibels(float gain)
    {
        if (!(gain > 0f)) return MinDecibels;
        return Math.Clamp(20f * MathF.Log10(gain), MinDecibels, MaxDecibels);
    }

    private static float Clamp(float value) => Math.Clamp(value, MinDecibels, MaxDecibels);

    public override long EstimatedMemorySize => 128 + _groups.Count * 64 + _parameters.Count * 48;

    internal sealed class Parameter
    {
        public Parameter(string name) => Name = name;

        public string Name { get; }

        public float Default { get; set; }

        public float? Override { get; set; }

        public float Value => Override ?? Default;
    }
}
