namespace Pravok.Engine.Net;

/// <summary>Reads the body as a <see cref="SceneBundle"/>; a body that is not one fails the request.</summary>
public sealed class DownloadHandlerSceneBundle : DownloadHandler
{
    /// <summary>The bundle once done, else null.</summary>
    public SceneBundle? Bundle { get; private set; }

    protected override string? Complete()
    {
        Bundle = SceneBundle.LoadFromBytes(Data);
        return Bundle is null ? "Data is not a valid scene bundle" : null;
    }
}
