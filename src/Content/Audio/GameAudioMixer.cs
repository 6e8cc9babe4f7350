using Pravok.Engine.Audio;

namespace Pravok.Content.Audio;

/// <summary>
/// The game's mixer: Master → Music (Music1, Music2) and SFX (GUI, Game), each group's level an exposed dB
/// parameter that the sound facade drives, all at 0 dB until set.
/// </summary>
public static class GameAudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicMasterVolume = "MusicMasterVolume";
    public const string SfxMaster = "SFXMaster";
    public const string SfxGuiVolume = "SFXGUIVolume";
    public const string SfxGameVolume = "SFXGameVolume";
    public const string Music1Volume = "Music1Volume";
    public const string Music2Volume = "Music2Volume";

    public static AudioMixer Create()
    {
        var mixer = new AudioMixer("GameMixer");
        mixer.ExposeVolume(mixer.Master, MasterVolume);
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume(music, MusicMasterVolume);
        mixer.ExposeVolume(mixer.AddGroup("Music1", music), Music1Volume);
        mixer.ExposeVolume(mixer.AddGroup("Music2", music), Music2Volume);
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeVolume(sfx, SfxMaster);
        mixer.ExposeVolume(mixer.AddGroup("GUI", sfx), SfxGuiVolume);
        mixer.ExposeVolume(mixer.AddGroup("Game", sfx), SfxGameVolume);
        return mixer;
    }
}
