/// <summary>Always fetches from the server and keeps nothing.</summary>
public class DownloadRequest_RemoteOnly : DownloadRequest
{
    public DownloadRequest_RemoteOnly()
    {
        doRemoteDownload = true;
        doLocalDownload = false;
        doLocalHeaderInfo = false;
        doCacheDownload = false;
        doCacheHeaderInfo = false;
    }
}
