using System.Diagnostics;

namespace Pravok.Engine;

/// <summary>The machine's clock: a stopwatch since process start and the system date.</summary>
public sealed class SystemClock : IClock
{
    private static readonly long s_start = Stopwatch.GetTimestamp() - Stopwatch.Frequency / 1000;

    public double RealtimeSinceStartup => (Stopwatch.GetTimestamp() - s_start) / (double)Stopwatch.Frequency;

    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}
