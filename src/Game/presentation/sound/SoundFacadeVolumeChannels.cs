/*
 * Turns each channel's level and mutes into a decibel value and writes it to the mixer through the
 * facade. Create must run first, since the other methods find no record before it; LoadLevels can
 * then bring in stored settings. Setters change the record and call Apply, which computes the
 * parameter afresh. The game effects fade writes its parameter directly and leaves the record
 * alone, so ResetGameSFXFade can restore the level from it. UpdateGameSfxFade has to be called
 * repeatedly for a timed fade to advance.
 */
using System.Globalization;
using Pravok.Engine;
using static SoundFacade;

/// <summary>
/// The sound facade's five volume channels, each an exposed mixer parameter with a level, a user mute and
/// prioritised mute requests, optionally kept in the preference store; and the fade of the game's sound effects,
/// which drives the game channel's parameter until it is reset.
/// </summary>
internal sealed class SoundFacadeVolumeChannels
{
    private const string SFX_GAME_PARAMETER = "SFXGameVolume";

    private readonly SoundFacade _facade;
    private readonly Dictionary<eVolumeChannels, MixerGroupVolume> _volumes = new();
    private bool _isGameSfxFading;
    private float _gameSfxFadeStartTime;
    private float _gameSfxFadeDuration;
    /// <summary>
    /// Decibel level the parameter had when the fade began; the fade interpolates from here down to
    /// VOLUME_DB_MIN.
    /// </summary>
    private float _gameSfxFadeStartDB;
    /// <summary>
    /// Kept so that the same delegate is added and removed; null until a fade first asks for a
    /// reset on scene change.
    /// </summary>
    private Action<Scene?, Scene>? _onActiveSceneChanged;

    public SoundFacadeVolumeChannels(SoundFacade facade)
    {
        _facade = facade;
    }

    /// <summary>Volume 1 and no mutes on every channel.</summary>
    public void Create()
    {
        for (int i = 0; i < (int)eVolumeChannels.NUM_CHANNELS; i++) _volumes[(eVolumeChannels)i] = new MixerGroupVolume();
    }

    // Without a mixer the channels have nothing to drive, so they act as if absent.
    private bool TryGetChannel(eVolumeChannels channel, out MixerGroupVolume record)
    {
        record = null!;
        return _facade._mixerProject != null && _volumes.TryGetValue(channel, out record!);
    }

    public void SetVolumeLevel(eVolumeChannels channel, float volume)
    {
        if (!TryGetChannel(channel, out var record)) return;
        // Clamp passes NaN through, so it would otherwise end up in the record, the mixer and the
        // preference store.
        if (float.IsNaN(volume))
        {
            Log.Warning(LOG_TAG + "Volume level of " + channel + " is not a number; keeping " + record._volume.ToString(CultureInfo.InvariantCulture), _facade);
            return;
        }
        float clamped = Math.Clamp(volume, VOLUME_SCALAR_MIN, VOLUME_SCALAR_MAX);
        // Compared after clamping, so repeating a level, or going further past a limit already
        // reached, writes nothing to the store. The mixer is still set every time.
        bool changed = record._volume != clamped;
        record._volume = clamped;
        Apply(channel, record);
        if (changed && _facade._saveLevels) PreferenceStore.SetFloat(VolumeKey(channel), clamped);
    }

    /// <summary>
    /// Gives the level even while the channel is muted, and 0 when there is no mixer or no record.
    /// </summary>
    public float GetVolumeLevel(eVolumeChannels channel) => TryGetChannel(channel, out var record) ? record._volume : 0f;

    /// <summary>
    /// Requests of this kind are not written to the store; only the user's own mute is.
    /// </summary>
    public void RequestMuteChannel(eVolumeChannels channel, bool mute, object requester, int priority)
    {
        if (!TryGetChannel(channel, out var record)) return;
        record.RequestMute(mute, requester, priority);
        Apply(channel, record);
    }

    public void UserMuteChannel(eVolumeChannels channel, bool mute)
    {
        if (!TryGetChannel(channel, out var record)) return;
        bool changed = record._userMute != mute;
        record._userMute = mute;
        Apply(channel, record);
        if (changed && _facade._saveLevels) PreferenceStore.SetInt(MuteKey(channel), mute ? 1 : 0);
    }

    /// <summary>
    /// Ignores mute requests, so a channel can be silent while this is false.
    /// </summary>
    public bool IsChannelMutedByUser(eVolumeChannels channel) => TryGetChannel(channel, out var record) && record._userMute;

    /// <summary>
    /// A mute replaces only the value sent to the mixer. The level stays in the record, so lifting
    /// the mute brings it back.
    /// </summary>
    private void Apply(eVolumeChannels channel, MixerGroupVolume record)
    {
        float db = record._pMute ? VOLUME_DB_MIN : ConvertLinearScalarToLogarithmicValue(record._volume);
        _facade.SetMixerFloat(GetMizerGroupNameFromChannelType(channel), db);
    }

    public void LoadLevels()
    {
        for (int n = 0; n < (int)eVolumeChannels.NUM_CHANNELS; n++)
        {
            var channel = (eVolumeChannels)n;
            string muteKey = MuteKey(channel);
            if (PreferenceStore.HasKey(muteKey) && _volumes.TryGetValue(channel, out var record))
            {
                // Written straight to the record, so loading does not save the value again. Any
                // stored number above 0 counts as muted.
                record._userMute = PreferenceStore.GetInt(muteKey) > 0;
                if (_facade._mixerProject != null) Apply(channel, record);
            }
            string volumeKey = VolumeKey(channel);
            // Goes through SetVolumeLevel, so a stored level is clamped and a stored NaN is
            // refused. This needs a mixer, unlike the mute above.
            if (PreferenceStore.HasKey(volumeKey)) SetVolumeLevel(channel, PreferenceStore.GetFloat(volumeKey));
        }
    }

    public void SaveLevels()
    {
        for (int n = 0; n < (int)eVolumeChannels.NUM_CHANNELS; n++)
        {
            var channel = (eVolumeChannels)n;
            if (!_volumes.TryGetValue(channel, out var record)) continue;
            PreferenceStore.SetFloat(VolumeKey(channel), record._volume);
            PreferenceStore.SetInt(MuteKey(channel), record._userMute ? 1 : 0);
        }
    }

    /// <summary>
    /// The key ends in the channel's enum number, so renumbering the channels would attach stored
    /// settings to the wrong ones.
    /// </summary>
    private static string VolumeKey(eVolumeChannels channel) => PREFS_KEY_PREFIX_VOLUME + ((int)channel).ToString(CultureInfo.InvariantCulture);

    private static string MuteKey(eVolumeChannels channel) => PREFS_KEY_PREFIX_MUTE + ((int)channel).ToString(CultureInfo.InvariantCulture);

    // ---- Game sound effects fade ----

    public void FadeGameSFXOut(float fadeTime, bool resetFadeOnActiveSceneChange)
    {
        // Drops the subscription of an earlier fade first, so repeated calls leave at most one
        // handler and the latest call decides whether a scene change resets the fade.
        UnsubscribeFromSceneChange();
        if (fadeTime > 0f)
        {
            // Starts from the parameter's present value, not the record's level, so a fade begun
            // during another continues without a jump.
            _gameSfxFadeStartDB = _facade.GetMixerFloat(SFX_GAME_PARAMETER);
            _gameSfxFadeStartTime = _pRealTime;
            _gameSfxFadeDuration = fadeTime;
            _isGameSfxFading = true;
        }
        else
        {
            // A fade still running would lift the level again from where it had got to.
            _isGameSfxFading = false;
            _facade.SetMixerFloat(SFX_GAME_PARAMETER, VOLUME_DB_MIN);
        }
        if (resetFadeOnActiveSceneChange)
        {
            _onActiveSceneChanged ??= OnActiveSceneChanged;
            SceneManager.ActiveSceneChanged += _onActiveSceneChanged;
        }
    }

    /// <summary>
    /// Ends the fade and sets the parameter from the record again, which keeps it silent if the
    /// channel is muted. Without a mixer only the fade state is cleared.
    /// </summary>
    public void ResetGameSFXFade()
    {
        UnsubscribeFromSceneChange();
        _isGameSfxFading = false;
        if (TryGetChannel(eVolumeChannels.SFX_GAME, out var record)) Apply(eVolumeChannels.SFX_GAME, record);
    }

    /// <summary>
    /// Works once per subscription, because the reset also unsubscribes.
    /// </summary>
    private void OnActiveSceneChanged(Scene? previous, Scene next) => ResetGameSFXFade();

    /// <summary>
    /// The event is static and keeps this object reachable while subscribed, so this must run
    /// before the object is dropped. Calling it without a subscription does nothing.
    /// </summary>
    public void UnsubscribeFromSceneChange()
    {
        if (_onActiveSceneChanged is not null) SceneManager.ActiveSceneChanged -= _onActiveSceneChanged;
    }

    public void UpdateGameSfxFade()
    {
        if (!_isGameSfxFading) return;
        float t = _pRealTime - _gameSfxFadeStartTime;
        float d = _gameSfxFadeDuration;
        // The duration is above 0 whenever a fade runs, so the division is sound. With a duration
        // of 2, an elapsed 1.5 gives 0.75 and still eases; 2 or more gives at least 1 and ends the
        // fade.
        if (t / d < 1f)
        {
            _facade.SetMixerFloat(SFX_GAME_PARAMETER,
                SoundFacade.Lerp(_gameSfxFadeStartDB, VOLUME_DB_MIN, Easing.Ease(Easing.EaseType.EaseInCircle, t, d, 0f, 1f)));
            return;
        }
        // Writes the exact minimum, since the last eased step usually falls short of it. The
        // parameter then stays there until something sets it again.
        _facade.SetMixerFloat(SFX_GAME_PARAMETER, VOLUME_DB_MIN);
        _isGameSfxFading = false;
    }
}
