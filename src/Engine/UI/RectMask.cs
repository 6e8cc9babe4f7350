namespace Pravok.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle, for drawing and for the pointer. The clip is the
/// rectangle's bounding box on screen; nested masks intersect.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? _rect;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
                _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) _ = RectTransform;
    }
}
