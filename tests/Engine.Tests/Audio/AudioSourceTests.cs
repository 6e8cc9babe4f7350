/*
 * Follows an AudioSource through playing, pausing, seeking, disabling and destruction, and checks
 * the gain and pan it hands to its voice. Each test builds an AudioFixture, takes a source from it
 * and steps the host, which moves playback on. One step is 0.05 s, or 50 sample frames of the
 * 200-frame clip, so at normal pitch the clip lasts four steps; most expected numbers follow from
 * that. Results are read from the source itself or from its voice on the virtual device.
 */
using System.Numerics;
using Pravok.Engine.Audio;
using Pravok.Engine.Tests.Diagnostics;

namespace Pravok.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void ANonLoopingSoundStopsAtItsEnd()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Play();
        Assert.True(source.IsPlaying);
        // Three steps reach 150 of 200 frames, or 0.15 s. The fourth reaches the end, where the
        // source stops and its time goes back to 0.
        f.Host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.15f, source.Time, 3);
        f.Host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(1, f.Voice(source).PlayCount);
    }

    [Fact]
    public void ALoopingSoundWrapsAndGoesOn()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Loop = true;
        source.Play();
        // Five steps make 250 frames, which wrap past 200 to position 50.
        f.Host.Step(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(50, source.TimeSamples);

        source.Loop = false;
        // With looping off the sound finishes the current pass: 50 + 3 × 50 = 200.
        f.Host.Step(3);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Pitch 2 covers 100 frames a step and ends after 2 steps; pitch 0.5 covers 25 and needs 8.
    /// </summary>
    [Theory]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 8)]
    public void PitchSetsThePlaybackRate(float pitch, int framesToEnd)
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Pitch = pitch;
        source.Play();
        f.Host.Step(framesToEnd - 1);
        Assert.True(source.IsPlaying);
        f.Host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ADelayedSoundWaitsThenPlaysItsWholeLength()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.PlayDelayed(0.1f);
        // A source counts as playing while it still waits out its delay.
        Assert.True(source.IsPlaying);
        // Two steps use up the 0.1 s delay without moving the position. The third plays the first
        // 50 frames and three more finish the clip, so the delay takes nothing off its length.
        f.Host.Step(2);
        Assert.Equal(0, source.TimeSamples);
        f.Host.Step();
        Assert.Equal(50, source.TimeSamples);
        f.Host.Step(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SoundRunsOnUnscaledTime()
    {
        using var f = new AudioFixture();
        Time.TimeScale = 0f;
        var source = f.NewSource();
        source.Play();
        // Four steps are the clip's full length, so it must end even though scaled time stands
        // still.
        f.Host.Step(4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsLayOverTheMainSoundAndStopWithIt()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        var longClip = AudioClip.Create("Long", new float[1000], 1, 1000);
        source.PlayOneShot(f.Clip);
        source.PlayOneShot(f.Clip, 0.5f);
        // One-shots do not make the source report that it is playing; they are counted on the
        // voice.
        Assert.False(source.IsPlaying);
        Assert.Equal(2, f.Voice(source).OneShotCount);
        f.Host.Step(4);
        Assert.Equal(0, f.Voice(source).OneShotCount);

        // At 1000 frames this clip far outlasts the two steps, so its disappearance below is the
        // work of Stop and not of its end.
        source.PlayOneShot(longClip);
        f.Host.Step(2);
        Assert.Equal(1, f.Voice(source).OneShotCount);
        source.Stop();
        Assert.Equal(0, f.Voice(source).OneShotCount);
    }

    [Fact]
    public void PauseHoldsThePositionUntilUnPause()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Play();
        f.Host.Step();
        source.Pause();
        Assert.False(source.IsPlaying);
        // Ten steps are more than the three the clip has left, so it would have ended had the
        // pause not held it.
        f.Host.Step(10);
        Assert.Equal(50, source.TimeSamples);
        source.UnPause();
        Assert.True(source.IsPlaying);
        f.Host.Step(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheListenersPauseHoldsEverySound()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Play();
        f.Host.Step();
        AudioListener.Pause = true;
        f.Host.Step(10);
        // Unlike the source's own Pause, the listener's pause leaves IsPlaying true while the
        // position is held.
        Assert.True(source.IsPlaying);
        Assert.Equal(50, source.TimeSamples);
        AudioListener.Pause = false;
        f.Host.Step(3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ATimeSetWhileStoppedIsWhereThePlayStarts()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Time = 0.1f;
        source.Play();
        // 0.1 s at 1000 Hz is frame 100, which leaves two steps to the end.
        Assert.Equal(100, source.TimeSamples);
        f.Host.Step(2);
        Assert.False(source.IsPlaying);

        source.Play();
        f.Host.Step();
        // Setting the time during play moves the position without stopping the sound.
        source.Time = 0f;
        Assert.Equal(0, source.TimeSamples);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ANewClipStopsTheOldOneAndTheSameClipDoesNot()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Play();
        source.Clip = f.Clip;
        Assert.True(source.IsPlaying);
        source.Clip = AudioClip.Create("Other", new float[10], 1, 1000);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisablingStopsAndEnablingWithPlayOnAwakePlays()
    {
        using var f = new AudioFixture();
        // NewSource activates the object last, so the sound has started by the time it returns,
        // with no step needed.
        var source = f.NewSource(playOnAwake: true);
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        // Disabling the component alone stops the sound just as deactivating its whole object
        // does.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayingADisabledSourceWarnsAndPlaysNothing()
    {
        using var f = new AudioFixture();
        using var log = new LogCapture();
        var source = f.NewSource();
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(log.OfType(LogType.Warning));
    }

    [Fact]
    public void DestroyingTheSourceFreesItsVoice()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Play();
        Assert.Equal(1, f.Device.VoiceCount);
        EngineObject.Destroy(source.SceneObject);
        // Destroy is not immediate; the voice is counted after a step so that the removal has gone
        // through.
        f.Host.Step();
        Assert.Equal(0, f.Device.VoiceCount);
    }

    [Fact]
    public void MuteListenerVolumeAndAMissingListenerSetTheGain()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Volume = 0.5f;
        source.Play();
        AudioListener.Volume = 0.5f;
        f.Host.Step();
        // Source volume 0.5 × listener volume 0.5 = 0.25.
        Assert.Equal(0.25f, f.Voice(source).Gain, 5);

        source.Mute = true;
        f.Host.Step();
        Assert.Equal(0f, f.Voice(source).Gain);
        source.Mute = false;

        // With no enabled listener nothing is heard, yet the source keeps playing.
        f.Listener!.Enabled = false;
        f.Host.Step();
        Assert.Equal(0f, f.Voice(source).Gain);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Linear fade is (max - distance) / (max - min), so at 6 it is (11 - 6) / 10 = 0.5, and beyond
    /// 11 it is 0. Logarithmic fade is min / distance, so at 4 it is 0.25, and inside the minimum
    /// distance it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    public void ThreeDSoundsFadeWithDistance(AudioRolloffMode mode, float distance, float gain)
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.SpatialBlend = 1f;
        source.RolloffMode = mode;
        source.MinDistance = 1f;
        source.MaxDistance = 11f;
        source.Transform.Position = new Vector3(distance, 0f, 0f);
        source.Loop = true;
        source.Play();
        f.Host.Step();
        var voice = f.Voice(source);
        Assert.Equal(gain, voice.Gain, 4);
        // The source lies straight along +x from the listener at the origin, which gives a full
        // pan of 1.
        Assert.Equal(1f, voice.Pan, 4);

        // Half 2D: half the fade, half the pan.
        source.SpatialBlend = 0.5f;
        f.Host.Step();
        // The 2D half keeps its full gain: a fade of 0.5 gives 0.5 + 0.25 = 0.75.
        Assert.Equal(0.5f + gain * 0.5f, f.Voice(source).Gain, 4);
        Assert.Equal(0.5f, f.Voice(source).Pan, 4);
    }

    [Fact]
    public void ReplacingTheDeviceMovesSourcesToIt()
    {
        using var f = new AudioFixture();
        var source = f.NewSource();
        source.Play();
        var next = new VirtualAudioDevice();
        AudioSettings.Device = next;
        // The sound does not carry over to the new device. The source gives up its old voice and
        // must be played again to sound on the new one.
        Assert.False(source.IsPlaying);
        Assert.Equal(0, f.Device.VoiceCount);
        source.Play();
        Assert.True(next.IsPlaying(source.VoiceId));
        Assert.False(AudioSettings.HasSoundCard);
    }
}
