using System.Numerics;
using Pravok.Engine;
using Pravok.Engine.Rendering;

namespace KelvorEngine;

public static class CameraUtils
{
    /// <summary>Where the ray through a viewport point (0..1 across the view) meets the plane; false and zero when
    /// there is no camera or the ray runs along the plane or away from it.</summary>
    public static bool ViewToWorldPositionOnPlane(Camera? camera, Vector2 viewPos, Plane worldPlane, out Vector3 worldPos)
    {
        worldPos = Vector3.Zero;
        if (camera == null) return false;
        var ray = camera.ViewportPointToRay(viewPos);
        if (!worldPlane.Raycast(ray, out float distance)) return false;
        worldPos = ray.origin + distance * ray.direction;
        return true;
    }
}
