using System.Text;

namespace Pravok.Engine;

/// <summary>
/// The analytics service as far as a desktop build needs it: initialising says so once in the log, and events are
/// written to the log only while <see cref="Verbose"/> is set. Nothing leaves the machine.
/// </summary>
public static class Analytics
{
    public const string InitialisedMessage = "[Analytics] Initialised";

    public static bool IsInitialised { get; private set; }

    /// <summary>Logs every event at info level; off by default.</summary>
    public static bool Verbose { get; set; }

    /// <summary>Starts the service; calls after the first do nothing.</summary>
    public static void Initialise()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        Log.Info(InitialisedMessage);
    }

    /// <summary>Records an event with optional parameters, listed in the given order.</summary>
    public static void LogEvent(string name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        if (!Verbose) return;
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("[Analytics] An event without a name was dropped.");
            return;
        }
        var text = new StringBuilder("[Analytics] Event ").Append(name);
        if (parameters is not null)
        {
            bool first = true;
            foreach (var (key, value) in parameters)
            {
                text.Append(first ? " {" : ", ").Append(key).Append('=').Append(value);
                first = false;
            }
            if (!first) text.Append('}');
        }
        Log.Info(text.ToString());
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        IsInitialised = false;
        Verbose = false;
    }
}
