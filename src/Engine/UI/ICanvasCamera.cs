using System.Numerics;

namespace Pravok.Engine.UI;

/// <summary>
/// What the UI needs of a camera: a canvas rendered through a camera sits in front of it, world-space canvases are
/// drawn and hit through it. Screen points are pixels with the origin at the bottom left; z is the distance in
/// front of the camera.
/// </summary>
public interface ICanvasCamera
{
    Vector3 WorldToScreenPoint(Vector3 worldPoint);

    /// <summary>The world point seen at screen point (x, y), z world units in front of the camera.</summary>
    Vector3 ScreenToWorldPoint(Vector3 screenPoint);

    Ray ScreenPointToRay(Vector2 screenPoint);
}
