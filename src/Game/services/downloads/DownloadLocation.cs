/// <summary>
/// Tells where a download's body comes from; cacheDownload writes only REMOTE ones.
/// </summary>
public enum DownloadLocation
{
    REMOTE = 0,
    LOCAL_PERSISTANT = 1,
    LOCAL_STREAMING = 2,
}
