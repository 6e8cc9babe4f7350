/// <summary>
/// Selects one of three download libraries; an unset field means MOTRA.
/// </summary>
public enum EDownloadLibrary
{
    MOTRA = 0,
    ALT_WEB = 1,
    MOTRA_WEBREQUEST = 2,
}
