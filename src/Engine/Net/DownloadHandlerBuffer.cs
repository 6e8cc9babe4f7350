namespace Pravok.Engine.Net;

/// <summary>Keeps the body as bytes.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
}
