using Pravok.Engine;
using Pravok.Engine.Audio;

namespace Pravok.Content.Audio;

/// <summary>
/// Registers the game's sound in the resources: every sound effect at "Audio/SFX/" + its group id, the music at
/// "Audio/Music/" + its name, and the mixer at "Audio/Mixer". Clips are mono at 22050 Hz and made by code, the
/// same on every run. Registering again keeps what is already there.
/// </summary>
public static class SoundLibrary
{
    public const string SfxPrefix = "Audio/SFX/";
    public const string MusicPrefix = "Audio/Music/";
    public const string MixerPath = "Audio/Mixer";
    public const string ThemeMusic = "Theme";
    public const int Frequency = SynthBuffer.Rate;

    /// <summary>The sound group ids the game plays.</summary>
    public static IReadOnlyList<string> SoundIds { get; } = Array.ConvertAll(SoundRecipes.Effects, e => e.Id);

    public static IReadOnlyList<string> MusicIds { get; } = new[] { ThemeMusic };

    public static void RegisterAll()
    {
        foreach (var (id, make) in SoundRecipes.Effects) Ensure(SfxPrefix + id, id, make);
        Ensure(MusicPrefix + ThemeMusic, ThemeMusic, SoundRecipes.Theme);
        if (Resources.Load<AudioMixer>(MixerPath) is null) Resources.Register(MixerPath, GameAudioMixer.Create());
    }

    public static AudioClip? LoadEffect(string soundId) => Resources.Load<AudioClip>(SfxPrefix + soundId);

    public static AudioClip? LoadMusic(string name) => Resources.Load<AudioClip>(MusicPrefix + name);

    /// <summary>Synthesises the effect or music of that name afresh (for tests and tools); null for an unknown name.</summary>
    public static AudioClip? Build(string name)
    {
        if (name == ThemeMusic) return AudioClip.Create(name, SoundRecipes.Theme(), 1, Frequency);
        foreach (var (id, make) in SoundRecipes.Effects)
            if (id == name) return AudioClip.Create(id, make(), 1, Frequency);
        return null;
    }

    private static void Ensure(string path, string name, Func<float[]> make)
    {
        if (Resources.Load<AudioClip>(path) is not null) return;
        Resources.Register(path, AudioClip.Create(name, make(), 1, Frequency));
    }
}
