/// <summary>Reads only local copies (the persistent one, then the streaming one, or the file a file URL names) and never writes.</summary>
public class DownloadRequest_LocalOnly : DownloadRequest
{
    public DownloadRequest_LocalOnly()
    {
        doRemoteDownload = false;
        doLocalDownload = true;
        doLocalHeaderInfo = true;
        doCacheDownload = false;
        doCacheHeaderInfo = false;
    }
}
