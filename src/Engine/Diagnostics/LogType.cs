namespace Pravok.Engine;

/// <summary>
/// Kinds of log message, most severe first (exceptions always reach the console). Debug is numbered last so that
/// the other values never change.
/// </summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Info = 3,
    Exception = 4,
    /// <summary>Detail for tools and developers; the console shows it only when its level is lowered to Debug.</summary>
    Debug = 5,
}
