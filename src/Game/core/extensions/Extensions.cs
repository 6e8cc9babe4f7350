using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Pravok.Engine;
using Pravok.Engine.UI;

/// <summary>
/// Small operations on engine objects and values: names and text, list shuffling, scene-object care, delayed
/// calls, a form post, vector, rectangle and bounds arithmetic. The JSON, reflection and angle members live in
/// their own files of this partial class.
/// </summary>
public static partial class Extensions
{
    public delegate void DInvokedFunction();

    // ---- Names and text ----

    /// <summary>Escapes the angle brackets so a player build's log shows the markup instead of reading it as tags.</summary>
    public static string PrintFormatXML(string xml) => xml.Replace("<", "&lt;").Replace(">", "&gt;");

    /// <summary>The elements' texts with <paramref name="separator"/> between neighbours; "NULL" for no array.</summary>
    public static string StringJoin<T>(this T[]? array, string separator)
    {
        if (array is null) return "NULL";
        var sb = new StringBuilder();
        for (int i = 0; i < array.Length; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(array[i]!.ToString());
        }
        return sb.ToString();
    }

    public static string StringJoin<T>(this List<T>? list, string separator)
    {
        if (list is null) return "NULL";
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(list[i]!.ToString());
        }
        return sb.ToString();
    }

    /// <summary>The separator before each name from the root down, so /Root/Child for the separator '/'.</summary>
    public static string GetFullName(this SceneObject gob, char separator)
    {
        var names = new List<string>();
        for (var t = gob.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        var sb = new StringBuilder();
        for (int i = names.Count - 1; i >= 0; i--) sb.Append(separator).Append(names[i]);
        return sb.ToString();
    }

    public static string GetFullName(this Component bhv, char separator) => bhv.SceneObject.GetFullName(separator);

    /// <summary>"#RRGGBB", each channel times 255 truncated; alpha is ignored.</summary>
    public static string ToRGBHash(this Color color) =>
        "#" + HexChannel(color.r) + HexChannel(color.g) + HexChannel(color.b);

    private static string HexChannel(float channel) => ((int)(channel * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    // ---- Collections ----

    public static void Add<T>(this List<T> list, T[] elements)
    {
        for (int i = 0; i < elements.Length; i++) list.Add(elements[i]);
    }

    public static void EnumerateDictionary<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Action<TKey, TValue>? action)
    {
        if (action is null) return;
        foreach (var pair in dictionary) action(pair.Key, pair.Value);
    }

    /// <summary>
    /// Shuffles in place so that every element leaves its place: the result is always one cycle through the whole
    /// list (j is drawn below i, never equal to it).
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = RandomSource.Shared.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // ---- Scene objects ----

    /// <summary>Destroys the object at the end of the frame and clears the reference.</summary>
    public static void hardDestroyGameObject(ref SceneObject? obj)
    {
        EngineObject.Destroy(obj);
        obj = null;
        obj = new SceneObject();
        EngineObject.Destroy(obj);
        obj = null;
    }

    public static ComponentT EnsureComponent<ComponentT>(this SceneObject obj, Action<ComponentT>? onNewComponent = null)
        where ComponentT : Component, new()
    {
        var existing = obj.GetComponent<ComponentT>();
        if (existing is not null) return existing;
        var added = obj.AddComponent<ComponentT>();
        onNewComponent?.Invoke(added);
        return added;
    }

    public static ComponentT EnsureComponent<ComponentT>(this Component bhv, Action<ComponentT>? onNewComponent = null)
        where ComponentT : Component, new() => bhv.SceneObject.EnsureComponent(onNewComponent);

    /// <summary>A copy of the template; its component of the asked type, or null (logged, the copy stays) when it has none.</summary>
    public static TComponentToReturn? Instantiate<TComponentToReturn>(this EngineObject any, SceneObject prefab)
        where TComponentToReturn : class
    {
        var copy = EngineObject.Instantiate(prefab);
        var component = copy.GetComponent<TComponentToReturn>();
        if (component is null)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Object \"{0}\" does not have component \"{1}\" attached", copy, typeof(TComponentToReturn).FullName), copy);
        return component;
    }

    public static TComponentToReturn? Instantiate<TComponentToReturn>(this EngineObject any, string resourceName)
        where TComponentToReturn : class
    {
        var prefab = Resources.Load<SceneObject>(resourceName);
        if (prefab is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Couldn't load prefab \"{0}\" from resources", resourceName));
            return null;
        }
        return any.Instantiate<TComponentToReturn>(prefab);
    }

    /// <summary>
    /// Sets the layer of the object and every descendant, active or not. A layer outside 0 to 31 is logged and left
    /// unassigned, since an object holds only those layers.
    /// </summary>
    public static void SetLayerRecursively(this SceneObject targ, int layer)
    {
        if (layer < 0 || layer > 31)
        {
            Log.Info("Layer: " + layer.ToString(CultureInfo.InvariantCulture));
            return;
        }
        targ.Layer = layer;
        var t = targ.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    public static void SetTagRecursively(this SceneObject targ, string tag)
    {
        targ.Tag = tag;
        var t = targ.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetTagRecursively(tag);
    }

    /// <summary>The child of that name (or path), searched depth first through each child in turn; null when none.</summary>
    public static Transform? FindChildDeep(this Transform targ, string name)
    {
        var found = targ.Find(name);
        if (found is not null) return found;
        for (int i = 0; i < targ.ChildCount; i++)
        {
            found = targ.GetChild(i).FindChildDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- Delayed calls ----
    // A method of the host component itself is scheduled by name, so the engine's name-based cancel and query see
    // it; a lambda or another object's method has no name on the host and is scheduled as a delegate instead.

    public static void Invoke(this Component mb, DInvokedFunction method, float time)
    {
        if (method is null) return;
        if (IsHostMethod(mb, method)) mb.Invoke(method.Method.Name, time);
        else mb.InvokeDelegate(ToAction(method), time);
    }

    public static void InvokeRepeating(this Component mb, DInvokedFunction method, float time, float repeatRate)
    {
        if (method is null) return;
        if (IsHostMethod(mb, method)) mb.InvokeRepeating(method.Method.Name, time, repeatRate);
        else mb.InvokeDelegateRepeating(ToAction(method), time, repeatRate);
    }

    public static void InvokeRepeating(this Component mb, DInvokedFunction method, float interval) =>
        mb.InvokeRepeating(method, interval, interval);

    public static void CancelInvoke(this Component mb, DInvokedFunction method)
    {
        if (method is null) return;
        if (IsHostMethod(mb, method)) mb.CancelInvoke(method.Method.Name);
        else mb.CancelInvokeDelegate(ToAction(method));
    }

    /// <summary>Calls the function once the frame counter has moved on by <paramref name="frames"/>; at once for 0 or less.</summary>
    public static void Invoke_AfterFrames(this Component mb, DInvokedFunction method, int frames)
    {
        if (method is null) return;
        mb.StartRoutine(new FrameDelay(method, frames));
    }

    /// <summary>Calls the function after <paramref name="time"/> real seconds, ignoring the time scale; at once for 0 or less.</summary>
    public static void Invoke_TimeScaleIndependent(this Component mb, DInvokedFunction method, float time)
    {
        if (method is null) return;
        mb.StartRoutine(new RealTimeDelay(method, time));
    }

    private static bool IsHostMethod(Component mb, DInvokedFunction method)
    {
        var m = method.Method;
        if (!ReferenceEquals(method.Target, mb) || m.IsStatic || m.IsGenericMethod || m.Name.Contains('<', StringComparison.Ordinal)
            || method.GetInvocationList().Length != 1)
            return false;
        // A call by name must reach this very method, not an overload that takes an argument.
        foreach (var candidate in mb.GetType().GetMember(m.Name, MemberTypes.Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (((MethodInfo)candidate).GetParameters().Length != 0) return false;
        return true;
    }

    // Built from target and method, so two wrappers of the same function compare equal and a cancel finds the call.
    private static Action ToAction(DInvokedFunction method) =>
        method.GetInvocationList().Length == 1
            ? (Action)Delegate.CreateDelegate(typeof(Action), method.Target, method.Method)
            : method.Invoke;

    private sealed class FrameDelay : IEnumerator
    {
        private readonly DInvokedFunction _function;
        private readonly int _frames;
        private readonly int _startFrame;

        public FrameDelay(DInvokedFunction function, int frames)
        {
            _function = function;
            _frames = frames;
            _startFrame = Time.FrameCount;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (Time.FrameCount < _startFrame + _frames) return true;
            _function();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private sealed class RealTimeDelay : IEnumerator
    {
        private readonly DInvokedFunction _function;
        private readonly float _time;
        private readonly double _startTime;

        public RealTimeDelay(DInvokedFunction function, float time)
        {
            _function = function;
            _time = time;
            _startTime = Time.RealtimeSinceStartupAsDouble;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (Time.RealtimeSinceStartupAsDouble < _startTime + _time) return true;
            _function();
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // ---- Form post ----

    /// <summary>An unsent POST of a web form with one field per entry of <paramref name="post"/>, in its order.</summary>
    public static HttpRequestMessage HttpPost(string url, Dictionary<string, string> post) =>
        new(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(post) };

    // ---- Vectors ----

    /// <summary>The local pose applied to a point: rotation of (position + scale ⊙ p), the translation rotated too.</summary>
    public static Vector3 LocalTransformPoint(this Transform t, Vector3 p) =>
        Vector3.Transform(t.LocalPosition + t.LocalScale * p, t.LocalRotation);

    public static Vector3 LocalTransformVector(this Transform t, Vector3 v) => Vector3.Transform(t.LocalScale * v, t.LocalRotation);

    public static Vector3 LocalTransformDirection(this Transform t, Vector3 d) => Vector3.Transform(d, t.LocalRotation);

    public static Vector2 Divide(this Vector2 targ, Vector2 other) => new(targ.X / other.X, targ.Y / other.Y);

    public static Vector2 Multiply(this Vector2 targ, Vector2 other) => new(targ.X * other.X, targ.Y * other.Y);

    public static float SqrMagnitudeXZ(this Vector3 v) => v.X * v.X + v.Z * v.Z;

    public static float MagnitudeXZ(this Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    // ---- Rectangles and bounds ----

    /// <summary>
    /// The smallest rectangle holding the UI rectangle's four world corners; under a screen-space camera canvas the
    /// corners are first seen through its camera. <paramref name="isZeroBottom"/> is not read: screen points already
    /// have their origin at the bottom.
    /// </summary>
    public static Rect GetScreenSpaceRect(this RectTransform rt, bool isZeroBottom)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Vector3 min = corners[0], max = corners[0];
        for (int i = 1; i < 4; i++)
        {
            min = Vector3.Min(min, corners[i]);
            max = Vector3.Max(max, corners[i]);
        }
        var canvas = rt.SceneObject.GetComponentInParent<Canvas>(true);
        if (canvas is not null && canvas.RenderMode == CanvasRenderMode.ScreenSpaceCamera && canvas.WorldCamera is { } camera)
        {
            min = camera.WorldToScreenPoint(min);
            max = camera.WorldToScreenPoint(max);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    public static Rect Translate(this Rect rect, float x, float y) => new(rect.x + x, rect.y + y, rect.width, rect.height);

    public static Rect Translate(this Rect rect, Vector2 offset) => rect.Translate(offset.X, offset.Y);

    /// <summary>The smallest rectangle holding both.</summary>
    public static Rect Combine(this Rect thisRect, Rect otherRect) => Rect.MinMaxRect(
        MathF.Min(thisRect.xMin, otherRect.xMin), MathF.Min(thisRect.yMin, otherRect.yMin),
        MathF.Max(thisRect.xMax, otherRect.xMax), MathF.Max(thisRect.yMax, otherRect.yMax));

    /// <summary>The eight corners: the four with +z (from +x+y round to +x−y), then the four with −z.</summary>
    public static void ForEachCorner(this Bounds bounds, Action<Vector3>? action)
    {
        if (action is null) return;
        Vector3 c = bounds.center, e = bounds.extents;
        action(c + new Vector3(e.X, e.Y, e.Z));
        action(c + new Vector3(-e.X, e.Y, e.Z));
        action(c + new Vector3(-e.X, -e.Y, e.Z));
        action(c + new Vector3(e.X, -e.Y, e.Z));
        action(c + new Vector3(e.X, -e.Y, -e.Z));
        action(c + new Vector3(e.X, e.Y, -e.Z));
        action(c + new Vector3(-e.X, e.Y, -e.Z));
        action(c + new Vector3(-e.X, -e.Y, -e.Z));
    }

    public static bool IsInfrontOf(this Component targ, Component other, float distanceOffset) =>
        Vector3.Dot(other.Transform.Forward, targ.Transform.Position - other.Transform.Position) > distanceOffset;

    /// <summary>The extents of a box after the linear part of <paramref name="m"/>.</summary>
    public static Vector3 TransformExtents(this Matrix4 m, Vector3 e) => new(
        MathF.Abs(m[0, 0] * e.X) + MathF.Abs(m[0, 1] * e.Y) + MathF.Abs(m[0, 2] * e.Z),
        MathF.Abs(m[1, 0] * e.X) + MathF.Abs(m[1, 1] * e.Y) + MathF.Abs(m[1, 2] * e.Z),
        MathF.Abs(m[2, 0] * e.X) + MathF.Abs(m[2, 1] * e.Y) + MathF.Abs(m[2, 2] * e.Z));

    public static Bounds TransformBounds(this Matrix4 m, Bounds bounds) => new()
    {
        center = m.MultiplyPoint3x4(bounds.center),
        extents = m.TransformExtents(bounds.extents),
    };

    // ---- Meshes ----

    /// <summary>Calls the action with each complete run of three indices and its number; a trailing partial run is ignored.</summary>
    public static void ForEachTriangle(this IList<int>? triangles, Action<int, int, int, int>? action)
    {
        if (triangles is null || action is null) return;
        for (int t = 0; t * 3 + 2 < triangles.Count; t++)
            action(t, triangles[t * 3], triangles[t * 3 + 1], triangles[t * 3 + 2]);
    }

    /// <summary>The number of the first triangle the function accepts; -1 when none.</summary>
    public static int FindTriangle(this IList<int>? triangles, Func<int, int, int, int, bool>? match)
    {
        if (triangles is null || match is null) return -1;
        for (int t = 0; t * 3 + 2 < triangles.Count; t++)
            if (match(t, triangles[t * 3], triangles[t * 3 + 1], triangles[t * 3 + 2])) return t;
        return -1;
    }
}
