using KelvorEngine;
using Pravok.Engine;
using Pravok.Engine.Net;

/// <summary>
/// Fetches one asset named by a URL from up to three places, in this order: a copy in the persistent-data folder
/// whose file name is made from the URL, a copy in the streaming-assets folder under the same name, and the server.
/// A remote body can be cached beside a header file holding the response headers, whose Date and Cache-Control
/// later decide whether the copy is still fresh. A local-only request given a file URL reads that very file.
/// <para>Lifecycle of one start (<see cref="Send"/> or <see cref="download"/>): the pre-process hook; a transfer from
/// the chosen place, stepped each frame by a driver scene object the request makes for itself; retries of stalled,
/// failed or rejected transfers; for a local copy, its header file and the freshness test (a stale copy restarts
/// the request from the next place); the post-process hook; then exactly one of the success and failure events,
/// after the driver is destroyed. The status reads <see cref="DownloadStatus.SUCCEEDED"/> only from that success
/// on.</para>
/// Main thread only; the transfers run in the background and are polled.
/// </summary>
public partial class DownloadRequest : IWebRequest, IFormDataRequest
{
    public delegate void DOnParseUrl(ref string url);

    private const char RETURN = '\r';
    private const char NEW_L = '\n';
    private const char TAB = '\t';
    private const char QUOTE = '"';
    private const string NEW_LINE = "\r\n";
    private const string DATE_KEY = "DATE";
    private const string CACHE_CONTROL_KEY = "CACHE-CONTROL";
    private const string MAX_AGE_KEY = "max-age";
    private const string ASSET_BUNDLE_DEFAULT_FILETYPE = ".motra3d";
    private const string ASSET_BUNDLE_MOBILE_FILETYPE = ".assetbundle";
    private const int MAX_RETRYS = 3;
    private const float DEFAULT_TIMEOUT = 2.5f;
    private static readonly string[] URL_FILENAME_PARTS_TO_REPLACE = { "://", ".", "/", "?", "&", "=" };
    private const string URL_FILENAME_REPLACEMENT = "_";
    private static readonly string[] IMAGE_FILE_EXTENSIONS = { "png", "jpeg", "jpg", "bmp", "gif", "tiff", "ppm", "pgm", "pbm", "pnm" };

    public string fileName = string.Empty;
    public string? requestName;
    public string localFilePath = string.Empty;
    public string streamingFilePath = string.Empty;
    public List<FormDataEntry> formData = new();

    List<FormDataEntry> IFormDataRequest.formData => formData;
    public string? _postData;
    public Dictionary<string, string> formHeaders = new();
    public bool doDebug;
    public bool doVerboseDebug;

    /// <summary>Seconds a transfer may go without progress before it is abandoned; negative: never.</summary>
    public float _requestTimeout = DEFAULT_TIMEOUT;

    public bool doRemoteDownload = true;
    public bool doLocalDownload = true;
    public bool doLocalHeaderInfo = true;
    public bool doCacheDownload = true;
    public bool doCacheHeaderInfo = true;
    public bool doUseCacheTimeout = true;
    public bool doFail8x8Textures;
    public int downloadSize;
    public int numAttempts;
    public int maxAttempts = MAX_RETRYS;

    private Action<DownloadRequest>? _onSuccessCallBack;
    private Action<DownloadRequest>? _onFailCallback;
    private Action<DownloadRequest>? _onUpdateDownload;

    /// <summary>May rewrite the URL before the paths are made from it.</summary>
    protected DOnParseUrl? _pOnParseUrl;

    public bool hasTriedStreamingAssets;
    private DownloadLocation _downloadLocation = DownloadLocation.REMOTE;
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private List<string> _responseHeaderOrder = new();
    private SceneObject? _updateObject;
    private DateTime _downloadTime;
    private TimeSpan _cacheTimeout;
    private string _dataPath;
    private readonly string _streamingPath;
    private string? _rawURL;
    private string _requestURL = string.Empty;
    private string _persistantHeaderInfoFilePath = string.Empty;
    private string _streamingHeaderInfoFilePath = string.Empty;

    // A local-only request given a file URL reads that file; it has no streaming place of its own.
    private bool _readsGivenFile;
    private int _lastBytes;
    private float _timeoutTimer;
    private bool _hasBeenDownloaded;
    private bool _hasEncounteredFatalError;
    private bool _hasPreprocessed;
    private bool _hasCheckedForLocalHeaderInfo;
    private bool _hasDLDateBeenSet;
    private bool _hasCacheTimeoutBeenSet;

    // The body has passed every check; what remains is the header file, the freshness test and the hooks.
    private bool _hasBeenAccepted;
    private DownloadStatus _currentStatus = DownloadStatus.NOT_DOWNLOADING;
    private readonly EDownloadLibrary _downloadLibrary = EDownloadLibrary.MOTRA_WEBREQUEST;
    private EDownloadLibrary _downloadLibraryUsed = EDownloadLibrary.MOTRA_WEBREQUEST;
    private EDownloadAssetType _assetTypeExpected = EDownloadAssetType.NONE;
    private SceneBundle? _assetBundle;
    private WebRequest? _motraWebRequest;
    private WebRequest? _localHeaderInfoDownload_MotraWebRequest;

    public DownloadRequest()
    {
        _dataPath = WithSlash(AppFolders.PersistentDataPath);
        _streamingPath = WithSlash(AppFolders.StreamingAssetsPath);
    }

    public event Action<DownloadRequest>? onSuccessCallBack
    {
        add => AtomicSubscription.Add(ref _onSuccessCallBack, value);
        remove => AtomicSubscription.Remove(ref _onSuccessCallBack, value);
    }

    public event Action<DownloadRequest>? onFailCallback
    {
        add => AtomicSubscription.Add(ref _onFailCallback, value);
        remove => AtomicSubscription.Remove(ref _onFailCallback, value);
    }

    /// <summary>Runs after every frame step in which the request was downloading.</summary>
    public event Action<DownloadRequest>? _pOnUpdateDownload
    {
        add => AtomicSubscription.Add(ref _onUpdateDownload, value);
        remove => AtomicSubscription.Remove(ref _onUpdateDownload, value);
    }

    /// <summary>Runs on success and on failure alike. Subscribers cannot be taken off again.</summary>
    public event Action _pOnResult
    {
        add
        {
            var callback = value;
            if (callback is null) return;
            onSuccessCallBack += _ => callback();
            onFailCallback += _ => callback();
        }
#pragma warning disable CA1065 // The queue that subscribes never unsubscribes; a removal would be a caller's mistake.
        remove => throw new NotImplementedException();
#pragma warning restore CA1065
    }

    public string requestUrl
    {
        get => _requestURL;
        set
        {
            if (value == _rawURL) return;
            _rawURL = value;
            parseURL();
        }
    }

    /// <summary>The folder of the persistent copies; a missing trailing "/" is added.</summary>
    public string dataPath
    {
        get => _dataPath;
        set
        {
            var folder = WithSlash(value ?? string.Empty);
            if (folder == _dataPath) return;
            _dataPath = folder;
            parseURL();
        }
    }

    public DownloadStatus _pCurrentStatus => _currentStatus;

    public DownloadLocation _pDownloadLocation => _downloadLocation;

    public bool _pHasBeenDownloaded => _hasBeenDownloaded;

    public bool _pHasEncounteredFatalError => _hasEncounteredFatalError;

    private bool HasTransfer => _downloadLibraryUsed == EDownloadLibrary.MOTRA_WEBREQUEST && _motraWebRequest is not null;

    public bool _pHasResponse => HasTransfer;

    public float _pDecimalProgress => HasTransfer ? _motraWebRequest!.Progress : 0f;

    public SceneBundle? _pAssetBundle => HasTransfer ? _assetBundle : null;

    public string _pResponseString =>
        HasTransfer && _motraWebRequest!.IsDone && _motraWebRequest.Error is null ? _motraWebRequest.Text : string.Empty;

    public Texture2D? _pResponseTexture =>
        HasTransfer && _motraWebRequest!.IsDone && _motraWebRequest.DownloadHandler is DownloadHandlerTexture { IsDone: true } handler
            ? handler.Texture
            : null;

    public string? _pErrorString
    {
        get
        {
            if (_requestTimeout >= 0f && _timeoutTimer > _requestTimeout) return "Download request timed out";
            if (_downloadLibraryUsed == EDownloadLibrary.MOTRA_WEBREQUEST) return _motraWebRequest?.Error;
            return null;
        }
    }

    /// <summary>When the copy was made, in UTC (the Date header, else the body file's time).</summary>
    public DateTime _pDownloadDate
    {
        get
        {
            parseDownloadTime();
            return _downloadTime;
        }
    }

    public TimeSpan _pCacheTimeout
    {
        get
        {
            parseDownloadTime();
            return _cacheTimeout;
        }
    }

    public bool _pIsCacheInDate
    {
        get
        {
            parseDownloadTime();
            if (_cacheTimeout <= TimeSpan.Zero) return false;
            return Time.Clock.UtcNow < SaturatingAdd(_downloadTime, _cacheTimeout);
        }
    }

    public string _pRequestURLWithFormData
    {
        get
        {
            if (formData.Count == 0) return _requestURL;
            var text = new System.Text.StringBuilder(_requestURL).Append('?');
            for (int i = 0; i < formData.Count; i++)
            {
                if (i > 0) text.Append('&');
                text.Append(formData[i].key).Append('=').Append(formData[i].value);
            }
            return text.ToString();
        }
    }

    public bool hasLocalFile => File.Exists(localFilePath);

    public bool hasLocalHeaderFile => File.Exists(_persistantHeaderInfoFilePath);

    public bool hasLocalStreamingFile => !_readsGivenFile && File.Exists(streamingFilePath);

    public bool hasLocalStreamingHeaderFile => !_readsGivenFile && File.Exists(_streamingHeaderInfoFilePath);

    public void SetAssetType(EDownloadAssetType type)
    {
        Pravok.Engine.Log.Info("[DownloadRequest] Asset type expected: " + type);
        _assetTypeExpected = type;
    }

    public string FindFormData(string key, string defaultValue)
    {
        foreach (var entry in formData)
            if (entry.key == key) return entry.value ?? defaultValue;
        return defaultValue;
    }

    public int parseResponseCode(string statusLine)
    {
        var parts = (statusLine ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3)
        {
            Log("invalid response status: " + statusLine);
            return 0;
        }
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code))
        {
            Log("invalid response code: " + parts[1]);
            return 0;
        }
        return code;
    }

    public void CreateDownloadHandler()
    {
        if (_downloadLibraryUsed != EDownloadLibrary.MOTRA_WEBREQUEST)
        {
            Pravok.Engine.Log.Error("[DownloadRequest] Download library '" + _downloadLibraryUsed + "' does not use download handlers");
            return;
        }
        if (_motraWebRequest is null)
        {
            Pravok.Engine.Log.Error("[DownloadRequest] _motraWebRequest is null");
            return;
        }
        _motraWebRequest.DownloadHandler = MakeDownloadHandler();
    }

    public void Log(string message, object? context = null)
    {
        if (doDebug || doVerboseDebug) Pravok.Engine.Log.Info("DownloadRequest: " + message, context);
    }

    public override string ToString() => GetType().Name;

    private static string WithSlash(string folder) =>
        folder.Length == 0 || folder.EndsWith('/') || folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + "/";
}
