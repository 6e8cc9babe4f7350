namespace Pravok.Engine;

/// <summary>Kinds of log message, most severe first.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Info = 3,
    Exception = 4,
}
