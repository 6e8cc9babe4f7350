using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>What one camera sees, for culling: its position and turn, and the planes of its view volume.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Quaternion _toCamera;
    private readonly float _tanX, _tanY, _invX, _invY, _near, _far, _pixelsPerUnit;

    public ViewVolume(Camera camera)
    {
        _eye = camera.Transform.Position;
        _toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        _tanY = MathF.Tan(camera.FieldOfView * VectorMath.Deg2Rad * 0.5f);
        _tanX = _tanY * camera.Aspect;
        _near = camera.NearClipPlane;
        _far = camera.EffectiveFar;
        _invX = 1f / MathF.Sqrt(1f + _tanX * _tanX);
        _invY = 1f / MathF.Sqrt(1f + _tanY * _tanY);
        _pixelsPerUnit = camera.PixelHeight / (2f * _tanY);
    }

    /// <summary>
    /// What to draw for <paramref name="mesh"/> with a bounding sphere of <paramref name="radius"/> around
    /// <paramref name="viewCentre"/>: its coarser cuts for as long as the sphere stands below their threshold in
    /// pixels across.
    /// </summary>
    public Mesh DetailFor(Mesh mesh, Vector3 viewCentre, float radius)
    {
        float pixels = 2f * radius * _pixelsPerUnit / MathF.Max(viewCentre.Z, _near);
        while (mesh.Coarser is { IsDestroyed: false, TriangleCount: > 0 } coarser && pixels < mesh.CoarserBelowPixels) mesh = coarser;
        return mesh;
    }

    /// <summary>A world point in the camera's space: z is its depth in front of the camera.</summary>
    public Vector3 ToView(Vector3 world) => Vector3.Transform(world - _eye, _toCamera);

    /// <summary>Whether a sphere around <paramref name="viewCentre"/> (in the camera's space) touches the view volume.</summary>
    public bool Touches(Vector3 viewCentre, float radius)
    {
        var c = viewCentre;
        // Near, far, then the four sides (planes through the eye).
        if (c.Z + radius < _near || c.Z - radius > _far) return false;
        if ((MathF.Abs(c.X) - c.Z * _tanX) * _invX > radius) return false;
        return (MathF.Abs(c.Y) - c.Z * _tanY) * _invY <= radius;
    }
}
