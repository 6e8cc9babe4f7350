/*
 * Checks how a fade-out of the game sound channel runs, how it is reset, how a later fade replaces
 * it and how a scene change can end it. Each case calls the facade, moves time on with the scope's
 * frames and reads the outcome as decibels on the mixer's game volume. A frame lasts 0.25 s, so a
 * 1 s fade takes four. xUnit builds a new instance of the class for each case, so scope and facade
 * start fresh.
 */
using Pravok.Engine;
using static SoundFacade;

namespace Pravok.Game.Tests.Presentation.Sound;

public sealed class SoundFacadeGameSfxFadeTests : IDisposable
{
    private readonly SoundScope _scope = new();
    private readonly SoundFacade _facade;

    public SoundFacadeGameSfxFadeTests() => _facade = _scope.MakeFacade();

    public void Dispose() => _scope.Dispose();

    private float GameDb => _scope.Db("SFXGameVolume");

    /// <summary>
    /// The level falls by 80 × (1 - sqrt(1 - t²)) dB: two frames of a 1 s fade give t = 0.5, so 80
    /// × 0.134 = 10.718. Six frames check that it holds after the end.
    /// </summary>
    [Theory]
    [InlineData(1, -2.5403f)]
    [InlineData(2, -10.718f)]
    [InlineData(3, -27.085f)]
    [InlineData(4, -80f)]
    [InlineData(6, -80f)]
    public void TheFadeOutRunsOnUnscaledTimeWhileTheGameIsPaused(int frames, float db)
    {
        Time.TimeScale = 0f;
        _facade.FadeGameSFXOut(1f, false);

        _scope.Step(frames);

        Assert.Equal(db, GameDb, 3);
        Assert.Equal(0f, _scope.Db("SFXGUIVolume")); // interface sounds stay
    }

    /// <summary>
    /// A volume of 0.5 is 20 × log10(0.5) = -6.0206 dB, and a user mute outranks it with -80.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f)]
    [InlineData(0.5f, false, -6.0206f)]
    [InlineData(0.5f, true, -80f)]
    public void ResettingTheFadeRestoresTheChannelsOwnLevelAndMute(float volume, bool userMute, float db)
    {
        SetVolumeLevel(eVolumeChannels.SFX_GAME, volume);
        UserMuteChannel(eVolumeChannels.SFX_GAME, userMute);
        _facade.FadeGameSFXOut(1f, false);
        _scope.Step(2);

        _facade.ResetGameSFXFade();
        Assert.Equal(db, GameDb, 3);

        _scope.Step(4); // the fade that was running is over
        Assert.Equal(db, GameDb, 3);
    }

    [Fact]
    public void ResettingKeepsARequestedMute()
    {
        RequestMuteChannel(eVolumeChannels.SFX_GAME, true, this, 2);
        _facade.FadeGameSFXOut(0f, false);

        _facade.ResetGameSFXFade();

        Assert.Equal(-80f, GameDb);
        // Releasing with the same requester and number brings back 0 dB, which shows that only the
        // request still held the channel silent.
        RequestMuteChannel(eVolumeChannels.SFX_GAME, false, this, 2);
        Assert.Equal(0f, GameDb);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain check for seconds &lt;= 0 would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void AFadeOfNoPositiveLengthSilencesAtOnce(float seconds)
    {
        _facade.FadeGameSFXOut(seconds, false);
        Assert.Equal(-80f, GameDb);
        _scope.Step(4);
        Assert.Equal(-80f, GameDb);
    }

    [Fact]
    public void AnImmediateFadeDuringARunningOneIsNotLiftedAgain()
    {
        _facade.FadeGameSFXOut(2f, false);
        _scope.Step(2);

        _facade.FadeGameSFXOut(0f, false);
        // The 2 s fade stood at -2.54 dB after two frames; were it still running, this frame would
        // set about -5.8.
        _scope.Step();

        Assert.Equal(-80f, GameDb);
    }

    [Fact]
    public void TheNextActiveSceneChangeResetsTheFadeOnceWhenAsked()
    {
        var other = SceneManager.CreateScene("Other");
        var first = SceneManager.ActiveScene!;
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);

        _facade.FadeGameSFXOut(0f, true);
        SceneManager.SetActiveScene(other);
        Assert.Equal(-6.0206f, GameDb, 3);

        _facade.FadeGameSFXOut(0f, false);
        SceneManager.SetActiveScene(first);
        Assert.Equal(-80f, GameDb);
    }

    [Fact]
    public void AFadeAskedForAgainWithoutTheFlagDropsTheEarlierSubscription()
    {
        var other = SceneManager.CreateScene("Other");
        _facade.FadeGameSFXOut(0f, true);
        _facade.FadeGameSFXOut(0f, false);

        SceneManager.SetActiveScene(other);

        Assert.Equal(-80f, GameDb);
    }
}
