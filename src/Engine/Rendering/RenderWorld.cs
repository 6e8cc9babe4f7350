using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>
/// What a frame draws, gathered without allocating once its arrays have grown: the enabled cameras in drawing order,
/// the light, and per camera the visible renderers split into opaque ones (creation order) and transparent ones
/// (farthest first; equal depths keep creation order). A renderer is visible when it is enabled on an active object,
/// has a live mesh with triangles and a live material, its layer is in the camera's mask and its bounds touch the
/// camera's view volume.
/// </summary>
public sealed class RenderWorld
{
    // Farthest first; the creation sequence decides ties, which makes the unstable sort stable.
    private static readonly Comparison<DrawItem> s_farthestFirst = static (a, b) =>
    {
        int byDepth = b.Depth.CompareTo(a.Depth);
        return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
    };

    private Camera[] _cameras = new Camera[4];
    private int _cameraCount;
    private DrawItem[] _opaque = new DrawItem[64];
    private int _opaqueCount;
    private DrawItem[] _transparent = new DrawItem[16];
    private int _transparentCount;

    /// <summary>The first enabled light in creation order, or null.</summary>
    public Light? Light { get; private set; }

    public int CameraCount => _cameraCount;

    /// <summary>Cameras by drawing order: lower depth first, equal depths in creation order.</summary>
    public Camera GetCamera(int index) => index < _cameraCount ? _cameras[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<DrawItem> Opaque => new(_opaque, 0, _opaqueCount);

    public ReadOnlySpan<DrawItem> Transparent => new(_transparent, 0, _transparentCount);

    /// <summary>Gathers the cameras and the light for this frame.</summary>
    public void Collect()
    {
        var cameras = RenderRegistry.Cameras;
        Array.Clear(_cameras, 0, _cameraCount);
        _cameraCount = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            if (_cameraCount == _cameras.Length) Array.Resize(ref _cameras, _cameras.Length * 2);
            // Insertion keeps equal depths in creation order.
            int j = _cameraCount++;
            while (j > 0 && _cameras[j - 1].Depth > cam.Depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = cam;
        }

        Light = null;
        var lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsActiveAndEnabled)
            {
                Light = lights[i];
                break;
            }
        }
    }

    /// <summary>Fills <see cref="Opaque"/> and <see cref="Transparent"/> with what <paramref name="camera"/> sees.</summary>
    public void CollectDraws(Camera camera)
    {
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        _opaqueCount = _transparentCount = 0;

        var camPos = camera.Transform.Position;
        var toCamera = Quaternion.Inverse(camera.Transform.Rotation);
        float tanY = MathF.Tan(camera.FieldOfView * VectorMath.Deg2Rad * 0.5f);
        float tanX = tanY * camera.Aspect;
        float near = camera.NearClipPlane, far = camera.EffectiveFar;
        float invX = 1f / MathF.Sqrt(1f + tanX * tanX), invY = 1f / MathF.Sqrt(1f + tanY * tanY);
        int mask = camera.CullingMask;

        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r._mesh;
            var material = r._material;
            if (mesh is null || mesh.IsDestroyed || material is null || material.IsDestroyed) continue;
            if (mesh.TriangleCount == 0) continue;
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;

            var model = r.Transform.LocalToWorldMatrix;
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, model);
            var c = Vector3.Transform(bounds.center - camPos, toCamera);
            float radius = bounds.extents.Length();

            // Sphere against the view volume: near, far, then the four sides (planes through the eye).
            if (c.Z + radius < near || c.Z - radius > far) continue;
            if ((MathF.Abs(c.X) - c.Z * tanX) * invX > radius) continue;
            if ((MathF.Abs(c.Y) - c.Z * tanY) * invY > radius) continue;

            var item = new DrawItem(r, mesh, material, model, c.Z, i);
            if (material.Transparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = item;
            }
            else
            {
                if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                _opaque[_opaqueCount++] = item;
            }
        }

        // A comparison delegate, not a comparer: sorting through an IComparer allocates on every call.
        if (_transparentCount > 1) _transparent.AsSpan(0, _transparentCount).Sort(s_farthestFirst);
    }
}
