using Pravok.Engine;

/// <summary>
/// The start-up job that reads a browser page's boot parameters. The desktop has no page to ask, so the job
/// finishes in the frame it starts; its object survives scene loads like the other services.
/// </summary>
public class WebGLBootParams : InitialisationObject
{
    public const string DEFAULT_JAVASCRIPT_GET_BOOT_PARAMS = "GetBootParams";
    public const string DEFAULT_EDITOR_BOOT_PARAMS = "lang=EN";
    public const string LOG_TAG = "[WebGLBootParams] ";

    /// <summary>The parameters a page would pass, used where there is no page.</summary>
    [Serialized] internal string _editorBootParams = DEFAULT_EDITOR_BOOT_PARAMS;

    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    public override void startInitialising() => _currentState = InitialisationState.FINISHED;
}
