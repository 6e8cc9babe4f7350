using System.Collections;
using Pravok.Engine;

/// <summary>
/// Loads one named scene, single or additive, asynchronously or at once, optionally through a scene bundle file,
/// and keeps the list of the scenes loaded this way (the scene the game launched with is not in it). As a start-up
/// job (behind an <see cref="InitialisationProxy"/>) it finishes when the load reports, whatever the outcome, or at
/// once when the scene is already loaded or its bundle file is missing.
/// <para>One completion callback is pending at a time: every attempt first fails the one before it, so a load still
/// running from an earlier attempt reports to the newest callback.</para>
/// </summary>
public class SceneLoader : Component, InitialisationProxy.ITarget
{
    public const string LOG_TAG = "[SceneLoader] ";
    public const int DELAY_FRAMES = 2;

    /// <summary>The folder, under the content and the data folders, that holds the scene bundles.</summary>
    public const string BUNDLE_FOLDER = "Android";
    public const string BUNDLE_EXTENSION = ".assetbundle";

    private static readonly List<string> _sLoadedSceneNames = new();

    [Serialized] internal string levelName = string.Empty;
    [Serialized] internal bool assetbundle;
    [Serialized] internal bool forceLoadIfAlreadyLoaded;
    [Serialized] internal bool loadAdditively;
    [Serialized] internal bool loadAsync = true;
    [Serialized] internal bool _isClearResourcesOnLoadComplete;
    [Serialized] internal bool _dontDestroyOnLoad = true;

    internal SceneLoadOperation? levelLoader;
    private int _delayFrames = DELAY_FRAMES;
    private InitialisationState _initialisationState;
    private Action<bool>? _onLoadCompleteAction;
    private Action<bool>? _finishJob;

    /// <summary>The last scene loaded through this class, or null before the first.</summary>
    public static string? _pLastLoadedSceneName => _sLoadedSceneNames.Count > 0 ? _sLoadedSceneNames[^1] : null;

    /// <summary>The scenes loaded through this class, oldest first.</summary>
    public static IReadOnlyList<string> _pLoadedSceneNames => _sLoadedSceneNames;

    public static bool IsSceneLoaded(string sceneName) => _sLoadedSceneNames.Contains(sceneName);

    public static bool IsSceneLoadedLast(string sceneName) => _sLoadedSceneNames.Count > 0 && _sLoadedSceneNames[^1] == sceneName;

    public bool isLoading => levelLoader is not null && !levelLoader.IsDone;

    public float _pLoadingProgress => levelLoader?.Progress ?? 0f;

    public InitialisationState _pInitialisationState
    {
        get => _initialisationState;
        set => _initialisationState = value;
    }

    private LoadSceneMode Mode => loadAdditively ? LoadSceneMode.Additive : LoadSceneMode.Single;

    protected override void OnCreated()
    {
        if (_dontDestroyOnLoad) SceneObject.DontDestroyOnLoad(SceneObject);
    }

    public void OnStartInitialising()
    {
        _initialisationState = InitialisationState.INITIALISING;
        _finishJob ??= _ => _initialisationState = InitialisationState.FINISHED;
        if (!AttemptLoadLevel(_finishJob)) _initialisationState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initialisationState;

    /// <summary>
    /// Starts loading <see cref="levelName"/>; false when no load was started: the scene is already loaded (the
    /// callback hears true at once) or its bundle file is missing (the callback stays pending until the next attempt).
    /// </summary>
    public bool AttemptLoadLevel(Action<bool>? onLoadComplete = null)
    {
        _delayFrames = DELAY_FRAMES;
        ReportPending(false);
        _onLoadCompleteAction = onLoadComplete;

        if (IsSceneLoaded(levelName) && !forceLoadIfAlreadyLoaded)
        {
            ReportPending(true);
            return false;
        }
        if (!assetbundle)
        {
            StartLevelLoad(null);
            return true;
        }
        var bundlePath = FindBundleFile(levelName);
        if (bundlePath is null) return false;
        StartRoutine(LoadThroughBundle(bundlePath));
        return true;
    }

    /// <summary>The bundle file of a scene: in the content folder, else in the data folder; null when neither exists.</summary>
    public static string? FindBundleFile(string sceneName)
    {
        foreach (var root in new[] { AppFolders.StreamingAssetsPath, AppFolders.PersistentDataPath })
        {
            var path = Path.Combine(root, BUNDLE_FOLDER, sceneName + BUNDLE_EXTENSION);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private void StartLevelLoad(SceneBundle? bundle)
    {
        if (loadAsync || bundle is not null)
        {
            StartRoutine(LoadAsync(bundle));
            return;
        }
        // Every load takes effect at the next frame boundary; the scene is recorded once it is asked for.
        if (!SceneManager.LoadScene(levelName, Mode))
        {
            ReportPending(false);
            return;
        }
        if (_isClearResourcesOnLoadComplete) SceneManager.UnloadUnusedAssets();
        PostLoad();
    }

    private IEnumerator LoadAsync(SceneBundle? bundle)
    {
        while (_delayFrames > 0)
        {
            yield return WaitForEndOfFrame.Instance;
            _delayFrames--;
        }
        levelLoader = bundle is not null ? bundle.LoadSceneAsync(levelName, Mode) : SceneManager.LoadSceneAsync(levelName, Mode);
        if (levelLoader is null)
        {
            bundle?.Unload(false);
            ReportPending(false);
            yield break;
        }
        while (!levelLoader.IsDone) yield return null;
        if (bundle is not null)
        {
            yield return WaitForEndOfFrame.Instance;
            bundle.Unload(false);
        }
        if (_isClearResourcesOnLoadComplete)
        {
            var unloading = SceneManager.UnloadUnusedAssets();
            while (!unloading.IsDone) yield return null;
            yield return new WaitForSeconds(0.1f);
        }
        PostLoad();
        levelLoader = null;
    }

    /// <summary>
    /// The bundle comes through a local-only download of its file URL on the global queue; a request that ends
    /// without a bundle fails the pending callback.
    /// </summary>
    private IEnumerator LoadThroughBundle(string path)
    {
        var request = new DownloadRequest_LocalOnly { requestUrl = FileHelper.AddLocalFileUrlScheme(path.Replace('\\', '/')) };
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        var queue = GlobalDownloadQueue._pInstance;
        if (queue is null || !queue || queue.Download(request) < 0)
        {
            Log.Error(LOG_TAG + "No download queue to fetch the bundle \"" + path + "\"");
            ReportPending(false);
            yield break;
        }
        while (request._pCurrentStatus is not (DownloadStatus.SUCCEEDED or DownloadStatus.FAILED or DownloadStatus.ERROR))
            yield return null;
        var bundle = request._pCurrentStatus == DownloadStatus.SUCCEEDED ? request._pAssetBundle : null;
        if (bundle is null)
        {
            ReportPending(false);
            yield break;
        }
        yield return LoadAsync(bundle);
    }

    private void PostLoad()
    {
        if (loadAdditively)
        {
            if (!IsSceneLoadedLast(levelName))
            {
                _sLoadedSceneNames.Remove(levelName);
                _sLoadedSceneNames.Add(levelName);
            }
        }
        else
        {
            _sLoadedSceneNames.Clear();
            _sLoadedSceneNames.Add(levelName);
        }
        ReportPending(true);
    }

    private void ReportPending(bool success)
    {
        var callback = _onLoadCompleteAction;
        _onLoadCompleteAction = null;
        callback?.Invoke(success);
    }

    [StaticReset]
    internal static void ResetStatics() => _sLoadedSceneNames.Clear();
}
