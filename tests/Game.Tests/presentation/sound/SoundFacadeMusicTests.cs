/*
 * Checks music that alternates between two tracks: a new group starts on the track not in use
 * while the other is faded down and stopped. PlayMusic and FadeMusicOut change the music state at
 * the call, and the frames stepped afterwards move the two mixer levels between 0 dB and -80 dB. A
 * frame lasts 0.25 s, so a 2 s cross-fade takes eight. The constructor gives each case a facade
 * with the groups Calm and Dig, and a few cases build a second facade with other settings.
 */
using Pravok.Engine;
using static SoundFacade;

namespace Pravok.Game.Tests.Presentation.Sound;

public sealed class SoundFacadeMusicTests : IDisposable
{
    private readonly SoundScope _scope = new();
    private readonly SoundFacade _facade;

    public SoundFacadeMusicTests()
    {
        // Calm gets its own volume and pan so that a test can tell group settings from defaults;
        // Dig only serves as the group to switch to.
        _facade = _scope.MakeFacade(f => f._music = new[] { SoundScope.MusicGroup("Calm", 0.6f, -0.5f), SoundScope.MusicGroup("Dig") });
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Gives null while no clip is set on the track, so a failed comparison shows the missing clip
    /// instead of throwing.
    /// </summary>
    private string? Clip1 => _facade._pMusicSource1!.Clip?.Name;

    private string? Clip2 => _facade._pMusicSource2!.Clip?.Name;

    [Fact]
    public void TheTracksStartSilentAndAHardSwitchPlaysOnTrackOneWithTheGroupsSettings()
    {
        Assert.Equal(-80f, _scope.Db("Music1Volume"));
        Assert.Equal(-80f, _scope.Db("Music2Volume"));

        _facade.PlayMusic("Calm", 0f, false);

        var track1 = _facade._pMusicSource1!;
        Assert.Equal(eMusicState.TRACK1, _facade._pCurrentMusicState);
        Assert.Equal((0f, -80f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
        Assert.True(track1.IsPlaying);
        Assert.Equal("Calm", Clip1);
        // The group's 0.6 sits on the source while the mixer channel stands at a full 0 dB, so
        // group volume and fade level stay separate.
        Assert.Equal((0.6f, -0.5f, true, 0f), (track1.Volume, track1.PanStereo, track1.Loop, track1.SpatialBlend));
        Assert.Same(_scope.Music1, track1.OutputAudioMixerGroup);
        Assert.Same(_scope.Music2, _facade._pMusicSource2!.OutputAudioMixerGroup);
    }

    // From track 1 a 2 s cross-fade moves to track 2: track 1 falls along the in-curve, track 2 rises along the out-curve.
    [Theory]
    [InlineData(1, -0.6275f, -41.2702f)]
    [InlineData(2, -2.5403f, -27.0850f)]
    [InlineData(4, -10.7180f, -10.7180f)]
    [InlineData(6, -27.0850f, -2.5403f)]
    [InlineData(7, -41.2702f, -0.6275f)]
    [InlineData(8, -80f, 0f)]
    public void ACrossFadeRunsOnUnscaledTimeWhileTheGameIsPaused(int frames, float music1, float music2)
    {
        _facade.PlayMusic("Calm", 0f, false);
        Time.TimeScale = 0f;

        _facade.PlayMusic("Dig", 2f, false);
        Assert.Equal(eMusicState.TRACK2, _facade._pCurrentMusicState);
        Assert.True(_facade._pMusicSource2!.IsPlaying);
        Assert.Equal("Dig", Clip2);
        Assert.Equal((0f, -80f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume"))); // nothing moves before the first frame

        // With t = frames × 0.25 / 2, the in-curve is 1 - sqrt(1 - t²) and the out-curve sqrt(1 -
        // (1 - t)²). At frame 2, t = 0.25: track 1 is at -80 × 0.03175 = -2.54 and track 2 at -80
        // + 80 × 0.6614 = -27.085.
        _scope.Step(frames);

        Assert.Equal(music1, _scope.Db("Music1Volume"), 3);
        Assert.Equal(music2, _scope.Db("Music2Volume"), 3);
        Assert.Equal(frames < 8, _facade._pMusicSource1!.IsPlaying); // track 1 stops only when the fade ends
        Assert.True(_facade._pMusicSource2!.IsPlaying);
    }

    [Fact]
    public void ACrossFadeBackToTrackOneStartsFromWhereTheLevelsAre()
    {
        _facade.PlayMusic("Calm", 0f, false);
        _facade.PlayMusic("Dig", 2f, false);
        _scope.Step(4); // both at -10.718 dB

        // This request arrives with the first fade half done, so the new one has to take over both
        // levels as they stand; starting from 0 and -80 would make an audible jump.
        _facade.PlayMusic("Calm", 1f, false);
        Assert.Equal(eMusicState.TRACK1, _facade._pCurrentMusicState);
        _scope.Step(2);

        // Track 1 rises from -10.718 along the out-curve, track 2 falls from -10.718 along the in-curve.
        Assert.Equal(-10.718f + 10.718f * 0.8660254f, _scope.Db("Music1Volume"), 3);
        // At t = 0.5 track 1 is at about -1.436. Track 2 has 80 - 10.718 = 69.282 dB left to fall
        // and is at -20.
        Assert.Equal(-10.718f - 69.282f * 0.1339746f, _scope.Db("Music2Volume"), 3);
        _scope.Step(2);
        Assert.Equal((0f, -80f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
        Assert.False(_facade._pMusicSource2!.IsPlaying);
    }

    [Fact]
    public void TheCurrentGroupPlaysAgainOnlyWithRetrigger()
    {
        _facade.PlayMusic("Calm", 0f, false);
        _scope.Step(2);
        float position = _facade._pMusicSource1!.Time;

        _facade.PlayMusic("Calm", 0f, false);
        Assert.Equal(eMusicState.TRACK1, _facade._pCurrentMusicState);
        // The frames before gave the track a position above zero, so an equal position here means
        // that the clip was not restarted.
        Assert.Equal(position, _facade._pMusicSource1.Time);

        _facade.PlayMusic("Calm", 0f, true);
        // A retrigger is handled like a switch to another group: the same clip starts on the other
        // track and the old track is stopped.
        Assert.Equal(eMusicState.TRACK2, _facade._pCurrentMusicState);
        Assert.Equal("Calm", Clip2);
        Assert.True(_facade._pMusicSource2!.IsPlaying);
        Assert.False(_facade._pMusicSource1.IsPlaying);
        // The stopped source loses its own volume as well, besides its mixer channel going to -80.
        Assert.Equal(0f, _facade._pMusicSource1.Volume);
        Assert.Equal((-80f, 0f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
    }

    [Fact]
    public void FadingOutLowersBothTracksAndThenStopsThem()
    {
        _facade.PlayMusic("Calm", 0f, false);
        Time.TimeScale = 0f;

        _facade.FadeMusicOut(1f);
        // The state is NONE from the call on, although the track can still be heard until the fade
        // ends.
        Assert.Equal(eMusicState.NONE, _facade._pCurrentMusicState);
        _scope.Step(2);
        Assert.Equal(-10.718f, _scope.Db("Music1Volume"), 3);
        // Track 2 was silent already, and fading both tracks must not raise it on the way.
        Assert.Equal(-80f, _scope.Db("Music2Volume"));
        Assert.True(_facade._pMusicSource1!.IsPlaying);

        _scope.Step(2);
        Assert.Equal((-80f, -80f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
        Assert.False(_facade._pMusicSource1.IsPlaying);

        // The group was dropped, so asking for it again plays it.
        _facade.PlayMusic("Calm", 0f, false);
        // From NONE the music starts on track 1 again. Had the group still counted as current,
        // this call without retrigger would have been ignored.
        Assert.True(_facade._pMusicSource1.IsPlaying);
    }

    [Fact]
    public void FadingOutAtOnceDuringACrossFadeStopsBothTracksForGood()
    {
        _facade.PlayMusic("Calm", 0f, false);
        _facade.PlayMusic("Dig", 2f, false);
        _scope.Step(2);

        _facade.FadeMusicOut(0f);
        Assert.False(_facade._pMusicSource1!.IsPlaying);
        Assert.False(_facade._pMusicSource2!.IsPlaying);
        Assert.Equal((-80f, -80f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));

        // Eight frames cover the whole 2 s of the interrupted cross-fade; if it were still
        // running, it would bring track 2 back up to 0 dB.
        _scope.Step(8);
        Assert.Equal((-80f, -80f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
        Assert.False(_facade._pMusicSource1.IsPlaying || _facade._pMusicSource2.IsPlaying);
        Assert.Equal(eMusicState.NONE, _facade._pCurrentMusicState);
    }

    /// <summary>
    /// NaN and negative infinity are here because a length is also a divisor for progress: anything
    /// but a positive number has to take the immediate path.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void AFadeOfNoPositiveLengthHappensAtOnce(float seconds)
    {
        _facade.PlayMusic("Calm", 0f, false);

        _facade.PlayMusic("Dig", seconds, false);
        Assert.Equal((-80f, 0f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
        Assert.False(_facade._pMusicSource1!.IsPlaying);
        // The extra frames show that no fade was left behind to move the levels again.
        _scope.Step(3);
        Assert.Equal((-80f, 0f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));

        _facade.FadeMusicOut(seconds);
        Assert.False(_facade._pMusicSource2!.IsPlaying);
        _scope.Step(3);
        Assert.Equal((-80f, -80f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
    }

    [Fact]
    public void AnUnknownGroupLogsAnErrorAndChangesNothing()
    {
        _facade.PlayMusic("Calm", 0f, false);

        _facade.PlayMusic("Storm", 1f, false);

        Assert.Contains("No Music with Group ID Key: Storm", _scope.Errors);
        Assert.Equal(eMusicState.TRACK1, _facade._pCurrentMusicState);
        Assert.Equal("Calm", Clip1);
        // Four frames are the full 1 s that was asked for, so a fade started in spite of the error
        // would have shown by now.
        _scope.Step(4);
        Assert.Equal((0f, -80f), (_scope.Db("Music1Volume"), _scope.Db("Music2Volume")));
    }

    [Fact]
    public void MissingTrackGroupsAreReportedAtStartUp()
    {
        // The fields are cleared in the callback, before start-up looks at them; the error texts
        // name them differently from the fields themselves.
        _scope.MakeFacade(f =>
        {
            f._mixerGroupMusicTrack1 = null;
            f._mixerGroupMusicTrack2 = null;
        });
        Assert.Contains("mixerMusicTrack1 has not been set on SoundFacade", _scope.Errors);
        Assert.Contains("mixerMusicTrack2 has not been set on SoundFacade", _scope.Errors);
    }

    [Fact]
    public void AGroupOfResourcePathsLoadsItsClipWhenPlayed()
    {
        // The group holds just a path and no clip, so the clip on the source must have come from
        // the resource registered here.
        Resources.Register("Audio/Music/Night", SoundScope.Clip("Night", 4f));
        var facade = _scope.MakeFacade(f => f._music = new[]
        {
            new SoundFacadeMusicInfo { musicGroupName = "Night", resourceLoadedAudioClips = new[] { "Audio/Music/Night" } },
        });

        facade.PlayMusic("Night", 0f, false);

        Assert.Equal("Night", facade._pMusicSource1!.Clip?.Name);
        Assert.True(facade._pMusicSource1.IsPlaying);
    }
}
