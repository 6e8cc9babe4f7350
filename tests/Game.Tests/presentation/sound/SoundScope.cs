using Pravok.Engine;
using Pravok.Engine.Audio;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Sound;

/// <summary>
/// A clean engine stepping quarter-second frames, an empty preference store, a seeded random source, the game's
/// mixer layout and the log captured. <see cref="MakeFacade"/> builds a sound facade and runs its start-up job.
/// </summary>
internal sealed class SoundScope : IDisposable
{
    public const float Frame = 0.25f;

    private readonly TestScope _scope;

    public SoundScope()
    {
        _scope = new TestScope(Frame, scene: "Sound", emptyPreferences: true);
        RandomSource.Shared.Seed(7);

        Mixer = new AudioMixer("TestMixer");
        Mixer.ExposeVolume(Mixer.Master, "MasterVolume");
        var music = Mixer.AddGroup("Music");
        Mixer.ExposeVolume(music, "MusicMasterVolume");
        Music1 = Mixer.AddGroup("Music1", music);
        Music2 = Mixer.AddGroup("Music2", music);
        Mixer.ExposeVolume(Music1, "Music1Volume");
        Mixer.ExposeVolume(Music2, "Music2Volume");
        var sfx = Mixer.AddGroup("SFX");
        Mixer.ExposeVolume(sfx, "SFXMaster");
        Gui = Mixer.AddGroup("GUI", sfx);
        Game = Mixer.AddGroup("Game", sfx);
        Mixer.ExposeVolume(Gui, "SFXGUIVolume");
        Mixer.ExposeVolume(Game, "SFXGameVolume");
    }

    public HeadlessHost Host => _scope.Host;

    public AudioMixer Mixer { get; }

    public AudioMixerGroup Music1 { get; }

    public AudioMixerGroup Music2 { get; }

    public AudioMixerGroup Gui { get; }

    public AudioMixerGroup Game { get; }

    public IReadOnlyList<(LogType Type, string Message)> Logs => _scope.Logs;

    public IEnumerable<string> Errors => _scope.Errors;

    public IEnumerable<string> Warnings => _scope.Warnings;

    public void Step(int frames = 1) => Host.Step(frames);

    public float Db(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out float db), parameter + " is not exposed");
        return db;
    }

    /// <summary>A silent mono clip of <paramref name="seconds"/> at 100 Hz, so lengths are exact in quarter-second frames.</summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)MathF.Round(seconds * 100)], 1, 100);

    public SoundFacadeSoundEffectInfo Group(string name, float seconds = 1f, int priority = 0) => new()
    {
        soundGroupName = name,
        audioClips = new AudioClip?[] { Clip(name, seconds) },
        mixer = Game,
        poolPriority = priority,
    };

    public static SoundFacadeMusicInfo MusicGroup(string name, float volume = 1f, float pan = 0f) => new()
    {
        musicGroupName = name,
        audioClips = new AudioClip?[] { Clip(name, 10f) },
        volume = volume,
        pan = pan,
    };

    /// <summary>
    /// A facade with the test mixer and the given groups. It queues itself with the start-up facade (made on
    /// demand), which runs its job in the next frame; <paramref name="initialise"/> steps that frame.
    /// </summary>
    public SoundFacade MakeFacade(Action<SoundFacade>? configure = null, bool initialise = true)
    {
        var facade = new SceneObject("SoundFacade").AddComponent<SoundFacade>();
        facade._mixerProject = Mixer;
        facade._mixerGroupMusicTrack1 = Music1;
        facade._mixerGroupMusicTrack2 = Music2;
        configure?.Invoke(facade);
        if (!initialise) return facade;
        Step();
        Assert.Same(facade, SoundFacade._pInstance);
        Assert.Equal(InitialisationState.FINISHED, facade._pInitialisationState);
        return facade;
    }

    public void Dispose() => _scope.Dispose();
}
