using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.UI;

/// <summary>
/// A short coloured text at a world position, turned to face a camera, for one frame: <see cref="Draw"/> takes it
/// from the floating-text pool, which takes it back at the end of the frame, so it stays only while drawn each frame.
/// </summary>
public class DebugFloatingText : Component
{
    public const string LOG_TAG = "[DebugFloatingText] ";

    [Serialized] internal Text? _uiText;
    private Transform? _cameraTrans;

    /// <summary>Shows the text this frame; the offset is in the camera's axes (up is up on the screen) and needs a camera.</summary>
    public static void Draw(Vector3 position, Vector3 camSpaceOffset, string text, Color colour, Transform? cameraTrans)
    {
        var pool = DebugFloatingTextPool._pInstance;
        var instance = pool ? pool!.InstantiateTyped() : null;
        if (!instance) return;
        if (cameraTrans) position += cameraTrans!.TransformVector(camSpaceOffset);
        instance!.Transform.Position = position;
        instance.SetText(text);
        instance.SetColour(colour);
        instance.SetCamera(cameraTrans);
    }

    public void SetText(string text)
    {
        if (_uiText) _uiText!.Value = text;
    }

    public void SetColour(Color colour)
    {
        if (_uiText) _uiText!.Color = colour;
    }

    /// <summary>A new camera is faced at once, not only after this frame's updates.</summary>
    public void SetCamera(Transform? cameraTrans)
    {
        if (ReferenceEquals(_cameraTrans, cameraTrans)) return;
        _cameraTrans = cameraTrans;
        FaceCamera();
    }

    // After every update, so a camera that moved this frame is faced where it ended up.
    protected override void OnAfterUpdates() => FaceCamera();

    private void FaceCamera()
    {
        if (_cameraTrans) Transform.Rotation = VectorMath.LookRotation(_cameraTrans!.Forward, _cameraTrans.Up);
    }
}
