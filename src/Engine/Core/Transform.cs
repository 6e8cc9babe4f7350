using System.Numerics;

namespace Pravok.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with ordered children.
/// World values are computed from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Matrix4 _localToWorld = Matrix4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform() { }

    /// <summary>A transform is always enabled.</summary>
    public override bool Enabled { get => true; set { } }

    /// <summary>
    /// True when this transform or one above it has changed since this transform's flag was last cleared.
    /// Changes are stamped where they happen and the stamps read up the chain, so a cleared flag below still
    /// sees the next change above, however stale the world cache was.
    /// </summary>
    public bool HasChanged
    {
        get
        {
            for (var t = this; t is not null; t = t._parent)
                if (t._changedAt > _clearedAt) return true;
            return false;
        }
        set
        {
            if (value) _changedAt = ++s_changeStamp;
            else _clearedAt = s_changeStamp;
        }
    }

    // Both keep running over resets: objects that outlive one (templates, resources) compare against them.
    [SurvivesReset] private static long s_changeStamp;
    private long _changedAt = ++s_changeStamp;
    private long _clearedAt;

    // Change counters for engine systems that cache world poses (physics): unlike HasChanged, no reader resets them.
    // A transform whose world pose may have changed has a new _poseVersion; s_poseChanges moves with any change.
    internal int _poseVersion;
    [SurvivesReset] internal static int s_poseChanges;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    // ---- Local pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = VectorMath.NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = VectorMath.NormalizeSafe(rotation);
        MarkDirty();
    }

    // ---- World pose ----

    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.GetTranslation(); }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without rotated, skewing parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            SetLocalPositionAndRotation(position, rotation);
            return;
        }
        SetLocalPositionAndRotation(_parent.InverseTransformPoint(position), Quaternion.Inverse(_parent.Rotation) * rotation);
    }

    public Matrix4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    public Matrix4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    // ---- Axes ----

    public Vector3 Right
    {
        get => Vector3.Transform(VectorMath.Right, Rotation);
        set => Rotation = FromToRotation(VectorMath.Right, value) ;
    }

    public Vector3 Up
    {
        get => Vector3.Transform(VectorMath.Up, Rotation);
        set => Rotation = FromToRotation(VectorMath.Up, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(VectorMath.Forward, Rotation);
        set => Rotation = VectorMath.LookRotation(value);
    }

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = VectorMath.SafeNormalize(from);
        var b = VectorMath.SafeNormalize(to);
        if (b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = VectorMath.SafeNormalize(Vector3.Cross(MathF.Abs(a.X) < 0.9f ? VectorMath.Right : VectorMath.Up, a));
            return Quaternion.CreateFromAxisAngle(axis, MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return VectorMath.NormalizeSafe(new Quaternion(c, 1f + dot));
    }

    // ---- Point and direction transforms ----

    public Vector3 TransformPoint(Vector3 local) => LocalToWorldMatrix.MultiplyPoint3x4(local);

    public Vector3 InverseTransformPoint(Vector3 world) => WorldToLocalMatrix.MultiplyPoint3x4(world);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (position ignored).</summary>
    public Vector3 TransformVector(Vector3 local) => LocalToWorldMatrix.MultiplyVector(local);

    public Vector3 InverseTransformVector(Vector3 world) => WorldToLocalMatrix.MultiplyVector(world);

    // ---- Movement helpers ----

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = VectorMath.Euler(eulerDegrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(VectorMath.SafeNormalize(axis), degrees * VectorMath.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VectorMath.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = VectorMath.LookRotation(dir, worldUp);
    }

    // ---- Hierarchy ----

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent && !(parent is null && _parent is not null)) return;
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
        {
            Log.Error($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.", this);
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var obj = SceneObject;
        if (_parent is null) obj._scene?.RemoveRoot(obj);
        else
        {
            _parent._children.Remove(this);
            _parent.SceneObject.TouchSubtree();
        }

        _parent = parent;
        if (parent is null)
        {
            // A template's root stays a template; a live object stays in its scene.
            obj._scene?.AddRoot(obj);
        }
        else
        {
            parent._children.Add(this);
            var newScene = parent.SceneObject._scene;
            bool newTemplate = parent.SceneObject._isTemplate;
            if (newScene != obj._scene || newTemplate != obj._isTemplate) SetSceneRecursive(obj, newScene, newTemplate);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = VectorMath.NormalizeSafe(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        obj.TouchSubtree();
        MarkDirty();
        Lifecycle.RefreshHierarchy(obj);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    internal static void SetSceneRecursive(SceneObject obj, Scene? scene, bool isTemplate)
    {
        obj._scene = isTemplate ? null : scene;
        obj._isTemplate = isTemplate;
        foreach (var child in obj.Transform._children) SetSceneRecursive(child.SceneObject, scene, isTemplate);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        var scene = SceneObject._scene;
        return scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.SceneObject.TouchSubtree();
        }
        else
        {
            SceneObject._scene?.MoveRoot(SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first descendant with this name, depth first in child order; a path "a/b" walks named children.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                if (t is null) return null;
                Transform? next = null;
                foreach (var c in t._children)
                    if (c.Name == part) { next = c; break; }
                t = next;
            }
            return t;
        }
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var deep = c.Find(name);
            if (deep is not null) return deep;
        }
        return null;
    }

    public IEnumerable<Transform> Children
    {
        get
        {
            for (int i = 0; i < _children.Count; i++) yield return _children[i];
        }
    }

    internal void RemoveChildEntry(Transform child)
    {
        _children.Remove(child);
        SceneObject.TouchSubtree();
    }

    internal void ClearParentEntry() => _parent = null;

    // ---- World cache ----

    private void MarkDirty()
    {
        HasChanged = true;
        _poseVersion++;
        s_poseChanges++;
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = _parent.LocalToWorldMatrix * local;
            _worldRotation = VectorMath.NormalizeSafe(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
