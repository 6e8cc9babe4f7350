/*
 * Tests the mixer's volume maths: decibels to gain and back, gains multiplied down a chain of
 * groups, and exposed parameters set, read and cleared by name. GameMixer builds the group tree
 * the tests share, and each test takes a fresh one, so levels set in one do not reach another. The
 * last test joins the mixer to a playing source and reads the resulting gain from the virtual
 * device's voice.
 */
using Pravok.Engine.Audio;

namespace Pravok.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>Master → Music (Music1, Music2), SFX (GUI, Game), every level exposed.</summary>
    private static AudioMixer GameMixer()
    {
        var mixer = new AudioMixer("Mixer");
        mixer.ExposeVolume(mixer.Master, "MasterVolume");
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume(music, "MusicMasterVolume");
        mixer.ExposeVolume(mixer.AddGroup("Music1", music), "Music1Volume");
        mixer.ExposeVolume(mixer.AddGroup("Music2", music), "Music2Volume");
        var sfx = mixer.AddGroup("SFX");
        mixer.ExposeVolume(sfx, "SFXMaster");
        mixer.ExposeVolume(mixer.AddGroup("GUI", sfx), "SFXGUIVolume");
        mixer.ExposeVolume(mixer.AddGroup("Game", sfx), "SFXGameVolume");
        return mixer;
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. By that formula -80 dB would give 0.0001, which
    /// four decimals still tell from 0, so the row proves that the floor is true silence. The other
    /// groups stay at 0 dB, which makes Game's effective gain its own.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void DecibelsBecomeGain(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToLinear(decibels), 4);
        var mixer = GameMixer();
        Assert.True(mixer.SetFloat("SFXGameVolume", decibels));
        Assert.Equal(gain, mixer.FindGroup("Game")!.EffectiveGain, 4);
    }

    /// <summary>
    /// A gain of 0 has no finite logarithm, so it lands on the same -80 dB floor as 0.0001.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    public void GainBecomesDecibels(float gain, float decibels) =>
        Assert.Equal(decibels, AudioMixer.LinearToDecibels(gain), 3);

    [Fact]
    public void ChainedGroupsMultiply()
    {
        var mixer = GameMixer();
        mixer.SetFloat("MasterVolume", -6.0206f);
        mixer.SetFloat("SFXMaster", -6.0206f);
        mixer.SetFloat("SFXGameVolume", -20f);
        mixer.SetFloat("Music2Volume", -80f);
        // Master 0.5 × SFX 0.5 × Game 0.1 = 0.025. GUI has no cut of its own and gets 0.25, while
        // Music1 passes through Master alone and gets 0.5.
        Assert.Equal(0.025f, mixer.FindGroup("Game")!.EffectiveGain, 4);
        Assert.Equal(0.25f, mixer.FindGroup("GUI")!.EffectiveGain, 4);
        Assert.Equal(0.5f, mixer.FindGroup("Music1")!.EffectiveGain, 4);
        Assert.Equal(0f, mixer.FindGroup("Music2")!.EffectiveGain, 4);
        Assert.Equal("Master/SFX/Game", mixer.FindGroup("Game")!.Path);
        Assert.Same(mixer.FindGroup("SFX"), mixer.FindGroup("Game")!.Parent);
    }

    [Fact]
    public void ClearFloatRestoresTheDefault()
    {
        var mixer = GameMixer();
        var music = mixer.FindGroup("Music")!;
        // Exposing the same name again gives it a default of -10 dB, so clearing must return to
        // that value and not to 0.
        mixer.ExposeVolume(music, "MusicMasterVolume", -10f);
        Assert.True(mixer.SetFloat("MusicMasterVolume", -30f));
        Assert.True(mixer.GetFloat("MusicMasterVolume", out float set));
        Assert.Equal(-30f, set);

        Assert.True(mixer.ClearFloat("MusicMasterVolume"));
        Assert.True(mixer.GetFloat("MusicMasterVolume", out float cleared));
        Assert.Equal(-10f, cleared);
        Assert.Equal(AudioMixer.DecibelsToLinear(-10f), music.Gain, 5);
    }

    [Fact]
    public void UnknownNamesAndBadValuesChangeNothing()
    {
        var mixer = GameMixer();
        Assert.False(mixer.SetFloat("NoSuchVolume", -3f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));
        Assert.False(mixer.ClearFloat("NoSuchVolume"));
        // NaN is refused outright, whereas the finite values below are accepted and clamped to the
        // nearer limit.
        Assert.False(mixer.SetFloat("MasterVolume", float.NaN));

        mixer.SetFloat("MasterVolume", 50f);
        mixer.GetFloat("MasterVolume", out float high);
        Assert.Equal(AudioMixer.MaxDecibels, high);
        mixer.SetFloat("MasterVolume", -500f);
        mixer.GetFloat("MasterVolume", out float low);
        Assert.Equal(AudioMixer.MinDecibels, low);
        // GameMixer exposes seven names; a failed SetFloat must not have added an eighth.
        Assert.Equal(7, mixer.ExposedParameters.Count);
    }

    [Fact]
    public void SourceGainIsVolumeTimesItsGroupChain()
    {
        using var f = new AudioFixture();
        var mixer = GameMixer();
        var source = f.NewSource();
        source.OutputAudioMixerGroup = mixer.FindGroup("Game");
        source.Volume = 0.8f;
        mixer.SetFloat("MasterVolume", -6.0206f);
        mixer.SetFloat("SFXMaster", -6.0206f);
        source.Play();
        f.Host.Step();
        // Volume 0.8 × Master 0.5 × SFX 0.5 = 0.2, with Game still at 0 dB.
        Assert.Equal(0.2f, f.Voice(source).Gain, 4);

        mixer.SetFloat("SFXGameVolume", -80f);
        f.Host.Step();
        Assert.Equal(0f, f.Voice(source).Gain);
        // Silence from the mixer does not stop the source, which goes on playing unheard.
        Assert.True(source.IsPlaying);
    }
}
