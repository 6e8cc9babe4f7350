namespace Pravok.Engine;

/// <summary>Where real time and the device date come from.</summary>
public interface IClock
{
    /// <summary>Real seconds since start-up; above 0 from the first read.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>The device's date and time in local time.</summary>
    DateTime Now { get; }

    /// <summary>The device's date and time in UTC.</summary>
    DateTime UtcNow { get; }
}
