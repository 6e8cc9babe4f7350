/// <summary>
/// Numbers a download's states, with FAILED and ERROR kept distinct.
/// </summary>
public enum DownloadStatus
{
    NOT_DOWNLOADING = 0,
    DOWNLOADING = 1,
    FAILED = 2,
    SUCCEEDED = 3,
    ERROR = 4,
}
