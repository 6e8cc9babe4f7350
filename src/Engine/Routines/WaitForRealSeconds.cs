namespace Pravok.Engine;

/// <summary>Yielded from a routine: resume after this many seconds of real time. Reusable.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
