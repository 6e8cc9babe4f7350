using Pravok.Engine;

/// <summary>
/// A start-up job that instantiates its screen templates through the screen facade, one per frame, as one
/// registration batch, and then shows the first template marked for it.
/// </summary>
public class ScreenLoader : InitialisationObject
{
    private const string LOG_TAG = "[ScreenLoader] ";

    [Serialized] internal bool dontDestroyOnLoad = true;
    [Serialized] internal List<ScreenLoaderInfo> screensToLoad = new();

    private int _currentScreenLoad;
    private int _numScreensToLoad;
    private bool _isLoading;
    private bool _reportedNoFacade;

    public bool _pIsLoading => _isLoading;

    protected override void OnCreated()
    {
        if (dontDestroyOnLoad) SceneObject.DontDestroyOnLoad(SceneObject);
        base.OnCreated();
    }

    public override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        LoadScreens();
    }

    /// <summary>Loads the whole list again from its start.</summary>
    public void LoadScreens()
    {
        // A restart mid-batch would open a second registration job that is never closed, and the batch would never end.
        if (_isLoading)
        {
            Log.Warning(LOG_TAG + "LoadScreens: Already loading; ignored", this);
            return;
        }
        _currentScreenLoad = 0;
        _numScreensToLoad = screensToLoad.Count;
        _isLoading = true;
    }

    protected override void OnFrame()
    {
        if (!_isLoading) return;
        var facade = Facades<ScreenFacade>.Instance;
        if (facade == null)
        {
            if (!_reportedNoFacade) Log.Error(LOG_TAG + "Screen Facade not found!", this);
            _reportedNoFacade = true;
            return;
        }

        if (_currentScreenLoad == 0) facade.BeginScreenRegistrationJob();
        if (_currentScreenLoad < _numScreensToLoad)
        {
            var entry = _currentScreenLoad < screensToLoad.Count ? screensToLoad[_currentScreenLoad] : null;
            if (entry is not null && entry.screenBase != null) facade.LoadScreenPrefab(entry.screenBase);
            _currentScreenLoad++;
            return;
        }

        facade.EndScreenRegistrationJob();
        ScreenBase? first = null;
        for (int i = 0; i < screensToLoad.Count && first == null; i++)
        {
            var entry = screensToLoad[i];
            if (entry is null || entry.screenBase == null || !entry.immediatelyShowOnLoad) continue;
            first = facade.FindScreen(entry.screenBase.SceneObject.Name);
        }
        if (first != null) facade.ShowScreen(first, false, true, null);
        _isLoading = false;
        _currentState = InitialisationState.FINISHED;
    }
}
