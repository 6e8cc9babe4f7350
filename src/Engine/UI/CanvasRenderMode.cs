namespace Pravok.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Laid over the screen: world units are screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in front of its camera at the plane distance so that it fills the view; without a camera it
    /// behaves as an overlay.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the 3D world, seen through its camera.</summary>
    WorldSpace = 2,
}
