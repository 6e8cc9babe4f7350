/// <summary>A logger that drops everything: a stand-in where a logger is expected and nothing should be said.</summary>
public static class NoDebugLogger
{
    public static void Log(string message) { }

    public static void Log(string message, object? context) { }

    public static void LogWarning(string message) { }

    public static void LogWarning(string message, object? context) { }

    public static void LogError(string message) { }

    public static void LogError(string message, object? context) { }
}
