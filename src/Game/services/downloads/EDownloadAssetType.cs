/// <summary>
/// Tags a download's content kind; an unset field reads NONE.
/// </summary>
public enum EDownloadAssetType
{
    NONE = 0,
    TEXT = 1,
    TEXTURE = 2,
    ASSET_BUNDLE = 3,
}
