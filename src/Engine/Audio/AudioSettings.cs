namespace Pravok.Engine.Audio;

/// <summary>
/// The process's sound back end. It starts as a <see cref="VirtualAudioDevice"/> (no sound card, tests); the
/// window host installs its own device once it has opened one. Replacing the device stops everything playing on
/// the old one; sources take a voice on the new one at their next play.
/// </summary>
public static class AudioSettings
{
    // The host binds the device; a reset releases what plays on it (see the audio system) but keeps it.
    [SurvivesReset] private static IAudioDevice s_device = new VirtualAudioDevice();

    public static IAudioDevice Device
    {
        get => s_device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, s_device)) return;
            var old = s_device;
            s_device = value;
            old.ReleaseAll();
            AudioSystem.Instance.EnsureRegistered();
        }
    }

    /// <summary>True when sound reaches a sound card.</summary>
    public static bool HasSoundCard => s_device.HasOutput;

    /// <summary>Seconds of playback the device has run.</summary>
    public static double DspTime => s_device.Time;
}
