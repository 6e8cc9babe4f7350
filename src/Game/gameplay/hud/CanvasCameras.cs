using Pravok.Engine.UI;

/// <summary>The camera a canvas is seen through, for turning its world points into screen points and back.</summary>
public static class CanvasCameras
{
    /// <summary>None for an overlay (its world units are screen pixels), else its root canvas's camera.</summary>
    public static ICanvasCamera? Of(Canvas? canvas)
    {
        if (canvas == null) return null;
        var root = canvas.RootCanvas;
        return root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
    }
}
