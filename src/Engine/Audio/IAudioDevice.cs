using System.Diagnostics.CodeAnalysis;

namespace Pravok.Engine.Audio;

/// <summary>
/// The sound back end. Each audio source plays on one voice of the device; a voice has one main sound and any
/// number of one-shots laid over it, which share its gain, pitch and pan and stop with it. The audio system calls
/// the device from the main thread only, pushes every voice's mix once per frame and then advances the device by
/// the frame's unscaled time. Positions are sample frames of the voice's clip.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for logs and information pages.</summary>
    string Name { get; }

    /// <summary>True when sound reaches a sound card; false for the virtual device.</summary>
    bool HasOutput { get; }

    /// <summary>Seconds the device has been advanced.</summary>
    double Time { get; }

    int CreateVoice();

    /// <summary>Stops the voice and frees it; the number may be handed out again.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Stops all voices and frees them (an engine reset, or the device being replaced).</summary>
    void ReleaseAll();

    /// <summary>Starts the voice's main sound from <paramref name="startFrame"/> after <paramref name="delaySeconds"/>, replacing what it played.</summary>
    void Play(int voice, AudioClip clip, int startFrame, bool looping, double delaySeconds);

    /// <summary>Lays a one-shot of <paramref name="clip"/> over the voice, at <paramref name="volumeScale"/> of its gain.</summary>
    void PlayOneShot(int voice, AudioClip clip, float volumeScale);

    /// <summary>Stops the main sound and the one-shots; the position goes back to 0.</summary>
    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "The plain verb for a voice; the back ends are written in C#.")]
    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetLoop(int voice, bool looping);

    /// <summary>The voice's final gain (1 = the clip as recorded), pitch (playback rate) and pan (-1 left to 1 right).</summary>
    void SetMix(int voice, float gain, float pitch, float pan);

    /// <summary>True while the main sound is waiting out its delay or sounding; false when stopped, ended or paused.</summary>
    bool IsPlaying(int voice);

    /// <summary>Sample frame of the main sound.</summary>
    int GetPosition(int voice);

    void SetPosition(int voice, int frame);

    /// <summary>Holds every voice where it is (the listener's pause) without changing their own pause.</summary>
    void SetGlobalPause(bool paused);

    /// <summary>Moves playback on by <paramref name="seconds"/> of real time.</summary>
    void Advance(float seconds);
}
