using Pravok.Engine;

namespace Pravok.Content.Startup;

/// <summary>
/// A boot step that loads a scene in place of the current one (the start-up objects survive the load) and
/// finishes once it is loaded; a scene missing from the build list is an error and the step finishes at once.
/// </summary>
public sealed class LoadSceneJob : InitialisationObject
{
    private const string DEBUG_LOG_PREFIX = "[LoadSceneJob] ";

    [Serialized] internal string _sceneName = string.Empty;

    public override void startInitialising()
    {
        if (!SceneCatalogue.Contains(_sceneName))
        {
            Log.Error(DEBUG_LOG_PREFIX + "There is no scene '" + _sceneName + "' to load.", this);
            _currentState = InitialisationState.FINISHED;
            return;
        }
        SceneManager.LoadScene(_sceneName, LoadSceneMode.Single);
        _currentState = InitialisationState.INITIALISING;
    }

    public override InitialisationState updateInitialisation() =>
        SceneManager.GetSceneByName(_sceneName) is { IsLoaded: true } ? InitialisationState.FINISHED : InitialisationState.INITIALISING;
}
