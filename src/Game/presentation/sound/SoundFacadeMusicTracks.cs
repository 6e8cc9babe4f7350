/*
 * Plays music by alternating between two sources, so a new clip can start while the old one is
 * still sounding. Each track has two levels: the source's Volume holds the group's own level, and
 * its mixer parameter, in decibels, carries switches and fades. PlayMusic and FadeMusicOut set the
 * target state at once; for a timed change StartFade records the starting point and
 * UpdateMusicFade, called every frame by the facade, moves the mixer towards that state.
 * CreateTracks must run before PlayMusic, which uses the sources unchecked.
 */
using Pravok.Engine;
using Pravok.Engine.Audio;
using static SoundFacade;

/// <summary>
/// The sound facade's music: two looping tracks, each on its own mixer parameter, switched hard or cross-faded;
/// the track that is, or is becoming, audible is the music state. Fades count unscaled time.
/// </summary>
internal sealed class SoundFacadeMusicTracks
{
    private const string MUSIC1_PARAMETER = "Music1Volume";
    private const string MUSIC2_PARAMETER = "Music2Volume";

    private readonly SoundFacade _facade;
    private readonly Dictionary<string, SoundFacadeMusicInfo> _musicLookup = new();
    private eMusicState _currentMusicState;
    private AudioSource? _asMusic1;
    private AudioSource? _asMusic2;
    /// <summary>
    /// The group last asked for, compared in PlayMusic to ignore repeats; null once music has been
    /// faded out or stopped.
    /// </summary>
    private SoundFacadeMusicInfo? _currentMusicGroup;
    private bool _isMusicFading;
    private float _musicFadeStartTime;
    private float _musicFadeDuration;
    /// <summary>
    /// Mixer levels in decibels at the moment the fade began, the fixed ends from which
    /// UpdateMusicFade interpolates.
    /// </summary>
    private float _music1FadeStartDB;
    private float _music2FadeStartDB;

    public SoundFacadeMusicTracks(SoundFacade facade)
    {
        _facade = facade;
    }

    public eMusicState _pCurrentMusicState => _currentMusicState;

    public AudioSource? _pMusicSource1 => _asMusic1;

    public AudioSource? _pMusicSource2 => _asMusic2;

    /// <summary>The two track sources as children of the facade, and both tracks silent.</summary>
    public void CreateTracks(AudioMixerGroup? track1Output, AudioMixerGroup? track2Output)
    {
        // Makes the sources only; the mixer levels drop to the minimum when the facade calls
        // SilenceTracks later in its start-up.
        _asMusic1 = MakeMusicSource("Music1", track1Output);
        _asMusic2 = MakeMusicSource("Music2", track2Output);
    }

    private AudioSource MakeMusicSource(string name, AudioMixerGroup? output)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_facade.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.Loop = true;
        source.OutputAudioMixerGroup = output;
        return source;
    }

    /// <summary>A later group of the same name replaces an earlier one.</summary>
    public void AddGroups(SoundFacadeMusicInfo[] music)
    {
        foreach (var info in music)
            if (info is not null) _musicLookup[info.musicGroupName] = info;
    }

    public void SilenceTracks()
    {
        _facade.SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MIN);
        _facade.SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MIN);
    }

    public void PlayMusic(string soundGroupID, float crossFadeTime, bool allowRetrigger)
    {
        // The id must not be null, as TryGetValue throws on a null key; an unknown id is logged
        // and leaves the current music untouched.
        if (!_musicLookup.TryGetValue(soundGroupID, out var info))
        {
            Log.Error("No Music with Group ID Key: " + soundGroupID, _facade);
            return;
        }
        // With allowRetrigger the same group picks a clip again and starts on the other track.
        if (ReferenceEquals(info, _currentMusicGroup) && !allowRetrigger) return;
        _currentMusicGroup = info;

        // Not "!= 0": a negative or NaN time would never finish and would feed NaN to the mixer.
        if (crossFadeTime > 0f)
        {
            StartFade(crossFadeTime);
            // NONE and TRACK2 both lead to TRACK1, so successive plays from silence use track 1,
            // then 2, then 1. The source below is chosen from this new state, so the flip has to
            // come first.
            _currentMusicState = _currentMusicState == eMusicState.TRACK1 ? eMusicState.TRACK2 : eMusicState.TRACK1;
            var source = _currentMusicState == eMusicState.TRACK1 ? _asMusic1! : _asMusic2!;
            source.Clip = info.GetClip();
            source.PanStereo = info.pan;
            // Only the source's own level is set here; its mixer parameter stays where it was and
            // is raised by the fade.
            source.Volume = info.volume;
            source.Play();
            return;
        }

        if (_currentMusicState == eMusicState.TRACK1) SwitchTo(eMusicState.TRACK2, _asMusic2!, MUSIC2_PARAMETER, _asMusic1!, MUSIC1_PARAMETER, info);
        else SwitchTo(eMusicState.TRACK1, _asMusic1!, MUSIC1_PARAMETER, _asMusic2!, MUSIC2_PARAMETER, info);
    }

    // A hard switch; a fade already running is left to run.
    private void SwitchTo(eMusicState state, AudioSource chosen, string chosenParameter, AudioSource other, string otherParameter,
        SoundFacadeMusicInfo info)
    {
        // Clip, levels and pan are all in place before Play, and the other track is silenced
        // before this one's parameter goes to 0 dB.
        chosen.Clip = info.GetClip();
        chosen.Volume = info.volume;
        other.Volume = 0f;
        other.Stop();
        _facade.SetMixerFloat(otherParameter, VOLUME_DB_MIN);
        _facade.SetMixerFloat(chosenParameter, VOLUME_DB_MAX);
        _currentMusicState = state;
        chosen.PanStereo = info.pan;
        chosen.Play();
    }

    public void FadeMusicOut(float fadeTime)
    {
        // NONE sends UpdateMusicFade into its default branches, which lower both tracks.
        _currentMusicState = eMusicState.NONE;
        if (fadeTime > 0f)
        {
            StartFade(fadeTime);
            return;
        }
        StopMusicSource(_asMusic1);
        StopMusicSource(_asMusic2);
        SilenceTracks();
        // Forgetting the group lets a later PlayMusic of the same one start instead of being
        // ignored as a repeat.
        _currentMusicGroup = null;
    }

    // Both tracks fade from wherever they are now.
    private void StartFade(float duration)
    {
        // Reading the mixer rather than assuming an end level lets a fade that interrupts another
        // continue without a jump: a track caught at -30 dB starts from -30. Without a readable
        // parameter the start is -80 dB.
        _music1FadeStartDB = _facade.GetMixerFloat(MUSIC1_PARAMETER);
        _music2FadeStartDB = _facade.GetMixerFloat(MUSIC2_PARAMETER);
        _musicFadeStartTime = _pRealTime;
        _musicFadeDuration = duration;
        _isMusicFading = true;
    }

    private static void StopMusicSource(AudioSource? source)
    {
        // Lets an immediate FadeMusicOut run before the tracks exist.
        if (source == null) return;
        source.Volume = 0f;
        source.Stop();
    }

    public void UpdateMusicFade()
    {
        if (!_isMusicFading) return;
        float t = _pRealTime - _musicFadeStartTime;
        float d = _musicFadeDuration;
        // The duration is above 0 because both callers of StartFade check it, so the division is
        // sound. With a duration of 2, 1 second elapsed gives 0.5 and the fade goes on.
        if (t / d < 1f)
        {
            // Both eased values run from 0 to 1. The rising track uses the ease-out curve, which
            // moves fastest at first, and the falling one the ease-in curve, which moves slowest
            // at first, so the tracks overlap. An eased value of 0.5 between -80 and 0 dB gives
            // -40 dB.
            float fadeIn = Easing.Ease(Easing.EaseType.EaseInCircle, t, d, 0f, 1f);
            float fadeOut = Easing.Ease(Easing.EaseType.EaseOutCircle, t, d, 0f, 1f);
            switch (_currentMusicState)
            {
                case eMusicState.TRACK1:
                    _facade.SetMixerFloat(MUSIC1_PARAMETER, Lerp(_music1FadeStartDB, VOLUME_DB_MAX, fadeOut));
                    _facade.SetMixerFloat(MUSIC2_PARAMETER, Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    break;
                case eMusicState.TRACK2:
                    _facade.SetMixerFloat(MUSIC1_PARAMETER, Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    _facade.SetMixerFloat(MUSIC2_PARAMETER, Lerp(_music2FadeStartDB, VOLUME_DB_MAX, fadeOut));
                    break;
                default:
                    _facade.SetMixerFloat(MUSIC1_PARAMETER, Lerp(_music1FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    _facade.SetMixerFloat(MUSIC2_PARAMETER, Lerp(_music2FadeStartDB, VOLUME_DB_MIN, fadeIn));
                    break;
            }
            return;
        }

        // Frames rarely land exactly on the end, so the final levels are written outright. The
        // source that is now silent is stopped only here, since it had to keep sounding during the
        // fade.
        switch (_currentMusicState)
        {
            case eMusicState.TRACK1:
                _facade.SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MIN);
                _facade.SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MAX);
                _asMusic2!.Stop();
                break;
            case eMusicState.TRACK2:
                _facade.SetMixerFloat(MUSIC1_PARAMETER, VOLUME_DB_MIN);
                _facade.SetMixerFloat(MUSIC2_PARAMETER, VOLUME_DB_MAX);
                _asMusic1!.Stop();
                break;
            default:
                SilenceTracks();
                _asMusic1!.Stop();
                _asMusic2!.Stop();
                // Cleared at the end of a fade to silence, as the immediate stop does.
                _currentMusicGroup = null;
                break;
        }
        _isMusicFading = false;
    }
}
