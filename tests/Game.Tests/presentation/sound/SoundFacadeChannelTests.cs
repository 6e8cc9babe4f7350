/*
 * Checks how SoundFacade's static channel calls turn a level and two kinds of mute into a mixer
 * value in decibels, and how levels and user mutes persist. SoundScope makes the facade the calls
 * act on, and Db reads the resulting mixer parameter. Preference keys are "sfv_" for a level and
 * "sfm_" for a user mute, followed by the channel number 0 to 4. With _saveLevels on, they are
 * read when the facade initialises, written as a channel changes, and written for all five when it
 * is destroyed.
 */
using Pravok.Engine;
using static SoundFacade;

namespace Pravok.Game.Tests.Presentation.Sound;

public sealed class SoundFacadeChannelTests : IDisposable
{
    private readonly SoundScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Levels are clamped to 0.0001..1 and converted as 20 * log10(level): 0.5 gives -6.0206 dB and
    /// 0.1 gives -20 dB. The floor exists because log10(0) has no finite value; 0 and -3 both
    /// become 0.0001, which is -80 dB.
    /// </summary>
    [Theory]
    [InlineData(eVolumeChannels.MASTER, "MasterVolume", 0f, 0.0001f, -80f)]
    [InlineData(eVolumeChannels.MUSIC_MASTER, "MusicMasterVolume", 2f, 1f, 0f)]
    [InlineData(eVolumeChannels.SFX_MASTER, "SFXMaster", 0.5f, 0.5f, -6.0206f)]
    [InlineData(eVolumeChannels.SFX_GUI, "SFXGUIVolume", 0.1f, 0.1f, -20f)]
    [InlineData(eVolumeChannels.SFX_GAME, "SFXGameVolume", -3f, 0.0001f, -80f)]
    public void AVolumeLevelIsClampedStoredAndSetInDecibels(eVolumeChannels channel, string parameter, float level, float stored, float db)
    {
        _scope.MakeFacade();

        SetVolumeLevel(channel, level);

        // Parameter names follow no single pattern ("SFXMaster" has no "Volume" ending), so they
        // cannot be built from the channel name.
        Assert.Equal(parameter, GetMizerGroupNameFromChannelType(channel));
        Assert.Equal(stored, GetVolumeLevel(channel), 5);
        Assert.Equal(db, _scope.Db(parameter), 3);
    }

    /// <summary>
    /// The two mutes combine as an or: either one gives -80 dB, and only the row with neither lets
    /// the 0.5 level through as -6.0206 dB.
    /// </summary>
    [Theory]
    [InlineData(false, false, -6.0206f)]
    [InlineData(true, false, -80f)]
    [InlineData(false, true, -80f)]
    [InlineData(true, true, -80f)]
    public void EitherMuteSilencesTheChannelAndKeepsItsLevel(bool userMute, bool requestMute, float db)
    {
        _scope.MakeFacade();
        var requester = new object();
        SetVolumeLevel(eVolumeChannels.SFX_GUI, 0.5f);

        UserMuteChannel(eVolumeChannels.SFX_GUI, userMute);
        // In the rows with false this withdraws a request that was not made, which must leave the
        // channel as it was.
        RequestMuteChannel(eVolumeChannels.SFX_GUI, requestMute, requester, 0);

        Assert.Equal(db, _scope.Db("SFXGUIVolume"), 3);
        // Reports the user's mute alone, so a channel silenced only by a request reads as not
        // muted here.
        Assert.Equal(userMute, IsChannelMutedByUser(eVolumeChannels.SFX_GUI));
        Assert.Equal(0.5f, GetVolumeLevel(eVolumeChannels.SFX_GUI));
        Assert.Equal(0f, _scope.Db("SFXGameVolume")); // the other channels are untouched
    }

    [Fact]
    public void ARequestedMuteOutlastsTheUserUnmutingUntilEveryRequestIsWithdrawn()
    {
        _scope.MakeFacade();
        object pause = new(), cutscene = new();
        SetVolumeLevel(eVolumeChannels.MUSIC_MASTER, 0.1f);

        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, true, pause, 1);
        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, true, cutscene, 5);
        // Clears only the user's flag; both requests remain, so the channel stays at -80 dB.
        UserMuteChannel(eVolumeChannels.MUSIC_MASTER, false);
        Assert.Equal(-80f, _scope.Db("MusicMasterVolume"));

        // Withdrawing the request with the larger number first shows that the one left, with 1, is
        // enough to keep the mute.
        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, false, cutscene, 5);
        Assert.Equal(-80f, _scope.Db("MusicMasterVolume"));

        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, false, pause, 1);
        // The level was kept through the mute, so 0.1 comes back as -20 dB without being set
        // again.
        Assert.Equal(-20f, _scope.Db("MusicMasterVolume"), 3);
        Assert.Equal(0.1f, GetVolumeLevel(eVolumeChannels.MUSIC_MASTER));
    }

    [Fact]
    public void AVolumeThatIsNotANumberIsRefusedWithAWarning()
    {
        _scope.MakeFacade(f => f._saveLevels = true);
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);

        // Clamping cannot catch NaN, because comparisons with it are false; it has to be refused
        // before it reaches the level, the store or the mixer.
        SetVolumeLevel(eVolumeChannels.SFX_GAME, float.NaN);

        Assert.Equal(0.5f, GetVolumeLevel(eVolumeChannels.SFX_GAME));
        Assert.Equal(0.5f, PreferenceStore.GetFloat("sfv_4"));
        Assert.Equal(-6.0206f, _scope.Db("SFXGameVolume"), 3);
        Assert.Contains("[SoundFacade] Volume level of SFX_GAME is not a number; keeping 0.5", _scope.Warnings);
    }

    [Fact]
    public void ChannelOperationsDoNothingWithoutAFacadeOrAMixer()
    {
        SetVolumeLevel(eVolumeChannels.MASTER, 0.5f);
        UserMuteChannel(eVolumeChannels.MASTER, true);
        RequestMuteChannel(eVolumeChannels.MASTER, true, new object(), 0);
        // With no facade the getters answer 0 and false rather than throwing. A real level is at
        // least 0.0001, so 0 means there is none.
        Assert.Equal(0f, GetVolumeLevel(eVolumeChannels.MASTER));
        Assert.False(IsChannelMutedByUser(eVolumeChannels.MASTER));

        // A facade without a mixer project behaves the same way: the level and the mute are not
        // stored either, and the mixer parameter stays at 0 dB.
        _scope.MakeFacade(f => f._mixerProject = null);
        SetVolumeLevel(eVolumeChannels.MASTER, 0.5f);
        UserMuteChannel(eVolumeChannels.MASTER, true);
        Assert.Equal(0f, GetVolumeLevel(eVolumeChannels.MASTER));
        Assert.False(IsChannelMutedByUser(eVolumeChannels.MASTER));
        Assert.Equal(0f, _scope.Db("MasterVolume"));
    }

    /// <summary>
    /// An enum variable can hold any integer, so values below and above the channel range must be
    /// turned away before they are used to look up a channel.
    /// </summary>
    [Theory]
    [InlineData(eVolumeChannels.NUM_CHANNELS)]
    [InlineData((eVolumeChannels)(-1))]
    [InlineData((eVolumeChannels)9)]
    public void AChannelOutsideTheFiveHasNoParameterAndIsIgnored(eVolumeChannels channel)
    {
        _scope.MakeFacade();
        Assert.Equal(string.Empty, GetMizerGroupNameFromChannelType(channel));
        SetVolumeLevel(channel, 0.5f);
        Assert.Equal(0f, GetVolumeLevel(channel));
    }

    [Fact]
    public void SavedLevelsAreWrittenToTheStoreAsTheyChange()
    {
        _scope.MakeFacade(f => f._saveLevels = true);

        SetVolumeLevel(eVolumeChannels.SFX_GUI, 0.25f);
        UserMuteChannel(eVolumeChannels.MASTER, true);

        // The facade is still alive: a crash now must not lose the change.
        Assert.Equal(0.25f, PreferenceStore.GetFloat("sfv_3"));
        Assert.Equal(1, PreferenceStore.GetInt("sfm_0"));

        UserMuteChannel(eVolumeChannels.MASTER, false);
        SetVolumeLevel(eVolumeChannels.SFX_GUI, 7f);
        // The default of -1 tells a written 0 apart from a missing key.
        Assert.Equal(0, PreferenceStore.GetInt("sfm_0", -1));
        // The clamped level is what gets stored: 7 is written as 1.
        Assert.Equal(1f, PreferenceStore.GetFloat("sfv_3"));
        Assert.False(PreferenceStore.HasKey("sfv_0")); // untouched channels stay unwritten until the facade goes
    }

    [Fact]
    public void WithoutSavedLevelsNothingIsReadOrWritten()
    {
        // A stored level is planted to show it is not read: the channel still starts at 1.
        PreferenceStore.SetFloat("sfv_1", 0.5f);
        var facade = _scope.MakeFacade();
        Assert.Equal(1f, GetVolumeLevel(eVolumeChannels.MUSIC_MASTER));

        SetVolumeLevel(eVolumeChannels.SFX_GUI, 0.25f);
        UserMuteChannel(eVolumeChannels.MASTER, true);
        // Destroying is the other moment at which levels are written, so the missing keys below
        // cover both paths.
        EngineObject.DestroyImmediate(facade.SceneObject);

        Assert.False(PreferenceStore.HasKey("sfv_3"));
        Assert.False(PreferenceStore.HasKey("sfm_0"));
    }

    [Fact]
    public void StoredLevelsAreLoadedClampedAndAppliedAtStartUp()
    {
        // Each key tests one case: channel 1 has a level only, channel 2 a mute only, channel 4 a
        // level above the range (5 loads as 1), and channel 3 an explicit unmuted 0.
        PreferenceStore.SetFloat("sfv_1", 0.5f);
        PreferenceStore.SetInt("sfm_2", 1);
        PreferenceStore.SetFloat("sfv_4", 5f);
        PreferenceStore.SetInt("sfm_3", 0);

        _scope.MakeFacade(f => f._saveLevels = true);

        Assert.Equal(0.5f, GetVolumeLevel(eVolumeChannels.MUSIC_MASTER));
        Assert.Equal(-6.0206f, _scope.Db("MusicMasterVolume"), 3);
        Assert.True(IsChannelMutedByUser(eVolumeChannels.SFX_MASTER));
        Assert.Equal(-80f, _scope.Db("SFXMaster"));
        Assert.Equal(1f, GetVolumeLevel(eVolumeChannels.SFX_GAME));
        Assert.False(IsChannelMutedByUser(eVolumeChannels.SFX_GUI));
        // Master has no stored keys, so it starts at the default level of 1, which is 0 dB.
        Assert.Equal(0f, _scope.Db("MasterVolume"));
    }

    [Fact]
    public void DestroyingTheFacadeWritesEveryChannel()
    {
        var facade = _scope.MakeFacade(f => f._saveLevels = true);
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.3f);

        // Only channel 4 has changed and been written so far; the other four keys can come only
        // from this destroy.
        EngineObject.DestroyImmediate(facade.SceneObject);

        for (int n = 0; n < 5; n++)
        {
            // Channel 4 keeps its 0.3 and the rest get the default 1; the mute default of -1
            // proves that each 0 was really written.
            Assert.Equal(n == 4 ? 0.3f : 1f, PreferenceStore.GetFloat("sfv_" + n));
            Assert.Equal(0, PreferenceStore.GetInt("sfm_" + n, -1));
        }
    }

    [Fact]
    public void AFacadeDestroyedBeforeItsJobRanKeepsThePlayersLevels()
    {
        PreferenceStore.SetFloat("sfv_0", 0.2f);
        PreferenceStore.SetInt("sfm_1", 1);
        // The facade is left uninitialised, so it has not loaded the stored levels. Writing on
        // destroy would then replace the player's 0.2 with a default.
        var facade = _scope.MakeFacade(f => f._saveLevels = true, initialise: false);

        EngineObject.DestroyImmediate(facade.SceneObject);

        Assert.Equal(0.2f, PreferenceStore.GetFloat("sfv_0"));
        Assert.Equal(1, PreferenceStore.GetInt("sfm_1"));
        // This key was absent beforehand, so its absence now shows the destroy did not write the
        // channels at all.
        Assert.False(PreferenceStore.HasKey("sfv_1"));
    }
}
