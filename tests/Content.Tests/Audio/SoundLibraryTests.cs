/*
 * Checks the sounds and the mixer that SoundLibrary registers as resources. Each test first resets
 * the engine with its content cleared and registers again, so nothing loaded by an earlier test
 * can satisfy it. Clips are then loaded by path or id and their raw samples read for length,
 * loudness and clean ends, while the mixer is checked by its group paths, parameter names and
 * resulting gain.
 */
using Pravok.Content.Audio;
using Pravok.Engine;
using Pravok.Engine.Audio;

namespace Pravok.Content.Tests.Audio;

public class SoundLibraryTests
{
    // Every sound group id the game plays.
    public static TheoryData<string> GameSoundIds() => new()
    {
        "Pickup", "Footsteps", "UnlockChunk", "DetectorBeep", "Sweep", "DigSuccess", "RockHit", "RockBreak",
        "CoinsSpawned", "CashRecieved", "QuestHandIn", "QuestComplete", "NewItem", "Press",
    };

    [Theory]
    [MemberData(nameof(GameSoundIds))]
    public void EverySoundTheGamePlaysIsAShortAudibleMonoClip(string id)
    {
        EngineRuntime.Reset(clearContent: true);
        SoundLibrary.RegisterAll();
        var clip = Resources.Load<AudioClip>("Audio/SFX/" + id);
        Assert.NotNull(clip);
        Assert.Equal(id, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // At 22050 Hz this allows from 441 to 33075 samples.
        Assert.InRange(clip.Length, 0.02f, 1.5f);
        // One float per sample is enough only because the clip was just shown to have a single
        // channel.
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 1f);
        // Starts and ends at rest, so it never clicks.
        Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.05f);
    }

    [Fact]
    public void TheThemeIsALoopOfSeveralSecondsThatMeetsItsStart()
    {
        EngineRuntime.Reset(clearContent: true);
        SoundLibrary.RegisterAll();
        var theme = SoundLibrary.LoadMusic("Theme");
        Assert.NotNull(theme);
        Assert.Equal(8f, theme.Length, 3);
        var samples = new float[theme.Samples];
        theme.GetData(samples, 0);
        // The last sample is followed by the first when the clip loops, so a large step between
        // them would be heard as a click.
        Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.05f);
        Assert.InRange(samples.Max(MathF.Abs), 0.2f, 1f);
    }

    [Fact]
    public void SoundIsTheSameOnEveryRunAndRegisteringAgainKeepsIt()
    {
        EngineRuntime.Reset(clearContent: true);
        SoundLibrary.RegisterAll();
        var first = SoundLibrary.LoadEffect("RockBreak")!;
        SoundLibrary.RegisterAll();
        Assert.Same(first, SoundLibrary.LoadEffect("RockBreak"));

        // Build is called directly because LoadEffect would hand back the registered clip, and
        // comparing that with itself would prove nothing about repeatable synthesis.
        var again = SoundLibrary.Build("RockBreak")!;
        var a = new float[first.Samples];
        var b = new float[again.Samples];
        first.GetData(a, 0);
        again.GetData(b, 0);
        Assert.Equal(a, b);
        Assert.Null(SoundLibrary.Build("NoSuchSound"));
        // Matches the 14 ids in GameSoundIds, so a sound added to the library has to be added to
        // that list and to this count.
        Assert.Equal(14, SoundLibrary.SoundIds.Count);
    }

    [Fact]
    public void TheMixerHasTheGroupsAndParametersTheSoundFacadeDrives()
    {
        EngineRuntime.Reset(clearContent: true);
        SoundLibrary.RegisterAll();
        var mixer = Resources.Load<AudioMixer>("Audio/Mixer")!;
        Assert.Equal(
            new[] { "Master", "Master/Music", "Master/Music/Music1", "Master/Music/Music2", "Master/SFX", "Master/SFX/GUI", "Master/SFX/Game" },
            mixer.Groups.Select(g => g.Path));
        Assert.Equal(
            new[] { "MasterVolume", "Music1Volume", "Music2Volume", "MusicMasterVolume", "SFXGUIVolume", "SFXGameVolume", "SFXMaster" },
            mixer.ExposedParameters);
        mixer.SetFloat("SFXMaster", -6.0206f);
        mixer.SetFloat("SFXGUIVolume", -6.0206f);
        // Gains multiply down the group path: -6.0206 dB is 10^(-6.0206/20) = 0.5, so SFX and GUI
        // together give 0.5 * 0.5 = 0.25. Music1 lies outside the SFX branch and stays at 1.
        Assert.Equal(0.25f, mixer.FindGroup("GUI")!.EffectiveGain, 4);
        Assert.Equal(1f, mixer.FindGroup("Music1")!.EffectiveGain, 4);
    }
}
