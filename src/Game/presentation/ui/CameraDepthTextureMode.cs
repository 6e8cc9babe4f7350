using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>Asks the camera on its object for the depth textures set here, when created and whenever the setting
/// changes.</summary>
public class CameraDepthTextureMode : Component
{
    [Serialized] internal DepthTextureMode _depthTextureMode;

    public DepthTextureMode depthTextureMode
    {
        get => _depthTextureMode;
        set
        {
            _depthTextureMode = value;
            Apply();
        }
    }

    protected override void OnCreated() => Apply();

    private void Apply()
    {
        var camera = SceneObject.GetComponent<Camera>();
        if (camera != null) camera.DepthTextureMode = _depthTextureMode;
    }
}
