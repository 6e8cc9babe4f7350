/*
 * Gives the audio tests one setup: the constructor installs a device in the static AudioSettings,
 * tests step Host and read results back through Voice, and Dispose installs another device so the
 * test's own does not stay in use.
 */
using Pravok.Engine.Audio;

namespace Pravok.Engine.Tests.Audio;

/// <summary>A clean engine stepping 0.05 s frames on a fresh virtual device, with a listener at the origin and a
/// 0.2 s clip (200 frames at 1000 Hz).</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture(bool withListener = true)
    {
        Host = new HeadlessHost(0.05f);
        Device = new VirtualAudioDevice();
        AudioSettings.Device = Device;
        if (withListener) Listener = new SceneObject("Listener").AddComponent<AudioListener>();
        Clip = AudioClip.Create("Tone", new float[200], 1, 1000);
    }

    public HeadlessHost Host { get; }

    public VirtualAudioDevice Device { get; }

    public AudioListener? Listener { get; }

    public AudioClip Clip { get; }

    public AudioSource NewSource(string name = "Source", bool playOnAwake = false)
    {
        var obj = new SceneObject(name);
        // Inactive while it is configured, so that activation finds PlayOnAwake and Clip already
        // set and can start the sound at once.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = Clip;
        obj.SetActive(true);
        return source;
    }

    public VoiceState Voice(AudioSource source) => Device.GetVoice(source.VoiceId);

    public void Dispose()
    {
        AudioSettings.Device = new VirtualAudioDevice();
        Host.Dispose();
    }
}
