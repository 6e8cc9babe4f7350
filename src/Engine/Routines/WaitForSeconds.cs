namespace Pravok.Engine;

/// <summary>Yielded from a routine: resume after this many seconds of scaled time. Reusable.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
