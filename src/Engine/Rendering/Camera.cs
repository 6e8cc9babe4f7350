using System.Numerics;

namespace Pravok.Engine.Rendering;

/// <summary>
/// A perspective view of the world from its object's position along its forward axis. Cameras draw in order of
/// <see cref="Depth"/> (lower first; equal depths in creation order), each clearing the screen to its
/// <see cref="ClearColor"/> first. Screen points are in pixels of <see cref="Screen"/> with the origin at the bottom
/// left and y up; viewport points are the same as fractions (0 to 1) of the screen.
/// <para>Camera space is the camera's own left-handed frame: x right, y up, z forward (depth).</para>
/// </summary>
public sealed class Camera : Component, Cameras.ICameraLens, UI.ICanvasCamera
{
    public const string MainCameraTag = "MainCamera";

    [Serialized] internal float _fieldOfView = 60f;
    [Serialized] internal float _near = 0.3f;
    [Serialized] internal float _far = 1000f;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera (creation order); null when none is enabled.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The number of enabled cameras.</summary>
    public static int AllCamerasCount => RenderRegistry.Cameras.Count;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the enabled cameras in creation order.</summary>
    public static void GetAllCameras(List<Camera> results)
    {
        results.Clear();
        var cameras = RenderRegistry.Cameras;
        for (int i = 0; i < cameras.Count; i++) results.Add(cameras[i]);
    }

    /// <summary>Vertical field of view in degrees, kept between 0.01 and 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : 60f;
    }

    /// <summary>Distance to the near clip plane; at least 0.001.</summary>
    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) ? MathF.Max(value, 0.001f) : 0.3f;
    }

    /// <summary>Distance to the far clip plane; kept beyond the near plane when drawing.</summary>
    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) ? value : 1000f;
    }

    float Cameras.ICameraLens.NearClip { get => NearClipPlane; set => NearClipPlane = value; }

    float Cameras.ICameraLens.FarClip { get => FarClipPlane; set => FarClipPlane = value; }

    /// <summary>Which depth textures scenes ask this camera for; kept as set, it does not change the drawing.</summary>
    [field: Serialized]
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>The colour this camera clears the screen to before it draws.</summary>
    [field: Serialized]
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Drawing order among cameras: lower first.</summary>
    [field: Serialized]
    public float Depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    [field: Serialized]
    public int CullingMask { get; set; } = -1;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>The far distance actually used: never closer than just beyond the near plane.</summary>
    internal float EffectiveFar => MathF.Max(_far, _near * 1.001f + 1e-4f);

    /// <summary>World space to camera space (scale of the camera's object ignored).</summary>
    public Matrix4 WorldToCameraMatrix => Matrix4.TRS(Transform.Position, Transform.Rotation, Vector3.One).Inverse;

    /// <summary>
    /// Camera space to clip space: x and y over w give -1 to 1 across the view, w is the depth, and z over w runs
    /// from -1 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(_fieldOfView * VectorMath.Deg2Rad * 0.5f);
            float n = _near, far = EffectiveFar;
            // System.Numerics keeps the transpose of the column-vector matrix.
            var m = new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + n) / (far - n), 1,
                0, 0, -2f * far * n / (far - n), 0);
            return Matrix4.FromRowVectorLayout(m);
        }
    }

    /// <summary>The point in camera space.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>Screen pixels (bottom-left origin) for x and y; z is the depth in world units in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>Fractions of the screen (0 to 1, bottom-left origin) for x and y; z is the depth in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        float tanY = MathF.Tan(_fieldOfView * VectorMath.Deg2Rad * 0.5f);
        float tanX = tanY * Aspect;
        // A point in the camera's plane has no screen position; keep the result finite.
        float depth = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0f ? -1e-6f : 1e-6f) : c.Z;
        float x = c.X / (depth * tanX), y = c.Y / (depth * tanY);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, c.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ViewportPointToRay(new Vector2(screenPoint.X / Screen.Width, screenPoint.Y / Screen.Height));

    /// <summary>Same as the two-dimensional form; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a viewport point (fractions of the screen, bottom-left origin).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var dir = ViewDirection(viewport);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(dir * _near, rot);
        return new Ray(origin, Vector3.Transform(dir, rot));
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        ViewportToWorldPoint(new Vector3(screenPoint.X / Screen.Width, screenPoint.Y / Screen.Height, screenPoint.Z));

    /// <summary>The world point at viewport point (x, y) and depth z in world units.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewDirection(new Vector2(viewport.X, viewport.Y));
        return Transform.Position + Vector3.Transform(dir * viewport.Z, Transform.Rotation);
    }

    /// <summary>The camera-space direction through a viewport point, scaled so its depth (z) is 1.</summary>
    private Vector3 ViewDirection(Vector2 viewport)
    {
        float tanY = MathF.Tan(_fieldOfView * VectorMath.Deg2Rad * 0.5f);
        float tanX = tanY * Aspect;
        return new Vector3((viewport.X * 2f - 1f) * tanX, (viewport.Y * 2f - 1f) * tanY, 1f);
    }

    internal override void EngineRunningChanged(bool running)
    {
        if (running) RenderRegistry.Cameras.Add(this);
        else RenderRegistry.Cameras.Remove(this);
    }

    internal override void EngineRemoved() => RenderRegistry.Cameras.Remove(this);
}
