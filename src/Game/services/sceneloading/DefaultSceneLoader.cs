using Pravok.Engine;

/// <summary>
/// Scene loads through one <see cref="SceneLoader"/> of its own that survives loads: load, reload and clear to the
/// "Empty" scene, each able to wait for the new scene's start-up jobs and to hold the initial screen flows back
/// until the load has reported. Each operation returns whether a load was started.
/// </summary>
public static class DefaultSceneLoader
{
    public const string LOG_TAG = "[DefaultSceneLoader] ";
    public const string EMPTY_SCENE_NAME = "Empty";

    private static SceneLoader? _instance;

    public static bool LoadLevel(string sceneName, bool isAsync = true, bool isAdditive = false, bool isReload = false,
        Action? onComplete = null, bool isWaitForSceneInit = false, bool isIgnoreScreenFlowInit = false)
    {
        if (string.IsNullOrEmpty(sceneName)) return false;
        if (_instance == null)
        {
            var obj = new SceneObject("DefaultSceneLoader");
            SceneObject.DontDestroyOnLoad(obj);
            _instance = obj.AddComponent<SceneLoader>();
        }
        var loader = _instance!;
        loader.levelName = sceneName;
        loader.assetbundle = false;
        loader.forceLoadIfAlreadyLoaded = isReload;
        loader.loadAdditively = isAdditive;
        loader.loadAsync = isAsync;

        if (isIgnoreScreenFlowInit) ScreenFlowInit.DisableAll(loader);

        void Complete()
        {
            if (isIgnoreScreenFlowInit) ScreenFlowInit.ReenableAll(loader);
            onComplete?.Invoke();
        }

        return loader.AttemptLoadLevel(success =>
        {
            if (success && isWaitForSceneInit && InitialisationFacade._pExists && !InitialisationFacade._pInstance!._pHasFinished)
                InitialisationFacade._pInstance._pOnFinished += Complete;
            else
                Complete();
        });
    }

    public static bool ClearScene(bool isAsync = true, Action? onComplete = null) =>
        LoadLevel(EMPTY_SCENE_NAME, isAsync, false, false, onComplete);

    /// <summary>Loads the last scene loaded through a <see cref="SceneLoader"/> again; false before there is one.</summary>
    public static bool ReloadLevel(Action? onComplete = null, bool isWaitForSceneInit = false, bool isIgnoreScreenFlowInit = false)
    {
        var last = SceneLoader._pLastLoadedSceneName;
        return last is not null && LoadLevel(last, true, false, true, onComplete, isWaitForSceneInit, isIgnoreScreenFlowInit);
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;
}
