/// <summary>Always fetches from the server and writes the body and its header file to the cache.</summary>
public class DownloadRequest_RemoteWCaching : DownloadRequest
{
    public DownloadRequest_RemoteWCaching()
    {
        doRemoteDownload = true;
        doLocalDownload = false;
        doLocalHeaderInfo = false;
        doCacheDownload = true;
        doCacheHeaderInfo = true;
    }
}
