namespace Pravok.Engine.Audio;

/// <summary>
/// The ears of the scene, at its object's position. 3D sources are heard from the first enabled listener on an
/// active object (oldest first); with none, every source is silent. <see cref="Pause"/> and <see cref="Volume"/>
/// act on all sound.
/// </summary>
public sealed class AudioListener : Component
{
    private static float s_volume = 1f;

    /// <summary>Holds all playback where it is while true.</summary>
    public static bool Pause { get; set; }

    /// <summary>Master gain over every source, 0 or more.</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = float.IsNaN(value) ? s_volume : Math.Max(value, 0f);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        Pause = false;
        s_volume = 1f;
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) AudioSystem.Instance.Add(this);
        else AudioSystem.Instance.Remove(this);
    }

    internal override void EngineRemoved() => AudioSystem.Instance.Remove(this);
}
