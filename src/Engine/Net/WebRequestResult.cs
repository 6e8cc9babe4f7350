namespace Pravok.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No response: the host was unreachable, the connection failed, or the request timed out.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with an HTTP error status.</summary>
    ProtocolError = 3,
    /// <summary>The response could not be read or the request could not be made (bad URL, missing file).</summary>
    DataProcessingError = 4,
    Aborted = 5,
}
