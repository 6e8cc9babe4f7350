namespace Pravok.Engine;

/// <summary>A clock that moves only when told: the headless host advances it by each frame's delta.</summary>
public sealed class ManualClock : IClock
{
    private double _realtime;
    private DateTime _utcNow;

    /// <param name="startRealtime">Real time at start; kept above 0 so code that tests "stamped yet" works.</param>
    /// <param name="startUtc">The device date at start; a fixed date by default, for repeatable runs.</param>
    public ManualClock(double startRealtime = 0.001, DateTime? startUtc = null)
    {
        _realtime = Math.Max(startRealtime, 1e-6);
        _utcNow = startUtc?.ToUniversalTime() ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public double RealtimeSinceStartup => _realtime;

    public DateTime UtcNow => _utcNow;

    public DateTime Now => _utcNow.ToLocalTime();

    /// <summary>Moves real time and the date on by the same span.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0 || double.IsNaN(seconds)) return;
        _realtime += seconds;
        _utcNow = _utcNow.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Moves only the date (the device clock changed, or the app was closed meanwhile).</summary>
    public void SetUtcNow(DateTime utc) => _utcNow = utc.ToUniversalTime();
}
